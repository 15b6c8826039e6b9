/*
 * Supplies the position by which ProximityPointMap sorts its points by default.
 */
using System.Numerics;

namespace WendlePlayset.Proximity;

public interface IProximityPoint
{
    Vector2 Position { get; }
}
