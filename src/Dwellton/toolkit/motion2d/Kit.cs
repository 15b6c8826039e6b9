using System.Numerics;
using WendleUtils;

namespace Dwellton.Motion2D;

/// <summary>The spring kit's shared conventions: angle wrapping, the 2π period and vector equality.</summary>
internal static class Kit
{
    public const float Deg2Rad = 0.017453292f;
    public const float Rad2Deg = 57.29578f;
    public const float TwoPi = 6.2831855f;

    public static float WrapAngle(float degrees) => MathUtil.WrappedAngle(degrees);

    public static float Wrap2Pi(float radians) => MathUtil.WrappedPeriodic(radians, TwoPi);

    public static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;

    public static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    public static Vector3 XY0(Vector2 v) => new(v.X, v.Y, 0f);

    /// <summary>The vector turned +90° about z, its length kept.</summary>
    public static Vector2 Tangent(Vector2 v) => new(-v.Y, v.X);

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Normalized linear interpolation along the shorter arc, t limited to 0..1.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Clamp01(t)));
}
