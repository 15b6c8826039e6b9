using System.Numerics;

namespace Engine;

/// <summary>
/// Helpers on System.Numerics types. Angles are in degrees. Quaternions follow System.Numerics:
/// <c>a * b</c> applies b first, and <see cref="Vector3.Transform(Vector3, Quaternion)"/> rotates a vector.
/// </summary>
public static class VectorMath
{
    /// <summary>Squared length below which a vector counts as zero.</summary>
    public const float ZeroSqrMagnitude = 1e-10f;

    public static bool IsZero(this Vector3 v) => v.LengthSquared() < ZeroSqrMagnitude;

    public static bool IsZero(this Vector2 v) => v.LengthSquared() < ZeroSqrMagnitude;

    /// <summary>Unit vector in the same direction; a zero vector stays zero instead of becoming NaN.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float sq = v.LengthSquared();
        return sq < ZeroSqrMagnitude ? Vector3.Zero : v / MathF.Sqrt(sq);
    }

    /// <summary>Unit vector in the same direction; a zero vector stays zero instead of becoming NaN.</summary>
    public static Vector2 Normalized(this Vector2 v)
    {
        float sq = v.LengthSquared();
        return sq < ZeroSqrMagnitude ? Vector2.Zero : v / MathF.Sqrt(sq);
    }

    /// <summary>Unsigned angle between two directions in degrees, 0..180; 0 if either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * EngineMath.Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * EngineMath.Rad2Deg;
    }

    /// <summary>Angle from one direction to the other, positive counter-clockwise (x towards y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
        => Angle(from, to) * EngineMath.Sign(Cross2(from, to));

    /// <summary>Angle from one direction to the other, positive when turning right-handed about axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        => Angle(from, to) * EngineMath.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>The z of the 3D cross product: positive when b is counter-clockwise of a.</summary>
    public static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        if (sq <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(sq));
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float sq = v.LengthSquared();
        if (sq <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(sq));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d * (maxDistanceDelta / MathF.Sqrt(sq));
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d * (maxDistanceDelta / MathF.Sqrt(sq));
    }

    /// <summary>Vector version of <see cref="EngineMath.SmoothDamp"/>; the speed limit applies to the length.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var goal = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;

        // Arrived past the goal: stop there.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            currentVelocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>Projection of v onto the line along onNormal; zero when onNormal is zero.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < ZeroSqrMagnitude) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    public static Vector3 Reflect(Vector3 inDirection, Vector3 normal)
        => inDirection - 2f * Vector3.Dot(inDirection, normal) * normal;

    public static Vector2 Reflect(Vector2 inDirection, Vector2 normal)
        => inDirection - 2f * Vector2.Dot(inDirection, normal) * normal;

    // ---- rotations ----

    /// <summary>Rotation from Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quaternion QuaternionEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * EngineMath.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * EngineMath.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * EngineMath.Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion QuaternionEuler(Vector3 eulerDegrees) => QuaternionEuler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);

    /// <summary>Euler angles in degrees (inverse of <see cref="QuaternionEuler(float, float, float)"/>), each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double lenSq = (double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W;
        if (lenSq < 1e-20) return Vector3.Zero;
        double inv = 1.0 / Math.Sqrt(lenSq);
        double x = q.X * inv, y = q.Y * inv, z = q.Z * inv, w = q.W * inv;

        // Entries of the rotation matrix R = Ry * Rx * Rz (column vectors).
        double r12 = 2 * (y * z - w * x);
        double sinPitch = Math.Clamp(-r12, -1.0, 1.0);
        double pitch, yaw, roll;
        if (Math.Abs(sinPitch) < 0.9999995)
        {
            double r02 = 2 * (x * z + w * y), r22 = 1 - 2 * (x * x + y * y);
            double r10 = 2 * (x * y + w * z), r11 = 1 - 2 * (x * x + z * z);
            pitch = Math.Asin(sinPitch);
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: yaw and roll share one axis, so put it all in yaw.
            double r00 = 1 - 2 * (y * y + z * z), r20 = 2 * (x * z - w * y);
            pitch = Math.CopySign(Math.PI / 2, sinPitch);
            yaw = Math.Atan2(-r20, r00);
            roll = 0;
        }
        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    static float WrapDegrees(double radians)
    {
        double deg = radians * (180.0 / Math.PI);
        deg -= Math.Floor(deg / 360.0) * 360.0;
        float f = (float)deg;
        // A hair below zero wraps to 360 after rounding to float.
        return f >= 360f ? 0f : f;
    }

    /// <summary>Rotation of angleDegrees about axis (right-handed); identity for a zero axis.</summary>
    public static Quaternion QuaternionAngleAxis(float angleDegrees, Vector3 axis)
    {
        var n = axis.Normalized();
        if (n == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, angleDegrees * EngineMath.Deg2Rad);
    }

    /// <summary>Rotation that turns +z to forward and +y as close to up as possible; identity for zero forward.</summary>
    public static Quaternion QuaternionLookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized();
        if (f == Vector3.Zero) return Quaternion.Identity;
        var right = Vector3.Cross(up, f);
        if (right.IsZero())
        {
            // up is parallel to forward (or zero): any roll will do, so take the shortest turn.
            return QuaternionFromToRotation(Vector3.UnitZ, f);
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        // System.Numerics matrices take row vectors: row i is the image of basis vector i.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion QuaternionLookRotation(Vector3 forward) => QuaternionLookRotation(forward, Vector3.UnitY);

    /// <summary>Shortest rotation turning direction from into direction to; identity if either is zero.</summary>
    public static Quaternion QuaternionFromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized();
        var b = to.Normalized();
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-7f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Opposite: half a turn about any axis at right angles to a.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations, 0..180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        if (dot >= 1f - 1e-6f) return 0f;
        return 2f * MathF.Acos(dot) * EngineMath.Rad2Deg;
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Spherical interpolation; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, EngineMath.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
}
