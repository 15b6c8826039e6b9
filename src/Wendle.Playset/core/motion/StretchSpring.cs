using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>
/// Pulls a stretchable toward its rest offset with damping; pushes from outside are capped at the energy of a
/// displacement of <see cref="StretchLimit"/>, the spring's own step is not.
/// </summary>
public class StretchSpring : Behaviour, IForceable
{
    [Serialized] Stretchable? m_Stretchable;
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_RestOffset;
    [Serialized] float m_StretchLimit;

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

    public float StretchLimit
    {
        get => m_StretchLimit;
        set => m_StretchLimit = value;
    }

    public Stretchable? Stretchable
    {
        get
        {
            if (!m_Stretchable.Exists()) m_Stretchable = GetComponentInParent<Stretchable>();
            return m_Stretchable;
        }
        set => m_Stretchable = value;
    }

    public float EnergyLimit => 0.5f * m_Stiffness * m_StretchLimit * m_StretchLimit;

    public void ApplySpring()
    {
        var body = Stretchable;
        if (body == null) return;
        ApplyDamping(body, m_Damping);
        ApplySpringForce(body, m_Stiffness, m_RestOffset);
        body.ApplyVelocity();
    }

    public void ApplyForce(Vector2 force)
    {
        var body = Stretchable;
        if (body == null) return;
        body.ApplyForce(force);
        ApplySpringLimit(body, m_Stiffness, m_RestOffset, EnergyLimit);
    }

    public static void ApplyDamping(Stretchable body, float damping)
        => body.ScaleVelocity = LinearSpringMath.Damp(body.UnstretchedSize, body.ScaleVelocity, damping);

    public static void ApplySpringForce(Stretchable body, float stiffness, float restOffset)
        => body.ScaleVelocity = LinearSpringMath.Pull(body.UnstretchedSize, body.StretchScale, body.ScaleVelocity, stiffness, restOffset, body.Mass);

    public static void ApplySpringLimit(Stretchable body, float stiffness, float restOffset, float energyLimit)
        => body.ScaleVelocity = LinearSpringMath.Limit(body.UnstretchedSize, body.StretchScale, body.ScaleVelocity, stiffness, restOffset, energyLimit);

    public static float CalculateEnergy(float displacement, float velocity, float stiffness)
        => 0.5f * (stiffness * displacement * displacement + velocity * velocity);
}
