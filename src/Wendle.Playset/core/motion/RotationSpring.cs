/*
 * Swings a Rotatable about a rest angle, keeping only settings here while the angle and velocity
 * live in the arm. ApplySpring changes the arm's velocity and then turns it, so it should run once
 * per frame. ApplyForce and ApplyTorque change the velocity without turning the arm, then scale it
 * down through ApplyEnergyLimit. Pushes made directly on the Rotatable skip that cap.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace WendlePlayset.Core;

/// <summary>
/// Pulls an arm back toward a rest angle with damping. Its own step adds no cap; pushes from outside are capped at
/// the energy the arm would hold turned <see cref="RotationLimit"/> degrees off rest.
/// </summary>
public class RotationSpring : Behaviour, IForceable, ITorqueable
{
    [Serialized] Rotatable? m_Rotatable;
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_RestAngle;
    /// <summary>
    /// Degrees, wrapped before use: 270 acts like 90, while 0 and 360 both give a limit of 0, which
    /// turns the cap off.
    /// </summary>
    [Serialized] float m_RotationLimit;
    [Serialized] bool m_GlobalRestAngle;

    public float Stiffness
    {
        get => m_Stiffness;
        set => m_Stiffness = value;
    }

    public float Damping
    {
        get => m_Damping;
        set => m_Damping = value;
    }

    public float RestAngle
    {
        get => m_RestAngle;
        set => m_RestAngle = value;
    }

    public float RotationLimit
    {
        get => m_RotationLimit;
        set => m_RotationLimit = value;
    }

    public bool GlobalRestAngle
    {
        get => m_GlobalRestAngle;
        set => m_GlobalRestAngle = value;
    }

    public Rotatable? Rotatable
    {
        get
        {
            // Searches again whenever the stored arm no longer exists, so the result can still be
            // null and callers check it.
            if (!m_Rotatable.Exists()) m_Rotatable = GetComponentInParent<Rotatable>();
            return m_Rotatable;
        }
        set => m_Rotatable = value;
    }

    public float EnergyLimit => CalculateEnergyLimit();

    /// <summary>One frame: damping, the spring's pull, one turn.</summary>
    public void ApplySpring()
    {
        var arm = Rotatable;
        if (arm == null) return;
        ApplyDamping(arm, m_Damping);
        ApplySpringForce(arm, m_Stiffness, m_RestAngle, m_GlobalRestAngle);
        // Turning comes last so that this frame's damping and pull already count in the movement.
        arm.ApplyVelocity();
    }

    public void ApplyForce(Vector2 force)
    {
        var arm = Rotatable;
        if (arm == null) return;
        arm.ApplyForce(force);
        ApplyEnergyLimit();
    }

    public void ApplyTorque(float torque)
    {
        var arm = Rotatable;
        if (arm == null) return;
        arm.AngularVelocity = arm.AngularVelocity + torque / arm.Mass;
        ApplyEnergyLimit();
    }

    /// <summary>
    /// Spring energy at the end point's arc length for the limit angle. Length 2, limit 90 and
    /// stiffness 0.1 give a reach of about 3.14 and a limit of about 0.49. With no arm the length
    /// is 0, and so is the limit.
    /// </summary>
    public float CalculateEnergyLimit()
    {
        var arm = Rotatable;
        float length = arm == null ? 0f : arm.Length;
        float reach = length * MathUtil.WrappedAngle(m_RotationLimit) * Rotatable.DegToRad;
        return 0.5f * m_Stiffness * reach * reach;
    }

    public void ApplyEnergyLimit()
    {
        float limit = CalculateEnergyLimit();
        if (limit <= 0f) return;
        ApplyEnergyLimit(Rotatable, m_Stiffness, m_RestAngle, limit, m_GlobalRestAngle);
    }

    /// <summary>
    /// Clamping keeps the factor within 0 to 1, so damping can't reverse or speed up the turn; 0.25
    /// keeps three quarters of the velocity.
    /// </summary>
    public static void ApplyDamping(Rotatable arm, float damping)
        => arm.AngularVelocity = arm.AngularVelocity * (1f - EngineMath.Clamp01(damping));

    public static void ApplySpringForce(Rotatable arm, float stiffness, float restAngle, bool global)
    {
        float length = arm.Length;
        float theta = Offset(arm, restAngle, global);
        var tangent = Rotatable.CalculateTangentVector(arm.RadialVector.Normalized());
        // Length cancels out when the arm turns this back into angular velocity, leaving a change
        // of theta × stiffness / mass. Length 2, theta 0.5, stiffness 0.1 and mass 1 take 0.1 off
        // the tangential speed, which is 0.05 radians per frame.
        arm.LinearVelocity = arm.LinearVelocity - length * theta * stiffness * tangent / arm.Mass;
    }

    /// <summary>Scales the arm's velocity down so its energy is at most the limit; the angle stays.</summary>
    public static void ApplyEnergyLimit(Rotatable? arm, float stiffness, float restAngle, float energyLimit, bool global)
    {
        if (arm == null) return;
        var v = arm.LinearVelocity;
        float displacement = arm.Length * Offset(arm, restAngle, global);
        float energy = CalculateEnergy(displacement, v, stiffness);
        // The root is there because energy grows with the square of speed: a limit of 1 against an
        // energy of 4 halves the velocity.
        if (energyLimit < energy) arm.LinearVelocity = v * MathF.Sqrt(energyLimit / energy);
    }

    public static float CalculateDisplacement(float angle, float restAngle, float radius)
        => MathUtil.WrappedAngle(angle - restAngle) * Rotatable.DegToRad * radius;

    public static float CalculateEnergy(float displacement, Vector2 velocity, float stiffness)
        => 0.5f * (velocity.LengthSquared() + stiffness * displacement * displacement);

    /// <summary>
    /// Radians from rest by the shorter way round: an arm at −170 with rest 170 is 20 degrees off,
    /// not −340.
    /// </summary>
    static float Offset(Rotatable arm, float restAngle, bool global)
        => MathUtil.WrappedAngle((global ? arm.GlobalDegrees : arm.Degrees) - restAngle) * Rotatable.DegToRad;
}
