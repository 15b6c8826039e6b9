using System.Numerics;
using Engine;
using WendleUtils;

namespace WendlePlayset.Core;

/// <summary>
/// The damped spring of a <see cref="ScaleSpring"/> and a <see cref="StretchSpring"/>: pulls its body toward the
/// rest offset; pushes from outside are capped at the energy of a displacement of the subclass's limit, the
/// spring's own step is not.
/// </summary>
public abstract class ScaleBodySpring<TBody> : Behaviour, IForceable where TBody : ScaleBody
{
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_RestOffset;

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

    public float EnergyLimit
    {
        get
        {
            float limit = Limit;
            return 0.5f * m_Stiffness * limit * limit;
        }
    }

    /// <summary>The body this spring drives.</summary>
    private protected abstract TBody? Body { get; }

    /// <summary>The displacement whose spring energy caps what pushes may add; 0 turns the cap off.</summary>
    private protected abstract float Limit { get; }

    /// <summary>The stored body, or the nearest one on this object or above it, found on first use.</summary>
    private protected TBody? FindBody(ref TBody? stored)
    {
        if (!stored.Exists()) stored = GetComponentInParent<TBody>();
        return stored;
    }

    /// <summary>One frame: damping, the spring's pull, one step of the scale.</summary>
    public void ApplySpring()
    {
        var body = Body;
        if (body != null) LinearSpringStep.Step(body, m_Damping, m_Stiffness, m_RestOffset);
    }

    public void ApplyForce(Vector2 force)
    {
        var body = Body;
        if (body == null) return;
        body.ApplyForce(force);
        ApplySpringLimit(body, m_Stiffness, m_RestOffset, EnergyLimit);
    }

    public static void ApplyDamping(TBody body, float damping) => LinearSpringStep.Damp(body, damping);

    public static void ApplySpringForce(TBody body, float stiffness, float restOffset) => LinearSpringStep.Pull(body, stiffness, restOffset);

    /// <summary>Only the velocity is scaled; a limit of 0 or less leaves it.</summary>
    public static void ApplySpringLimit(TBody body, float stiffness, float restOffset, float energyLimit)
    {
        if (energyLimit > 0f) LinearSpringStep.Limit(body, stiffness, restOffset, energyLimit);
    }

    public static float CalculateEnergy(float displacement, float velocity, float stiffness)
        => LinearSpringStep.Energy(displacement, velocity, stiffness);
}
