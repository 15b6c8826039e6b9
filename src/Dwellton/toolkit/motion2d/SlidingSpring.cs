using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Pulls a <see cref="Slideable"/> toward its rest offset, one step per <see cref="ApplySpring"/>; forces through it are capped.</summary>
public class SlidingSpring : Behaviour, IForceable, ISpring
{
    [Serialized] Slideable? m_Slideable;
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_RestOffset;
    [Serialized] float m_StretchLimit;

    public Slideable? Slideable
    {
        get => m_Slideable.Exists() ? m_Slideable : m_Slideable = GetComponentInParent<Slideable>();
        set => m_Slideable = value;
    }

    public float RestOffset { get => m_RestOffset; set => m_RestOffset = value; }

    public float StretchLimit { get => m_StretchLimit; set => m_StretchLimit = value; }

    public float EnergyLimit => CalculateEnergyLimit();

    public float CalculateEnergyLimit() => 0.5f * m_Stiffness * m_StretchLimit * m_StretchLimit;

    public Vector2 Position => Slideable?.Position ?? Kit.XY(Transform.Position);

    public virtual void ApplyForce(Vector2 force)
    {
        var s = Slideable;
        if (s == null) return;
        s.ApplyForce(force);
        ApplyEnergyLimit();
    }

    /// <summary>Not capped: nudges are capped through rotation and stretch springs only.</summary>
    public virtual void ApplyNudge(float nudge) => Slideable?.ApplyNudge(nudge);

    public virtual Vector2 CenterOfMass => Position;

    public virtual float Mass => Slideable?.Mass ?? Slideable.MIN_MASS;

    public virtual float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }

    public virtual float Damping { get => m_Damping; set => m_Damping = value; }

    public void ApplySpring()
    {
        var s = Slideable;
        if (s == null) return;
        ApplyDamping(s, m_Damping);
        ApplySpringForce(s, m_Stiffness, m_RestOffset);
        s.ApplyVelocity();
    }

    public void ApplyEnergyLimit()
    {
        float limit = CalculateEnergyLimit();
        if (limit > 0f) ApplySpringLimit(Slideable, m_Stiffness, m_RestOffset, limit);
    }

    public static void ApplyDamping(Slideable? slideable, float damping)
    {
        if (slideable == null) return;
        slideable.Velocity *= 1f - Kit.Clamp01(damping);
    }

    public static void ApplySpringForce(Slideable? slideable, float stiffness, float restOffset)
    {
        if (slideable == null) return;
        slideable.Velocity -= (slideable.SlidePosition - restOffset) * stiffness / slideable.Mass;
    }

    public static void ApplySpringLimit(Slideable? slideable, float stiffness, float restOffset, float energyLimit)
    {
        if (slideable == null) return;
        float x = slideable.SlidePosition - restOffset;
        float v = slideable.Velocity;
        float energy = CalculateEnergy(x, v, stiffness);
        if (energy > energyLimit) slideable.Velocity = v * MathF.Sqrt(energyLimit / energy);
    }

    public static float CalculateEnergy(float displacement, float velocity, float stiffness)
        => 0.5f * (displacement * stiffness * displacement + velocity * velocity);
}
