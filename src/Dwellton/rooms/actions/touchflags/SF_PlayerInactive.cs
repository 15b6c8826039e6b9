/*
 * While enabled, it is registered with the touch dispatcher and notes the time of each touch that
 * begins or moves; IsActive compares that time with the clock.
 */
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Holds once nobody has touched the screen for <see cref="Delay"/> seconds; it watches every touch and takes none.</summary>
public class SF_PlayerInactive : StateFlag, ISingleTouchObserver
{
    public const int ObserverPriority = 99999;

    public float Delay = 1.43f;

    public float TimeAtLastTouch { get; private set; }

    public override bool IsActive => Clock.Time - TimeAtLastTouch >= Delay;

    protected override void OnEnable()
    {
        if (TouchDispatcher.Existing is not { } dispatcher) return;
        dispatcher.Add(this, ObserverPriority, false);
        // Enabling counts as a touch: enabled at 10 s with a delay of 1.43, the flag holds from
        // 11.43 s.
        TimeAtLastTouch = Clock.Time;
    }

    protected override void OnDisable() => TouchDispatcher.Existing?.Remove(this);

    public bool OnTouchBegan(Touch touch)
    {
        TimeAtLastTouch = Clock.Time;
        return false;
    }

    public void OnTouchMoved(Touch touch) => TimeAtLastTouch = Clock.Time;
    /// <summary>
    /// Lifting does not renew the time, and neither does a finger held still.
    /// </summary>
    public void OnTouchEnded(Touch touch) { }
    public void OnTouchCancelled(Touch touch) { }
}
