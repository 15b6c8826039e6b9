namespace WendleUtils;

/// <summary>A 3D point as a distance, an azimuth <see cref="Theta"/> in the xy plane and an inclination <see cref="Phi"/> from +z, in radians.</summary>
public struct Spherical
{
    public float Radius;
    public float Theta;
    public float Phi;

    public Spherical(float radius, float theta, float phi)
    {
        Radius = radius;
        Theta = theta;
        Phi = phi;
    }

    public override readonly string ToString() => FormattableString.Invariant($"(r {Radius}, θ {Theta}, φ {Phi})");
}
