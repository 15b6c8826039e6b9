using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>Conversions between the engine's vectors and the solver's.</summary>
internal static class Aether2D
{
    public static AVec2 ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(this AVec2 v) => new(v.X, v.Y);

    /// <summary>The turn of a rotation about z, from where it sends the x axis.</summary>
    public static float ZAngle(Quaternion q)
    {
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(r.Y, r.X);
    }

    /// <summary>An angle brought into (-pi, pi].</summary>
    public static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>The 2D part of a scene matrix (points with z = 0).</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public static Matrix3x2 Pose(Vector2 position, float angle) => Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(position);

    /// <summary>Whether two placements are the same up to float noise.</summary>
    public static bool Near(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float linear = 1e-4f, translation = 1e-3f;
        return MathF.Abs(a.M11 - b.M11) < linear && MathF.Abs(a.M12 - b.M12) < linear
            && MathF.Abs(a.M21 - b.M21) < linear && MathF.Abs(a.M22 - b.M22) < linear
            && MathF.Abs(a.M31 - b.M31) < translation && MathF.Abs(a.M32 - b.M32) < translation;
    }
}
