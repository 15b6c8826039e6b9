/*
 * Pulls a part of a rig towards a finger. OnTouchDown picks the nearest nudge and stores the
 * touch, its camera and the gap between part and finger; OnUpdate then pulls each frame until that
 * touch is lifted or cancelled. One touch is followed at a time, and the others are ignored by
 * comparing references.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet;
using WendleTouch;

namespace Dwellton.PuppetTest;

/// <summary>Lets a rig be pulled by a finger before behaviours exist; steps in its own update.</summary>
public class PuppetDragger : Behaviour, ITouchAreaObserver
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] float m_DragForceScale = 0.1f;
    [Serialized] float m_DragDistanceFalloff;
    [Serialized] float m_DragOffsetDecay = 0.1f;
    [Serialized] List<Nudge?> m_Nudges = new();

    public PuppetMaster? Puppet { get => m_Puppet; set => m_Puppet = value; }
    public float DragForceScale { get => m_DragForceScale; set => m_DragForceScale = Math.Clamp(value, 0f, 1f); }
    public float DragDistanceFalloff { get => m_DragDistanceFalloff; set => m_DragDistanceFalloff = Math.Clamp(value, 0f, 2f); }
    public float DragOffsetDecay { get => m_DragOffsetDecay; set => m_DragOffsetDecay = Math.Clamp(value, 0f, 1f); }
    public List<Nudge?> Nudges { get => m_Nudges; set => m_Nudges = value ?? new(); }

    public Nudge? ActiveNudge { get; private set; }
    public Touch? Touch { get; private set; }
    public Camera? TouchCamera { get; private set; }
    public Vector2 TouchOffset { get; private set; }

    public PuppetNudger? Nudger => m_Puppet.Exists() ? m_Puppet.Nudger : null;

    /// <summary>
    /// A camera that disappears also ends the drag, after which a new touch may take over.
    /// </summary>
    public bool IsDragging => Touch != null && TouchCamera.Exists();

    /// <summary>
    /// Zero without a touch is also a valid scene point, so check IsDragging before relying on it.
    /// </summary>
    public Vector2 TouchPosition => Touch != null ? PuppetDrag.ScenePosition(TouchCamera, Touch.Position) : Vector2.Zero;

    public Nudge? GetNearestNudge(Vector2 position) => PuppetDrag.GetNearestNudge(m_Nudges, Nudger, position);

    public void CancelAllTouches()
    {
        Touch = null;
        ActiveNudge = null;
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch)
    {
        if (ReferenceEquals(touch, Touch)) CancelAllTouches();
    }

    public void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        if (IsDragging) return;
        var camera = touchArea.Camera;
        var finger = PuppetDrag.ScenePosition(camera, touch.Position);
        var nudge = GetNearestNudge(finger);
        if (nudge == null) return;
        // Relies on the nearest nudge having at least one element, whose key the nudger can
        // resolve; the first element stands for the whole nudge here.
        var part = Nudger!.GetNudgeable(nudge.Elements[0].Key)!;
        // Keeps the part from jumping to the finger: with its centre at (3, 2) and the finger at
        // (2, 2) the offset is (1, 0), so the first pull aims at the part's own centre.
        TouchOffset = part.CenterOfMass - finger;
        Touch = touch;
        ActiveNudge = nudge;
        TouchCamera = camera;
    }

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        if (ReferenceEquals(touch, Touch)) CancelAllTouches();
    }

    protected override void OnUpdate()
    {
        var nudger = Nudger;
        if (!IsDragging || ActiveNudge == null || nudger == null) return;
        var finger = TouchPosition;
        var initial = PuppetDrag.ScenePosition(TouchCamera, Touch!.InitialPosition);
        float scale = PuppetDrag.FalloffScale(m_DragForceScale, m_DragDistanceFalloff, finger, initial);
        float largest = PuppetDrag.Pull(ActiveNudge, nudger, finger + TouchOffset, scale, largest: true);
        // The offset shrinks as Pull's result grows, bringing the aim under the finger. With a
        // decay of 0.1, a result of 2 keeps 80% of the offset and 10 or more removes it; the clamp
        // stops it from growing or changing sign.
        TouchOffset *= 1f - Math.Clamp(largest * m_DragOffsetDecay, 0f, 1f);
    }
}
