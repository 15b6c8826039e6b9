namespace WendleUtils;

/// <summary>A 2D point as a distance from the origin and an angle in radians from the x axis.</summary>
public struct Polar
{
    public float Radius;
    public float Theta;

    public Polar(float radius, float theta)
    {
        Radius = radius;
        Theta = theta;
    }

    public override readonly string ToString() => FormattableString.Invariant($"(r {Radius}, θ {Theta})");
}
