/*
 * OnEnable measures the swing's energy, adds angular velocity for any shortfall below the minimum
 * and subscribes to the arm's OnDidRotate. From then on each rotation rechecks the energy and
 * writes the spring's Damping, overwriting any value set elsewhere. OnDisable ends the
 * subscription but leaves the last damping in place.
 */
using Engine;
using WendleUtils;

namespace WendlePlayset.Core;

/// <summary>Keeps a rotation spring from settling: a kick when enabled, and no damping once the swing is at its floor.</summary>
public class MinRotationSpringEnergy : Behaviour
{
    [Serialized] RotationSpring? m_Spring;
    [Serialized] float m_MinEnergy;
    [Serialized] float m_Damping;
    /// <summary>
    /// Remembers the arm subscribed to, since Spring may point to another one by the time the
    /// handler is removed.
    /// </summary>
    Rotatable? m_Subscribed;

    public RotationSpring? Spring
    {
        get => m_Spring;
        set => m_Spring = value;
    }

    public float MinEnergy
    {
        get => m_MinEnergy;
        set => m_MinEnergy = value;
    }

    public float Damping
    {
        get => m_Damping;
        set => m_Damping = value;
    }

    public float Energy
    {
        get
        {
            var arm = Arm;
            if (arm == null) return 0f;
            // Turns the angle from rest into an arc length: 90 degrees on an arm of length 2 gives
            // about 3.14.
            float reach = arm.Length * MathUtil.WrappedAngle(arm.Degrees - m_Spring!.RestAngle) * Rotatable.DegToRad;
            return 0.5f * (arm.LinearVelocity.LengthSquared() + m_Spring.Stiffness * reach * reach);
        }
    }

    /// <summary>
    /// The comparison is strict, so energy equal to the minimum already turns damping off. Without
    /// an arm it reports true.
    /// </summary>
    public bool IsAboveMinEnergy => Arm == null || Energy > m_MinEnergy;

    Rotatable? Arm => m_Spring.Exists() ? m_Spring!.Rotatable : null;

    protected override void OnEnable()
    {
        var arm = Arm;
        if (arm != null)
        {
            float length = arm.Length;
            if (length > 0f)
            {
                float deficit = MathF.Max(0f, m_MinEnergy - Energy);
                // At rest with a minimum of 2, length 2 and mass 1, this adds sqrt(4) / 2 / 1 = 1.
                // An arm already above the minimum has deficit 0 and gets no kick.
                arm.AngularVelocity = arm.AngularVelocity + MathF.Sqrt(2f * deficit) / length / arm.Mass;
            }
            Unsubscribe();
            arm.OnDidRotate += HandleRotate;
            m_Subscribed = arm;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidRotate -= HandleRotate;
        m_Subscribed = null;
    }

    void HandleRotate(Rotatable arm)
    {
        if (m_Spring.Exists()) m_Spring!.Damping = IsAboveMinEnergy ? m_Damping : 0f;
    }
}
