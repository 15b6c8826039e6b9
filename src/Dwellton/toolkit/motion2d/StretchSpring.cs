using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Pulls a <see cref="Stretchable"/>'s stretch toward its rest distance; forces and nudges through it are capped.</summary>
public class StretchSpring : Behaviour, IForceable, ISpring
{
    [Serialized] Stretchable? m_Stretchable;
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] float m_RestOffset;
    [Serialized] float m_StretchLimit;

    public Stretchable? Stretchable
    {
        get => m_Stretchable.Exists() ? m_Stretchable : m_Stretchable = GetComponentInParent<Stretchable>();
        set => m_Stretchable = value;
    }

    public float RestOffset { get => m_RestOffset; set => m_RestOffset = value; }

    public float StretchLimit { get => m_StretchLimit; set => m_StretchLimit = value; }

    public float EnergyLimit => CalculateEnergyLimit();

    public float CalculateEnergyLimit() => 0.5f * m_Stiffness * m_StretchLimit * m_StretchLimit;

    public Vector2 Position => Stretchable?.Position ?? Kit.XY(Transform.Position);

    public virtual void ApplyForce(Vector2 force)
    {
        var s = Stretchable;
        if (s == null) return;
        s.ApplyForce(force);
        ApplyEnergyLimit();
    }

    public virtual void ApplyNudge(float nudge)
    {
        var s = Stretchable;
        if (s == null) return;
        ApplyForce(s.StretchAxis * nudge);
    }

    public virtual Vector2 CenterOfMass => Position;

    public virtual float Mass => Stretchable?.Mass ?? Stretchable.MIN_MASS;

    public virtual float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }

    public virtual float Damping { get => m_Damping; set => m_Damping = value; }

    public void ApplySpring()
    {
        var s = Stretchable;
        if (s == null) return;
        ApplyDamping(s, m_Damping);
        ApplySpringForce(s, m_Stiffness, m_RestOffset);
        s.ApplyVelocity();
    }

    public void ApplyEnergyLimit()
    {
        float limit = CalculateEnergyLimit();
        if (limit > 0f) ApplySpringLimit(Stretchable, m_Stiffness, m_RestOffset, limit);
    }

    public static void ApplyDamping(Stretchable? stretchable, float damping)
    {
        if (stretchable == null) return;
        float s = stretchable.UnstretchedSize;
        if (s != 0f) stretchable.ScaleVelocity = s * stretchable.ScaleVelocity * (1f - Kit.Clamp01(damping)) / s;
    }

    public static void ApplySpringForce(Stretchable? stretchable, float stiffness, float restOffset)
    {
        if (stretchable == null) return;
        float s = stretchable.UnstretchedSize;
        float x = s * (stretchable.StretchScale - 1f) - restOffset;
        if (s != 0f) stretchable.ScaleVelocity = (s * stretchable.ScaleVelocity - x * stiffness / stretchable.Mass) / s;
    }

    public static void ApplySpringLimit(Stretchable? stretchable, float stiffness, float restOffset, float energyLimit)
    {
        if (stretchable == null) return;
        float s = stretchable.UnstretchedSize;
        float x = s * (stretchable.StretchScale - 1f) - restOffset;
        float w = s * stretchable.ScaleVelocity;
        float energy = CalculateEnergy(x, w, stiffness);
        if (energy > energyLimit && s != 0f) stretchable.ScaleVelocity = w * MathF.Sqrt(energyLimit / energy) / s;
    }

    public static float CalculateEnergy(float displacement, float velocity, float stiffness)
        => 0.5f * (displacement * stiffness * displacement + velocity * velocity);
}
