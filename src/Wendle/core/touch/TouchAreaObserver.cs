using Engine;

namespace WendleTouch;

/// <summary>Forwards a touch area's events to callbacks other components set; drops them while it is disabled.</summary>
public class TouchAreaObserver : Behaviour, ITouchAreaObserver
{
    public delegate void Delegate(TouchArea touchArea, Touch touch);

    public Delegate? TouchCancelledDelegate { get; set; }
    public Delegate? TouchDownDelegate { get; set; }
    public Delegate? TouchEnterDelegate { get; set; }
    public Delegate? TouchExitDelegate { get; set; }
    public Delegate? TouchUpDelegate { get; set; }

    public virtual void OnTouchCancelled(TouchArea touchArea, Touch touch) => Forward(TouchCancelledDelegate, touchArea, touch);

    public virtual void OnTouchDown(TouchArea touchArea, Touch touch) => Forward(TouchDownDelegate, touchArea, touch);

    public virtual void OnTouchEnter(TouchArea touchArea, Touch touch) => Forward(TouchEnterDelegate, touchArea, touch);

    public virtual void OnTouchExit(TouchArea touchArea, Touch touch) => Forward(TouchExitDelegate, touchArea, touch);

    public virtual void OnTouchUp(TouchArea touchArea, Touch touch) => Forward(TouchUpDelegate, touchArea, touch);

    void Forward(Delegate? callback, TouchArea touchArea, Touch touch)
    {
        if (Enabled && callback != null) callback(touchArea, touch);
    }
}
