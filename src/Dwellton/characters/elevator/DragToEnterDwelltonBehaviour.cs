/*
 * Watches touches on a rider and asks the elevator manager to enter the floor when one reaches the
 * door. Activate hooks this object to the character's touch observer, and the touch callbacks keep
 * the one finger being followed. A drag is tested on each UpdateBehaviour, whereas a tap is tested
 * once, on release.
 */
using System.Numerics;
using Engine;
using WendleTouch;

namespace Dwellton.Puppet.Behaviours;

/// <summary>Sends a rider into the room when it is dragged out of itself onto the open door, or tapped there.</summary>
public class DragToEnterDwelltonBehaviour : Behaviour, IRigBehaviour, ITouchAreaObserver
{
    [Serialized] PuppetElevatorManager? m_ElevatorManager;
    [Serialized] PuppetMaster? m_Puppet;
    /// <summary>
    /// The observer actually hooked, remembered so that a repeated Activate does not attach twice
    /// and a changed observer can be let go first.
    /// </summary>
    TouchAreaObserver? m_Attached;

    public bool IsBehaviourActive { get; private set; }
    public Touch? Touch { get; private set; }
    public Camera? TouchCamera { get; private set; }

    public PuppetElevatorManager? ElevatorManager
    {
        get => m_ElevatorManager.Exists() ? m_ElevatorManager : m_ElevatorManager = GetComponentInParent<PuppetElevatorManager>(includeInactive: true);
        set => m_ElevatorManager = value;
    }

    public PuppetMaster? Puppet
    {
        get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
        set => m_Puppet = value;
    }

    public Bounds Bounds => Puppet?.TouchArea is { } area ? area.Bounds : default;

    public bool IsDragging => Touch != null && TouchCamera.Exists();

    public void Activate()
    {
        IsBehaviourActive = true;
        var observer = Puppet?.TouchAreaObserver;
        if (observer == null || observer == m_Attached) return;
        if (m_Attached.Exists()) TouchHooks.Detach(this, m_Attached);
        TouchHooks.Attach(this, observer);
        m_Attached = observer;
    }

    /// <summary>
    /// The hook stays in place for the next Activate; clearing the flag is what makes OnTouchDown
    /// turn new touches away.
    /// </summary>
    public void Deactivate() => IsBehaviourActive = false;

    protected override void OnDestroy()
    {
        // The observer may have been destroyed before this object, so it is checked before
        // detaching.
        if (m_Attached.Exists()) TouchHooks.Detach(this, m_Attached);
    }

    public void UpdateBehaviour()
    {
        if (IsDragging) CheckDrag();
    }

    public void CheckDrag()
    {
        if (Puppet == null || ElevatorManager == null || Touch == null) return;
        var finger = PuppetDrag.ScenePosition(TouchCamera, Touch.Position);
        var b = Bounds;
        // Edges count as inside: with bounds from (0, 0) to (2, 3), a finger at (2, 1) is still on
        // the rider and one at (2.1, 1) has left it.
        bool inside = finger.X >= b.Min.X && finger.X <= b.Max.X && finger.Y >= b.Min.Y && finger.Y <= b.Max.Y;
        if (!inside && IsOverElevatorDoor(finger)) EnterFloor();
    }

    /// <summary>
    /// Unlike a drag, a tap need not leave the rider's bounds, so tapping a rider that stands in
    /// front of the door is enough.
    /// </summary>
    public void CheckTap()
    {
        if (Puppet == null || ElevatorManager == null || Touch == null) return;
        if (IsOverElevatorDoor(PuppetDrag.ScenePosition(TouchCamera, Touch.Position))) EnterFloor();
    }

    public bool IsOverElevatorDoor(Vector2 position) => ElevatorManager?.IsOverElevatorDoor(position) ?? false;

    public void EnterFloor() => ElevatorManager?.EnterFloor();

    public void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        // A second finger is ignored while the first is still followed.
        if (!IsBehaviourActive || IsDragging) return;
        Touch = touch;
        TouchCamera = touchArea.Camera;
    }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        // The tap has to be checked before Touch is cleared, since CheckTap reads its position
        // from there.
        if (touch.IsTap) CheckTap();
        Touch = null;
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch)
    {
        if (ReferenceEquals(touch, Touch)) Touch = null;
    }

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }
}
