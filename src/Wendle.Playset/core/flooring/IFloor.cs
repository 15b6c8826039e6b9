/*
 * Answers floor queries with a FloorPoint, either at one x or between two points.
 */
using System.Numerics;

namespace WendlePlayset.Flooring;

public interface IFloor
{
    FloorPoint GetFloorAt(float x);

    FloorPoint GetFloorBetween(Vector2 a, Vector2 b);
}
