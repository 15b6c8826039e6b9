/*
 * Listens to one SnappingForce while enabled and hands its force to the target, leaving out the
 * position.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Sockets;

/// <summary>Passes a snapping force's impulses to something that takes pushes (a sprung mount, say).</summary>
public class SnappingForceRouter : Behaviour
{
    [Serialized] SnappingForce? m_SnappingForce;
    [Serialized] Component? m_Target;
    SnappingForce? m_Subscribed;

    public SnappingForce? SnappingForce
    {
        get => m_SnappingForce;
        set => m_SnappingForce = value;
    }

    public Component? Target
    {
        get => m_Target;
        set => m_Target = value;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        // The source is read here alone; one assigned while enabled takes effect at the next
        // enable.
        if (!m_SnappingForce.Exists()) return;
        m_SnappingForce!.OnForceAt += HandleForce;
        m_Subscribed = m_SnappingForce;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnForceAt -= HandleForce;
        m_Subscribed = null;
    }

    void HandleForce(Vector2 force, Vector2 position)
    {
        // Checked at each impulse, so a new target counts at once, and one that is destroyed or
        // not IForceable is passed over.
        if (m_Target.Exists() && m_Target is IForceable target) target.ApplyForce(force);
    }
}
