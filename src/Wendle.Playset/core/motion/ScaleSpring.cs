using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>
/// Pulls a scaleable toward its rest offset with damping; pushes from outside are capped at the energy of a
/// displacement of <see cref="ScaleLimit"/>, the spring's own step is not.
/// </summary>
public class ScaleSpring : Behaviour, IForceable
{
    [Serialized] Scaleable? m_Scaleable;
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_RestOffset;
    [Serialized] float m_ScaleLimit;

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

    public float RestOffset
    {
        get => m_RestOffset;
        set => m_RestOffset = value;
    }

    public float ScaleLimit
    {
        get => m_ScaleLimit;
        set => m_ScaleLimit = value;
    }

    public Scaleable? Scaleable
    {
        get
        {
            if (!m_Scaleable.Exists()) m_Scaleable = GetComponentInParent<Scaleable>();
            return m_Scaleable;
        }
        set => m_Scaleable = value;
    }

    public float EnergyLimit => 0.5f * m_Stiffness * m_ScaleLimit * m_ScaleLimit;

    public void ApplySpring()
    {
        var body = Scaleable;
        if (body == null) return;
        ApplyDamping(body, m_Damping);
        ApplySpringForce(body, m_Stiffness, m_RestOffset);
        body.ApplyVelocity();
    }

    public void ApplyForce(Vector2 force)
    {
        var body = Scaleable;
        if (body == null) return;
        body.ApplyForce(force);
        ApplySpringLimit(body, m_Stiffness, m_RestOffset, EnergyLimit);
    }

    public static void ApplyDamping(Scaleable body, float damping)
        => body.ScaleVelocity = LinearSpringMath.Damp(body.UnscaledSize, body.ScaleVelocity, damping);

    public static void ApplySpringForce(Scaleable body, float stiffness, float restOffset)
        => body.ScaleVelocity = LinearSpringMath.Pull(body.UnscaledSize, body.Scale, body.ScaleVelocity, stiffness, restOffset, body.Mass);

    public static void ApplySpringLimit(Scaleable body, float stiffness, float restOffset, float energyLimit)
        => body.ScaleVelocity = LinearSpringMath.Limit(body.UnscaledSize, body.Scale, body.ScaleVelocity, stiffness, restOffset, energyLimit);

    public static float CalculateEnergy(float displacement, float velocity, float stiffness)
        => 0.5f * (stiffness * displacement * displacement + velocity * velocity);
}
