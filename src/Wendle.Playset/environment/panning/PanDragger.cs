/*
 * Pulls the pan body sideways after a held finger. OnEnable subscribes to the grabbable, whose
 * grab event seeds the target and the last touch point. Each ApplyDragForce call then adds the
 * finger's motion since the previous call to the target and sets the body's velocity from the gap
 * between target and body. On release the target tracker measures its anchors again.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Panning;

/// <summary>
/// Turns the finger's motion into pan velocity: a target follows the finger (never further than the bleed limit
/// past a margin) and the pan body is pulled toward it, softly until the finger has travelled the allowance.
/// </summary>
public class PanDragger : Behaviour, IMoveable
{
    [Serialized] PanBounds? m_Bounds;
    [Serialized] PanGrabber? m_Grabber;
    [Serialized] Moveable? m_Moveable;
    [Serialized] PanTargetTracker? m_TargetTracker;
    [Serialized] float m_MotionScale = 1f;
    [Serialized] float m_Stiffness;
    [Serialized] Vector2 m_TargetPosition;
    public Vector2 TouchPosition;

    Grabbable? m_Subscribed;
    Action<Grabbable, Touch>? m_OnGrab;
    Action<Grabbable, Touch>? m_OnRelease;

    public PanBounds? Bounds
    {
        get => m_Bounds.Exists() ? m_Bounds : m_Bounds = GetComponent<PanBounds>();
        set => m_Bounds = value;
    }

    public PanGrabber? Grabber
    {
        get => m_Grabber.Exists() ? m_Grabber : m_Grabber = GetComponent<PanGrabber>();
        set => m_Grabber = value;
    }

    public Moveable? Moveable
    {
        get => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponentInChildren<Moveable>();
        set => m_Moveable = value;
    }

    public PanTargetTracker? TargetTracker
    {
        get => m_TargetTracker;
        set => m_TargetTracker = value;
    }

    public float MotionScale
    {
        get => m_MotionScale;
        set => m_MotionScale = value;
    }

    public float Stiffness
    {
        get => m_Stiffness;
        set => m_Stiffness = value;
    }

    public Grabbable? Grabbable => Grabber?.Grabbable;

    public bool IsGrabbed => Grabbable?.IsGrabbed ?? false;

    public Vector2 TargetPosition
    {
        get => m_TargetPosition;
        set => m_TargetPosition = ClampedTargetPosition(value);
    }

    public Vector2 ClampedTargetPosition(Vector2 point)
    {
        var bounds = Bounds;
        // The overbleed is the part of the point beyond the permitted bleed, so subtracting it
        // lands on the limit. Without bounds the point passes through unchanged.
        return bounds == null ? point : point - bounds.GetOverbleed(point);
    }

    public void ApplyDragForce()
    {
        var grabbable = Grabbable;
        var body = Moveable;
        if (grabbable == null || !grabbable.IsGrabbed || body == null) return;
        var touch = grabbable.TouchPosition;
        // Adding the finger's movement, not its position, keeps the pan from jumping to the
        // finger. The clamped result is stored, so motion beyond the limit is dropped and a
        // reversal moves the target at once.
        m_TargetPosition = ClampedTargetPosition(m_TargetPosition + (touch - TouchPosition));
        var grabber = Grabber!;
        // An allowance of 0 means full pull and avoids dividing by zero. Otherwise 0.5 dragged of
        // an allowance of 2 gives a ramp of 0.25.
        var ramp = grabber.DragOverAllowance == 0f ? 1f : EngineMath.Clamp01(grabber.DistanceDragged / grabber.DragOverAllowance);
        var response = m_Stiffness * ramp;
        // This replaces the velocity, vertical part included, so pushes added earlier are lost. A
        // gap of 2, scale 1, stiffness 0.5 and ramp 0.25 give 0.25.
        body.Velocity = new Vector2(m_TargetPosition.X - body.Position.X, 0f) * m_MotionScale * response;
        TouchPosition = touch;
    }

    protected override void OnEnable()
    {
        m_OnGrab ??= OnGrab;
        m_OnRelease ??= OnRelease;
        Unsubscribe();
        var grabbable = Grabbable;
        if (grabbable == null) return;
        grabbable.OnGrab += m_OnGrab;
        grabbable.OnRelease += m_OnRelease;
        // Kept so that Unsubscribe reaches this same grabbable even if Grabber has been changed
        // meanwhile.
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

    void OnGrab(Grabbable grabbable, Touch touch)
    {
        var body = Moveable;
        if (body != null)
        {
            // Starting the target at the body leaves no gap to close, unless the body is already
            // beyond the bleed limit.
            m_TargetPosition = ClampedTargetPosition(body.Position);
            body.Velocity = Vector2.Zero;
        }
        TouchPosition = grabbable.TouchPosition;
    }

    void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (m_TargetTracker.Exists()) m_TargetTracker!.RecalculateAnchors();
    }
}
