/*
 * Pairs an alpha with a time as a mutable value. Nothing is checked here: ColorGradient clamps the
 * time and sorts when keys are assigned, and leaves the alpha as given.
 */
namespace Engine;

/// <summary>An alpha at a time 0..1 of a <see cref="ColorGradient"/>.</summary>
public struct GradientAlphaKey : IEquatable<GradientAlphaKey>
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }

    public static bool operator ==(GradientAlphaKey a, GradientAlphaKey b) => a.Equals(b);
    public static bool operator !=(GradientAlphaKey a, GradientAlphaKey b) => !a.Equals(b);

    /// <summary>
    /// float.Equals treats NaN as equal to itself, in step with GetHashCode.
    /// </summary>
    public readonly bool Equals(GradientAlphaKey other) => Alpha.Equals(other.Alpha) && Time.Equals(other.Time);

    public override readonly bool Equals(object? obj) => obj is GradientAlphaKey k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(Alpha, Time);
}
