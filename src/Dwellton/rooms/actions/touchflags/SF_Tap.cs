using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>A tap on the routed areas, consumed by the first read; taps before the state began are dropped.</summary>
public class SF_Tap : StateFlag, ITouchController
{
    // Pixels, not inches: in effect a press that never moved, however long it was held.
    public const float HoldPixels = 0.143f;

    [Serialized] bool m_TouchHoldEqualsTap = true;
    [Serialized] bool m_TouchDownEqualsTap;

    public bool TouchHoldEqualsTap { get => m_TouchHoldEqualsTap; set => m_TouchHoldEqualsTap = value; }
    public bool TouchDownEqualsTap { get => m_TouchDownEqualsTap; set => m_TouchDownEqualsTap = value; }
    public bool IsTap { get; private set; }

    public override bool IsActive
    {
        get
        {
            bool tap = IsTap;
            IsTap = false;
            return tap;
        }
    }

    protected override void OnEnable() => IsTap = false;

    public void OnTouchDown(TouchArea? touchArea, Touch touch)
    {
        if (m_TouchDownEqualsTap) IsTap = true;
    }

    public void OnTouchUp(TouchArea? touchArea, Touch touch)
    {
        if (touch.IsTap || (m_TouchHoldEqualsTap && touch.DistanceMovedInPixels <= HoldPixels)) IsTap = true;
    }

    public void OnTouchEnter(TouchArea? touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea? touchArea, Touch touch) { }
    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) { }
}
