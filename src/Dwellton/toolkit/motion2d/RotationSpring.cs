/*
 * Drives a Rotatable toward a rest angle and passes pushes on to it. ApplySpring changes the arm's
 * angular velocity by damping and pull, then moves the arm once. ApplyForce, ApplyNudge and
 * ApplyTorque change only the velocity and then cap it, so their effect shows at the next
 * ApplySpring. The cap turns an allowed angle into the spring energy stored at that angle and
 * scales the velocity down when the arm holds more. Without a Rotatable, pushes do nothing and the
 * readers fall back to the rest angle or this object's own position.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>
/// The damped angular spring of a <see cref="Rotatable"/>: one <see cref="ApplySpring"/> is one step. After
/// every push through the spring its energy is capped, so no push swings the arm further than a set angle from
/// rest (or past the edge of the rest-angle range by more than the overshoot).
/// </summary>
public class RotationSpring : Behaviour, IForceable, ITorqueable, IBone, ISpring
{
    [Serialized] Rotatable? m_Rotatable;
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_RestAngle;
    /// <summary>
    /// Lowest angle in X and highest in Y; (0, 0) means no range.
    /// </summary>
    [Serialized] Vector2 m_RestAngleLimitRange;
    [Serialized] float m_RotationLimit;
    [Serialized] float m_OvershootLimit;

    public Rotatable? Rotatable
    {
        get => m_Rotatable.Exists() ? m_Rotatable : m_Rotatable = GetComponentInParent<Rotatable>();
        set => m_Rotatable = value;
    }

    /// <summary>
    /// Clamped against the range as it stands at the write. Changing the range later does not clamp
    /// the angle again, so set the range first.
    /// </summary>
    public float RestAngle { get => m_RestAngle; set => m_RestAngle = ClampDegrees(value); }

    public Vector2 RestAngleLimitRange { get => m_RestAngleLimitRange; set => m_RestAngleLimitRange = value; }

    public float RotationLimit { get => m_RotationLimit; set => m_RotationLimit = value; }

    public float OvershootLimit { get => m_OvershootLimit; set => m_OvershootLimit = value; }

    public virtual void ApplyForce(Vector2 force)
    {
        var r = Rotatable;
        if (r == null) return;
        float before = r.AngularVelocity;
        r.ApplyForce(force);
        // The change in velocity, not the velocity itself, tells the cap which way the push went
        // and so which edge applies.
        ApplyEnergyLimit(r.AngularVelocity - before);
    }

    public virtual void ApplyNudge(float nudgeForce)
    {
        var r = Rotatable;
        if (r == null) return;
        // Goes through ApplyForce so that the nudge is capped too.
        ApplyForce(Rotatable.CalculateTangentVector(r.RadialVector) * nudgeForce);
    }

    public virtual Vector2 CenterOfMass => Rotatable?.CenterOfMass ?? Kit.XY(Transform.Position);

    public virtual float Mass => Rotatable?.Mass ?? Rotatable.MIN_MASS;

    public virtual void ApplyTorque(float torque)
    {
        var r = Rotatable;
        if (r == null) return;
        float before = r.AngularVelocity;
        r.AngularVelocity = before + torque / r.Mass;
        ApplyEnergyLimit(r.AngularVelocity - before);
    }

    public virtual Vector2 Position => Rotatable?.Position ?? Kit.XY(Transform.Position);

    public virtual float GetDegrees() => Rotatable?.Degrees ?? m_RestAngle;

    public virtual float SetDegrees(float inputDegrees, bool isKinematic)
    {
        m_RestAngle = ClampDegrees(inputDegrees);
        var r = Rotatable;
        if (isKinematic && r != null)
        {
            // A kinematic set puts the arm on the clamped angle and stops it; otherwise only the
            // rest angle moves and the spring brings the arm there over later steps.
            r.Degrees = m_RestAngle;
            r.AngularVelocity = 0f;
        }
        return m_RestAngle;
    }

    public virtual float ClampDegrees(float inputDegrees)
    {
        if (Kit.IsZero(m_RestAngleLimitRange)) return inputDegrees;
        // If Y is below X, the upper bound becomes X, because Math.Clamp throws when its minimum
        // exceeds its maximum.
        return Math.Clamp(inputDegrees, m_RestAngleLimitRange.X, MathF.Max(m_RestAngleLimitRange.X, m_RestAngleLimitRange.Y));
    }

    public virtual float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }

    public virtual float Damping { get => m_Damping; set => m_Damping = value; }

    /// <summary>One step: damping, the pull toward rest, then the move.</summary>
    public void ApplySpring()
    {
        var r = Rotatable;
        if (r == null) return;
        // The order matters: the pull is added after damping, so it is not damped in the same
        // step, and the move uses the velocity that results from both.
        ApplyDamping(r, m_Damping);
        ApplySpringForce(r, m_Stiffness, m_RestAngle);
        r.ApplyVelocity();
    }

    /// <summary>Caps the arm's energy after a push that changed its angular velocity by <paramref name="direction"/>.</summary>
    public void ApplyEnergyLimit(float direction)
    {
        float limit;
        // With a range and an overshoot, the swing is cut to what is left before the edge. For a
        // range of (−30, 30), overshoot 5, rotation limit 40 and rest angle 10, an upward push
        // gets 35 − 10 = 25, while a downward one keeps 40, since −30 is inside −35.
        if (Kit.IsZero(m_RestAngleLimitRange) || m_OvershootLimit == 0f) limit = m_RotationLimit;
        else if (direction > 0f)
        {
            float edge = m_RestAngleLimitRange.Y + m_OvershootLimit;
            limit = m_RestAngle + m_RotationLimit < edge ? m_RotationLimit : edge - m_RestAngle;
        }
        else
        {
            float edge = m_RestAngleLimitRange.X - m_OvershootLimit;
            // The remainder toward the lower edge is negative here; CalculateEnergyLimit takes its
            // absolute value.
            limit = m_RestAngle - m_RotationLimit > edge ? m_RotationLimit : edge - m_RestAngle;
        }
        float energyLimit = CalculateEnergyLimit(limit);
        // An energy of 0 means no cap, as with a rotation limit, stiffness or arm length of 0.
        if (energyLimit > 0f) ApplyEnergyLimit(Rotatable, m_Stiffness, m_RestAngle, energyLimit);
    }

    public float CalculateEnergyLimit(float rotationLimit)
    {
        float length = Rotatable?.Length ?? 0f;
        // Arc length at the end point, in world units. Length 2 and 90° give about 3.14, and with
        // stiffness 0.1 an energy of about 0.49.
        float arc = length * Kit.WrapAngle(MathF.Abs(rotationLimit)) * Kit.Deg2Rad;
        return 0.5f * m_Stiffness * arc * arc;
    }

    public static void ApplyDamping(Rotatable? rotatable, float damping)
    {
        if (rotatable == null) return;
        // The damping is the share of velocity lost per step: 0.1 keeps 90%, and 1 or more stops
        // the arm.
        rotatable.AngularVelocity = rotatable.AngularVelocity * (1f - Kit.Clamp01(damping));
    }

    public static void ApplySpringForce(Rotatable? rotatable, float stiffness, float restAngle)
    {
        if (rotatable == null) return;
        // Wrapping makes the pull take the shorter way: an arm at 170° with rest at −170° is −20°
        // off, not 340°.
        float theta = Kit.WrapAngle(rotatable.Degrees - restAngle) * Kit.Deg2Rad;
        float length = rotatable.Length;
        var v = rotatable.LinearVelocity;
        // Changes the angular velocity by −length × theta × stiffness / Mass: length 2, 0.5
        // radians off rest, stiffness 0.1 and mass 1 give −0.1.
        v -= Rotatable.CalculateTangentVector(rotatable.RadialVector) * (length * theta * stiffness) / rotatable.Mass;
        rotatable.LinearVelocity = v;
    }

    public static void ApplyEnergyLimit(Rotatable? rotatable, float stiffness, float restAngle, float energyLimit)
    {
        if (rotatable == null) return;
        float length = rotatable.Length;
        float displacement = CalculateDisplacement(rotatable.Degrees, restAngle, length);
        var v = rotatable.LinearVelocity;
        float energy = CalculateEnergy(displacement, v, stiffness);
        // Energy grows with the square of the speed, hence the root: at rest angle, speed 4 holds
        // 8, and a limit of 2 halves it to speed 2. The direction and the arm's angle stay as they
        // are.
        if (energy > energyLimit) rotatable.LinearVelocity = v * MathF.Sqrt(energyLimit / energy);
    }

    public static float CalculateDisplacement(float angle, float restAngle, float radius) => Kit.WrapAngle(angle - restAngle) * Kit.Deg2Rad * radius;

    public static float CalculateEnergy(float displacement, Vector2 velocity, float stiffness)
        => 0.5f * (velocity.LengthSquared() + displacement * stiffness * displacement);
}
