/*
 * Pairs a colour with a time as a mutable value that ColorGradient copies, clamps in time and
 * sorts on assignment.
 */
namespace Engine;

/// <summary>A colour at a time 0..1 of a <see cref="ColorGradient"/>; only RGB is used.</summary>
public struct GradientColorKey : IEquatable<GradientColorKey>
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }

    public static bool operator ==(GradientColorKey a, GradientColorKey b) => a.Equals(b);
    public static bool operator !=(GradientColorKey a, GradientColorKey b) => !a.Equals(b);

    /// <summary>
    /// Compares the whole colour, so keys differing only in the colour's alpha are unequal although
    /// a gradient evaluates them alike.
    /// </summary>
    public readonly bool Equals(GradientColorKey other) => Color.Equals(other.Color) && Time.Equals(other.Time);

    public override readonly bool Equals(object? obj) => obj is GradientColorKey k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(Color, Time);
}
