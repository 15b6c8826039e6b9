using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>Bezier, angle-wrapping, coordinate and Gaussian formulas. Angles are in degrees unless named otherwise.</summary>
public static class MathUtil
{
    public const float SQRT_TWO_PI = 2.5066283f;

    const float DegreesPerRadian = 57.29578f;

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The derivative of the cubic Bezier at t, not normalised.</summary>
    public static Vector3 BezierTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return -3f * u * u * p0 + (3f * u * u - 6f * u * t) * p1 + (6f * u * t - 3f * t * t) * p2 + 3f * t * t * p3;
    }

    /// <summary>−1 or +1 with equal chance.</summary>
    public static float RandomSign() => RandomSource.Range(0, 2) == 0 ? 1f : -1f;

    public static float SignedAngle(Vector3 from, Vector3 to) => SignedAngle(from, to, Vector3.UnitZ);

    /// <summary>The unsigned angle, negated when from × to points away from <paramref name="positiveAxis"/>; 0 for parallel vectors.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 positiveAxis)
    {
        var cross = Vector3.Cross(from, to);
        if (cross.LengthSquared() == 0f) return 0f;
        float angle = VectorMath.Angle(from, to);
        return Vector3.Dot(cross, positiveAxis) < 0f ? -angle : angle;
    }

    public static Vector2 PolarToCartesian(Polar polar)
    {
        // The angle takes the same trip through degrees as a z rotation of (Radius, 0) would.
        float radians = polar.Theta * DegreesPerRadian * EngineMath.Deg2Rad;
        return new Vector2(polar.Radius * MathF.Cos(radians), polar.Radius * MathF.Sin(radians));
    }

    public static Polar CartesianToPolar(Vector2 v) => new(v.Length(), MathF.Atan2(v.Y, v.X));

    public static Vector3 SphericalToCartesian(float r, float theta, float phi)
    {
        float sinPhi = MathF.Sin(phi);
        return new Vector3(r * MathF.Cos(theta) * sinPhi, r * MathF.Sin(theta) * sinPhi, r * MathF.Cos(phi));
    }

    public static Vector3 SphericalToCartesian(Spherical spherical)
        => SphericalToCartesian(spherical.Radius, spherical.Theta, spherical.Phi);

    /// <summary>The zero vector gives not-a-number for <see cref="Spherical.Phi"/>.</summary>
    public static Spherical CartesianToSpherical(Vector3 v)
    {
        float length = v.Length();
        return new Spherical(length, MathF.Atan2(v.Y, v.X), MathF.Acos(v.Z / length));
    }

    /// <summary>t moved by whole periods into (shift − p/2, shift + p/2], p = |period|.</summary>
    public static float WrappedPeriodic(float t, float period, float shift)
    {
        float p = MathF.Abs(period);
        float r = (t - shift) % p;
        if (r <= -p / 2f) r += p;
        else if (r > p / 2f) r -= p;
        return r + shift;
    }

    public static float WrappedPeriodic(float t, float period) => WrappedPeriodic(t, period, 0f);

    /// <summary>In (−180, 180].</summary>
    public static float WrappedAngle(float degrees) => WrappedPeriodic(degrees, 360f, 0f);

    /// <summary>In (0, 360]: 0 gives 360.</summary>
    public static float PositiveAngle(float degrees) => WrappedPeriodic(degrees, 360f, 180f);

    public static float Gaussian01(float x) => MathF.Exp(-x * x / 2f) / SQRT_TWO_PI;

    public static float Gaussian(float mean, float standardDeviation, float x)
        => Gaussian01((x - mean) / standardDeviation) / standardDeviation;
}
