/*
 * Keeps the direction at unit length by passing it through Normalized in the constructor and the
 * setter alike, so the distance given to GetPoint is a true length along the ray.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Half-line from an origin along a unit direction (a zero direction stays zero).</summary>
public struct Ray : IEquatable<Ray>
{
    Vector3 m_Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        m_Direction = direction.Normalized();
    }

    public Vector3 Origin { readonly get; set; }

    public Vector3 Direction
    {
        readonly get => m_Direction;
        set => m_Direction = value.Normalized();
    }

    /// <summary>
    /// A negative distance lands behind Origin; with a zero direction any finite distance gives
    /// Origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => Origin + m_Direction * distance;

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    /// <summary>
    /// Exact, with no tolerance, on the normalized direction: (0, 0, 2) and (0, 0, 5) match.
    /// </summary>
    public readonly bool Equals(Ray other) => Origin.Equals(other.Origin) && m_Direction.Equals(other.m_Direction);

    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(Origin, m_Direction);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture,
            $"Origin: ({Origin.X:F2}, {Origin.Y:F2}, {Origin.Z:F2}), Dir: ({m_Direction.X:F2}, {m_Direction.Y:F2}, {m_Direction.Z:F2})");
}
