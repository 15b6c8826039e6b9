/*
 * Carries the values that smoothing blends and that caps and segments turn into vertices.
 */
using System.Numerics;
using Engine;

namespace WendleDrawing;

/// <summary>A point of a stroke: colour, position in surface units and half-width.</summary>
public struct LinePoint : IEquatable<LinePoint>
{
    public Color Color;
    public Vector2 Position;
    public float Weight;

    public LinePoint(Color color, Vector2 position, float weight)
    {
        Color = color;
        Position = position;
        Weight = weight;
    }

    /// <summary>
    /// Keeps the colour and drops only alpha, for the feathered rims.
    /// </summary>
    public readonly Color Transparent => Color.WithAlpha(0f);

    /// <summary>
    /// LineSegment compares its points with default through this to detect a stroke's first pair.
    /// </summary>
    public readonly bool Equals(LinePoint other) => Color == other.Color && Position == other.Position && Weight.Equals(other.Weight);

    public override readonly bool Equals(object? obj) => obj is LinePoint p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Color, Position, Weight);
}
