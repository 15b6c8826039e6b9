/*
 * Acts on a released pan body that lies past a margin, and leaves it alone otherwise. Each
 * ApplyLimiter call first adds a spring pull against the bleed. It then caps the velocity if it
 * still points outward, or damps it if it points back inside.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Panning;

/// <summary>A rubber band that pulls a free pan back inside its margins.</summary>
public class PanLimiter : Behaviour
{
    [Serialized] PanBounds? m_Bounds;
    [Serialized] Moveable? m_Moveable;
    [Serialized] Grabbable? m_Grabbable;
    [Serialized] float m_SpringStiffness;
    [Serialized] float m_SpringDamping;
    [Serialized] float m_BleedStepLimit;

    public PanBounds? Bounds
    {
        get => m_Bounds.Exists() ? m_Bounds : m_Bounds = GetComponent<PanBounds>();
        set => m_Bounds = value;
    }

    public Moveable? Moveable
    {
        get => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponentInChildren<Moveable>();
        set => m_Moveable = value;
    }

    public Grabbable? Grabbable
    {
        get => m_Grabbable;
        set => m_Grabbable = value;
    }

    /// <summary>
    /// There is no component lookup here: an unset grabbable counts as not grabbed, so the limiter
    /// stays active.
    /// </summary>
    public bool IsGrabbed => m_Grabbable.Exists() && m_Grabbable!.IsGrabbed;

    public void Configure(float springStiffness, float springDamping, float bleedStepLimit)
    {
        m_SpringStiffness = springStiffness;
        m_SpringDamping = springDamping;
        m_BleedStepLimit = bleedStepLimit;
    }

    public void ApplyLimiter()
    {
        if (IsGrabbed) return;
        var bounds = Bounds;
        var body = Moveable;
        if (bounds == null || body == null) return;
        var position = body.Position;
        var bleed = bounds.GetBleed(position);
        if (bleed.IsZero()) return;
        var velocity = body.Velocity - m_SpringStiffness * bleed;
        // A positive dot product means the body still heads outward. Its speed is then capped by
        // the room left, so 2 left with a step limit of 0.5 allows 1, and no room allows none.
        if (Vector2.Dot(velocity, bleed) > 0f)
            velocity = PanBounds.ClampLength(velocity, bounds.GetBleedRemaining(position).Length() * m_BleedStepLimit);
        else
            velocity *= 1f - m_SpringDamping;
        body.Velocity = velocity;
    }
}
