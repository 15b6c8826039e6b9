using Dwellton.FSM;
using Dwellton.Utils;
using WendleTouch;

namespace Dwellton.Content.Toolkit;

/// <summary>Holds once a touch went down on the touch areas of the controller above it, for this visit of its state.</summary>
public class SF_TouchDown : StateFlag, ITouchController
{
    bool m_Down;

    public override bool IsActive => m_Down;

    protected override void OnEnable() => m_Down = false;

    public void OnTouchDown(TouchArea? touchArea, Touch touch)
    {
        if (IsActiveAndEnabled) m_Down = true;
    }

    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) { }
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea? touchArea, Touch touch) { }
    public void OnTouchUp(TouchArea? touchArea, Touch touch) { }
}
