using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// The bend of a bendy mesh, shared by the "_Bend" shader and every dock and anchor that follows it: a point at
/// local height y turns counter-clockwise about the local z axis by bend × y degrees.
/// </summary>
public static class BendMath
{
    /// <summary>The probe distance along the seat's direction, in the dock's local units.</summary>
    public const float Probe = 0.01f;

    const float Deg2Rad = MathF.PI / 180f;

    public static Quaternion RotationAt(float bend, Vector2 localPoint)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bend * localPoint.Y * Deg2Rad);

    public static Quaternion InverseRotationAt(float bend, Vector2 localPoint)
        => Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, bend * localPoint.Y * Deg2Rad);

    /// <summary>A point of the unbent mesh, bent and mapped to the scene by the dock's placement.</summary>
    public static Vector2 TransformPoint(Transform dock, float bend, Vector2 localPoint)
    {
        var bent = Vector3.Transform(new Vector3(localPoint, 0f), RotationAt(bend, localPoint));
        var p = dock.TransformPoint(bent);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The inverse angle comes from the height of the unbent result, so this inverts exactly only at bend 0 or height 0.</summary>
    public static Vector2 InverseTransformPoint(Transform dock, float bend, Vector2 point)
    {
        var local = dock.InverseTransformPoint(new Vector3(point, 0f));
        var p = new Vector2(local.X, local.Y);
        var r = Vector3.Transform(new Vector3(p, 0f), InverseRotationAt(bend, p));
        return new Vector2(r.X, r.Y);
    }

    /// <summary>
    /// The dock's turn at a seat: from the seat's direction to the bent direction a probe's length further out.
    /// False (no turn) for a seat at the origin, which has no direction to probe along.
    /// </summary>
    public static bool TryGetTurnAt(Transform dock, float bend, Vector2 localPoint, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        if (localPoint.IsZero()) return false;
        var a = TransformPoint(dock, bend, localPoint);
        var b = TransformPoint(dock, bend, localPoint + Vector2.Normalize(localPoint) * Probe);
        turn = FromToRotation(new Vector3(localPoint, 0f), new Vector3(b - a, 0f));
        return true;
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-20f || to.LengthSquared() < 1e-20f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>Normalised linear interpolation of quaternion components, the fraction clamped to [0, 1].</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f)));
}
