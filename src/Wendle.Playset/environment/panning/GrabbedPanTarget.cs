/*
 * Adds its body to the pan tracker when the grabbable is grabbed and removes it on release. The
 * handlers are attached only while this component is enabled.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Panning;

/// <summary>Has the pan follow its body while the body is held.</summary>
public class GrabbedPanTarget : Behaviour
{
    [Serialized] Grabbable? m_Grabbable;
    [Serialized] Moveable? m_Moveable;
    [Serialized] PanTargetTracker? m_Tracker;
    Grabbable? m_Subscribed;
    Action<Grabbable, Touch>? m_OnGrab;
    Action<Grabbable, Touch>? m_OnRelease;

    public Grabbable? Grabbable => m_Grabbable.Exists() ? m_Grabbable : m_Grabbable = GetComponentInParent<Grabbable>();

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponentInParent<Moveable>();

    public PanTargetTracker? Tracker
    {
        get => m_Tracker.Exists() ? m_Tracker : m_Tracker = GetComponentInParent<PanTargetTracker>();
        set => m_Tracker = value;
    }

    protected override void OnEnable()
    {
        // Kept in fields because unsubscribing needs the same delegates. Tracker and Moveable are
        // looked up when the event comes, not here.
        m_OnGrab ??= (_, _) => Tracker?.Add(Moveable, Vector2.Zero);
        m_OnRelease ??= (_, _) => Tracker?.Remove(Moveable);
        // Keeps a repeated enable from attaching the handlers twice.
        Unsubscribe();
        var grabbable = Grabbable;
        if (grabbable == null) return;
        grabbable.OnGrab += m_OnGrab;
        grabbable.OnRelease += m_OnRelease;
        // Remembers the grabbable that was really subscribed, since the Grabbable property may
        // find another one later.
        m_Subscribed = grabbable;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (!m_Subscribed.Exists()) return;
        m_Subscribed!.OnGrab -= m_OnGrab;
        m_Subscribed.OnRelease -= m_OnRelease;
        m_Subscribed = null;
    }
}
