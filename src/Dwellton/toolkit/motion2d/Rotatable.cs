/*
 * Models an arm from the object's origin to a local end point, with its motion held as one angular
 * velocity. Forces act at the end point: they are added to the linear velocity there, which
 * converts back to an angular velocity and loses any part along the arm. Torques change the
 * angular velocity directly. Nothing turns until ApplyVelocity adds the angular velocity to the
 * angle, which raises OnDidRotate through the Degrees setter.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>
/// An arm that turns about its object's origin in the scene plane. No update of its own: springs and pushes
/// move it, and every velocity is per step. Angles read back wrapped into (−180, 180]; the angular velocity is
/// radians per step, kept in (−π, π].
/// </summary>
public class Rotatable : Behaviour, IForceable, ITorqueable
{
    public const float MIN_MASS = 0.1f;

    public event Action<Rotatable>? OnDidRotate;

    [Serialized] Color m_GizmoColor = Color.White;
    [Serialized] float m_GizmoSize = 0.2f;
    [Serialized] float m_Mass = 1f;
    [Serialized] Vector2 m_LocalEndPoint = new(0f, 1f);
    float m_AngularVelocity;
    /// <summary>
    /// Cached unit direction of the arm. It outlives a length of 0, so a later LocalLength can
    /// bring the arm back in the same direction; writing LocalEndPoint clears it.
    /// </summary>
    Vector2 m_LocalRadialAxis;

    public Vector2 LocalRadialVector => m_LocalEndPoint;

    public Vector2 RadialVector => Kit.XY(Transform.TransformVector(Kit.XY0(m_LocalEndPoint)));

    public float Length
    {
        get => RadialVector.Length();
        set => m_LocalEndPoint = Kit.XY(Transform.InverseTransformVector(Kit.XY0(LocalRadialAxis * value)));
    }

    public float LocalLength
    {
        get => m_LocalEndPoint.Length();
        set => m_LocalEndPoint = LocalRadialAxis * value;
    }

    public Vector2 LocalRadialAxis
    {
        get
        {
            if (Kit.IsZero(m_LocalRadialAxis) && !Kit.IsZero(m_LocalEndPoint)) m_LocalRadialAxis = Vector2.Normalize(m_LocalEndPoint);
            return m_LocalRadialAxis;
        }
    }

    public float Degrees
    {
        get => Kit.WrapAngle(Transform.LocalEulerAngles.Z);
        set
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, value);
            // Raised on each write, even when the angle is the same as before.
            OnDidRotate?.Invoke(this);
        }
    }

    public float Radians
    {
        get => Degrees * Kit.Deg2Rad;
        set => Degrees = value * Kit.Rad2Deg;
    }

    public Quaternion Rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Degrees * Kit.Deg2Rad);
        set => Transform.Rotation = value;
    }

    public float AngularVelocity
    {
        get => m_AngularVelocity;
        // Wrapping limits a step to half a turn either way.
        set => m_AngularVelocity = Kit.Wrap2Pi(value);
    }

    public Vector2 LinearVelocity
    {
        get => CalculateLinearVelocity(RadialVector, m_AngularVelocity);
        set => AngularVelocity = CalculateAngularVelocity(RadialVector, value);
    }

    public Vector2 Position => Kit.XY(Transform.Position);

    public float GizmoSize { get => m_GizmoSize; set => m_GizmoSize = Math.Clamp(value, 0f, 1f); }

    public Color GizmoColor { get => m_GizmoColor; set => m_GizmoColor = value; }

    /// <summary>The local end point, as content builders set it.</summary>
    public Vector2 LocalEndPoint
    {
        get => m_LocalEndPoint;
        set
        {
            m_LocalEndPoint = value;
            // Zero marks the cache as stale, and LocalRadialAxis works it out again on the next
            // read.
            m_LocalRadialAxis = Vector2.Zero;
        }
    }

    public virtual void ApplyForce(Vector2 force) => LinearVelocity = LinearVelocity + force / Mass;

    /// <summary>
    /// The tangent is as long as the arm, which cancels out in the conversion back, so a nudge
    /// changes the angular velocity by nudge / Mass whatever the length.
    /// </summary>
    public virtual void ApplyNudge(float nudgeForce) => ApplyForce(CalculateTangentVector(RadialVector) * nudgeForce);

    public virtual Vector2 CenterOfMass => Kit.XY(Transform.TransformPoint(Kit.XY0(m_LocalEndPoint * 0.5f)));

    public virtual float Mass
    {
        get => m_Mass;
        // The floor keeps the divisions by Mass in ApplyForce and ApplyTorque from blowing up.
        set => m_Mass = MathF.Max(MIN_MASS, value);
    }

    float IForceable.Mass => Mass;

    public virtual void ApplyTorque(float torque) => AngularVelocity = m_AngularVelocity + torque / Mass;

    /// <summary>One free step by the angular velocity.</summary>
    public void ApplyVelocity()
    {
        float degrees = Degrees;
        // The sum is made in radians and written in degrees: 170° with a velocity of 0.5 gives
        // about 198.6°, which reads back as about −161.4°.
        Degrees = (m_AngularVelocity + degrees * Kit.Deg2Rad) * Kit.Rad2Deg;
    }

    public static float CalculateAngularVelocity(Vector2 radialVector, Vector2 linearVelocity)
    {
        float sq = radialVector.LengthSquared();
        // Inverse of CalculateLinearVelocity for the sideways part. An arm of (0, 2) with velocity
        // (−4, 3) gives 8 / 4 = 2, and the 3 along the arm is lost. A zero-length arm gives 0
        // instead of a division by zero.
        return sq == 0f ? 0f : Kit.Cross(radialVector, linearVelocity) / sq;
    }

    public static Vector2 CalculateLinearVelocity(Vector2 radialVector, float angularVelocity) => CalculateTangentVector(radialVector) * angularVelocity;

    public static Vector2 CalculateTangentVector(Vector2 radialVector) => Kit.Tangent(radialVector);
}
