/*
 * Poses a thigh and a shin so that the foot meets a target kept in this object's local space.
 * Setting EndPoint converts a world point to local and goes through SetLocalEndPoint, which solves
 * the bones, stores the target and then raises EndPointDidMove. Carrying the whole leg along
 * shifts EndPoint in the world but raises no event.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Walking;

/// <summary>A two-bone leg solved so that its foot reaches a target point.</summary>
public class IKLeg : Behaviour
{
    /// <summary>
    /// A squared length: local moves shorter than 0.00001 are stored but not reported.
    /// </summary>
    const float MovedSqr = 1e-10f;

    public event Action<IKLeg, Vector2>? EndPointDidMove;

    [Serialized] Rotatable? m_Thigh;
    [Serialized] Rotatable? m_Shin;
    [Serialized] bool m_IsKneeInverted;
    [Serialized] Vector2 m_LocalEndPoint = new(0f, -1f);

    public Rotatable? Thigh { get => m_Thigh; set => m_Thigh = value; }
    public Rotatable? Shin { get => m_Shin; set => m_Shin = value; }
    public bool IsKneeInverted { get => m_IsKneeInverted; set => m_IsKneeInverted = value; }

    public Vector2 LocalEndPoint
    {
        get => m_LocalEndPoint;
        set => SetLocalEndPoint(value);
    }

    public Vector2 EndPoint
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(m_LocalEndPoint, 0f));
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.InverseTransformPoint(new Vector3(value, 0f));
            SetLocalEndPoint(new Vector2(p.X, p.Y));
        }
    }

    public float Length => (m_Thigh.Exists() ? m_Thigh!.Length : 0f) + (m_Shin.Exists() ? m_Shin!.Length : 0f);

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void SetLocalEndPoint(Vector2 p)
    {
        if (m_Thigh.Exists() && m_Shin.Exists()) Solve(p);
        var localDelta = p - m_LocalEndPoint;
        // Stored before the event, so listeners that read EndPoint see the new position. A leg
        // missing a bone still moves its target and reports it.
        m_LocalEndPoint = p;
        if (localDelta.LengthSquared() < MovedSqr || EndPointDidMove == null) return;
        var d = Transform.TransformVector(new Vector3(localDelta, 0f));
        EndPointDidMove(this, new Vector2(d.X, d.Y));
    }

    void Solve(Vector2 p)
    {
        float a = m_Thigh!.Length;
        float b = m_Shin!.Length;
        // A bone of length 0 has no direction to solve for: the target is kept, the pose is not.
        if (a * b == 0f) return;
        // The law of cosines gives the cosine of the knee's bend. The clamp handles targets out of
        // reach: too far leaves the leg straight, too near folds it, and Acos does not return NaN.
        float c = Math.Clamp((p.LengthSquared() - a * a - b * b) * 0.5f / (a * b), -1f, 1f);
        float k = MathF.Acos(c);
        if (m_IsKneeInverted) k = -k;
        float r = a + b * MathF.Cos(k);
        float s = b * MathF.Sin(k);
        // Seen from the thigh's direction the foot lies at (r, s), and theta turns that onto the
        // target. For two bones of length 1 and target (1, -1), k is 90 degrees, r = s = 1 and
        // theta is -90: thigh down, shin to the right.
        float theta = MathF.Atan2(r * p.Y - s * p.X, r * p.X + s * p.Y);
        SetBoneAngle(m_Thigh, theta, Vector2.UnitX);
        // The thigh must be turned first, because the shin hangs from its new end and takes its
        // angle from its new direction.
        Anchor(m_Shin, m_Thigh.Position + m_Thigh.RadialVector);
        SetBoneAngle(m_Shin, k, m_Thigh.RadialVector);
    }

    /// <summary>Turns the bone so that it points along the axis turned by the angle.</summary>
    public static void SetBoneAngle(Rotatable bone, float radians, Vector2 axis)
    {
        var parent = bone.Transform.Parent;
        var local = new Vector3(axis, 0f);
        if (parent != null) local = Vector3.Transform(local, Quaternion.Inverse(parent.Rotation));
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var d = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        var own = bone.LocalEndPoint;
        // The signed angle from the bone's own end point to the wanted direction, so a bone need
        // not be drawn along x. From (0, -1) to (1, 0) it is 90 degrees.
        float angle = MathF.Atan2(own.X * d.Y - own.Y * d.X, own.X * d.X + own.Y * d.Y);
        bone.Degrees = angle * Rotatable.RadToDeg;
    }

    public static void Anchor(Rotatable bone, Vector2 point)
    {
        var d = point - bone.Position;
        bone.Transform.Position += new Vector3(d, 0f);
    }
}
