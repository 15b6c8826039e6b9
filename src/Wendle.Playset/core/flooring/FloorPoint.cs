using System.Numerics;

namespace WendlePlayset.Flooring;

/// <summary>A point on a floor with the floor's upward normal; without a floor it is the empty point.</summary>
public readonly struct FloorPoint
{
    public FloorPoint(IFloor? floor, Vector2 position, Vector2 normal)
    {
        Floor = floor;
        Position = position;
        Normal = normal;
    }

    public IFloor? Floor { get; }

    public Vector2 Position { get; }

    public Vector2 Normal { get; }

    public bool IsEmpty => Floor == null;

    public static FloorPoint Empty => default;
}
