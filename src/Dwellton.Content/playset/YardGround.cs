using System.Numerics;
using Engine;
using WendlePlayset.Flooring;

namespace Dwellton.Content.Playset;

/// <summary>The yard's ground as one floor: its segments side by side, so one floorer lands pieces on whichever lies below.</summary>
public sealed class YardGround : Behaviour, IFloor
{
    [Serialized] List<FloorSegment?> m_Segments = new();

    public List<FloorSegment?> Segments => m_Segments;

    public FloorPoint GetFloorAt(float x)
    {
        foreach (var segment in m_Segments)
        {
            if (!segment.Exists()) continue;
            var point = segment!.GetFloorAt(x);
            if (!point.IsEmpty) return point;
        }
        return FloorPoint.Empty;
    }

    public FloorPoint GetFloorBetween(Vector2 a, Vector2 b)
    {
        foreach (var segment in m_Segments)
        {
            if (!segment.Exists()) continue;
            var point = segment!.GetFloorBetween(a, b);
            if (!point.IsEmpty) return point;
        }
        return FloorPoint.Empty;
    }
}
