/*
 * The touch callbacks keep one flag, set by down or enter and cleared by up, exit or cancel, and
 * IsActive reads its opposite, so it also holds before the first touch.
 */
using Dwellton.Utils;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Holds while no finger presses the routed areas.</summary>
public class SF_DragRelease : StateFlag, ITouchController
{
    public bool Dragging { get; private set; }

    public override bool IsActive => !Dragging;

    public void OnTouchDown(TouchArea? touchArea, Touch touch) => Dragging = true;
    /// <summary>
    /// A finger sliding in counts as a press, without a down on the area.
    /// </summary>
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) => Dragging = true;
    public void OnTouchUp(TouchArea? touchArea, Touch touch) => Dragging = false;
    public void OnTouchExit(TouchArea? touchArea, Touch touch) => Dragging = false;
    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) => Dragging = false;
}
