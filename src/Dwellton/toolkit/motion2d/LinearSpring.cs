using System.Numerics;
using Engine;
using WendleUtils;

namespace Dwellton.Motion2D;

/// <summary>
/// The damped spring of a <see cref="SlidingSpring"/> and a <see cref="StretchSpring"/>: one step per
/// <see cref="ApplySpring"/>, and forces through it capped at the energy of <see cref="StretchLimit"/> off rest.
/// </summary>
public abstract class LinearSpring<TBody> : Behaviour, IForceable, ISpring where TBody : Behaviour, IForceable, ILinearSpringBody
{
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_RestOffset;
    [Serialized] float m_StretchLimit;

    /// <summary>The driven body, or none.</summary>
    private protected abstract TBody? Body { get; }

    /// <summary>The mass answered without a body.</summary>
    private protected abstract float MinMass { get; }

    private protected abstract Vector2 PositionOf(TBody body);

    /// <summary>The stored body, or the nearest one on this object or its ancestors, found on first use.</summary>
    private protected TBody? FindBody(ref TBody? stored) => stored.Exists() ? stored : stored = GetComponentInParent<TBody>();

    public float RestOffset { get => m_RestOffset; set => m_RestOffset = value; }

    public float StretchLimit { get => m_StretchLimit; set => m_StretchLimit = value; }

    public float EnergyLimit => CalculateEnergyLimit();

    public float CalculateEnergyLimit() => 0.5f * m_Stiffness * m_StretchLimit * m_StretchLimit;

    public Vector2 Position
    {
        get
        {
            var body = Body;
            return body != null ? PositionOf(body) : Kit.XY(Transform.Position);
        }
    }

    public virtual void ApplyForce(Vector2 force)
    {
        var body = Body;
        if (body == null) return;
        body.ApplyForce(force);
        ApplyEnergyLimit();
    }

    public abstract void ApplyNudge(float nudge);

    public virtual Vector2 CenterOfMass => Position;

    public virtual float Mass
    {
        get
        {
            var body = Body;
            return body != null ? ((IForceable)body).Mass : MinMass;
        }
    }

    public virtual float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }

    public virtual float Damping { get => m_Damping; set => m_Damping = value; }

    public void ApplySpring()
    {
        var body = Body;
        if (body != null) LinearSpringStep.Step(body, m_Damping, m_Stiffness, m_RestOffset);
    }

    public void ApplyEnergyLimit()
    {
        float limit = CalculateEnergyLimit();
        if (limit > 0f) ApplySpringLimit(Body, m_Stiffness, m_RestOffset, limit);
    }

    public static void ApplyDamping(TBody? body, float damping)
    {
        if (body != null) LinearSpringStep.Damp(body, damping);
    }

    public static void ApplySpringForce(TBody? body, float stiffness, float restOffset)
    {
        if (body != null) LinearSpringStep.Pull(body, stiffness, restOffset);
    }

    /// <summary>The limit is taken as it stands; <see cref="ApplyEnergyLimit"/> skips a cap of 0.</summary>
    public static void ApplySpringLimit(TBody? body, float stiffness, float restOffset, float energyLimit)
    {
        if (body != null) LinearSpringStep.Limit(body, stiffness, restOffset, energyLimit);
    }

    public static float CalculateEnergy(float displacement, float velocity, float stiffness)
        => LinearSpringStep.Energy(displacement, velocity, stiffness);
}
