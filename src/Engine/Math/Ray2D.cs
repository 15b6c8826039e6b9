/*
 * Pairs a 2D origin with a direction that is normalized on each write through the constructor or
 * the setter, so readers can use it without rescaling.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>2D half-line from an origin along a unit direction (a zero direction stays zero).</summary>
public struct Ray2D : IEquatable<Ray2D>
{
    /// <summary>
    /// Zero in a default Ray2D, which runs no constructor.
    /// </summary>
    Vector2 m_Direction;

    public Ray2D(Vector2 origin, Vector2 direction)
    {
        Origin = origin;
        m_Direction = direction.Normalized();
    }

    public Vector2 Origin { readonly get; set; }

    public Vector2 Direction
    {
        readonly get => m_Direction;
        set => m_Direction = value.Normalized();
    }

    /// <summary>
    /// From the origin (1, 0), direction (3, 4) is stored as about (0.6, 0.8), so distance 5 gives
    /// about (4, 4), not (16, 20).
    /// </summary>
    public readonly Vector2 GetPoint(float distance) => Origin + m_Direction * distance;

    public static bool operator ==(Ray2D a, Ray2D b) => a.Equals(b);
    public static bool operator !=(Ray2D a, Ray2D b) => !a.Equals(b);

    public readonly bool Equals(Ray2D other) => Origin.Equals(other.Origin) && m_Direction.Equals(other.m_Direction);

    public override readonly bool Equals(object? obj) => obj is Ray2D r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(Origin, m_Direction);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture,
            $"Origin: ({Origin.X:F2}, {Origin.Y:F2}), Dir: ({m_Direction.X:F2}, {m_Direction.Y:F2})");
}
