/*
 * The touch callbacks keep IsTouchDown and IsActive compares it with the invert setting, so
 * reading the flag changes nothing.
 */
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Holds while the routed areas are pressed (or, inverted, while they are not).</summary>
public class SF_IsTouchDown : StateFlag, ITouchController
{
    [Serialized] bool m_Invert;

    public bool Invert { get => m_Invert; set => m_Invert = value; }
    public bool IsTouchDown { get; private set; }

    /// <summary>
    /// Inequality works as an exclusive or: untouched and inverted is false != true, which holds.
    /// </summary>
    public override bool IsActive => IsTouchDown != m_Invert;

    public void OnTouchDown(TouchArea? touchArea, Touch touch) => IsTouchDown = true;
    /// <summary>
    /// Sliding in is no press: after an exit, only a new down sets the flag again.
    /// </summary>
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) { }
    public void OnTouchUp(TouchArea? touchArea, Touch touch) => IsTouchDown = false;
    public void OnTouchExit(TouchArea? touchArea, Touch touch) => IsTouchDown = false;
    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) => IsTouchDown = false;
}
