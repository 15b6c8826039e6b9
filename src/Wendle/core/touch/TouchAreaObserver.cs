using Engine;

namespace WendleTouch;

/// <summary>Forwards a touch area's events to callbacks other components set; drops them while it is disabled.</summary>
public class TouchAreaObserver : Behaviour, ITouchAreaObserver
{
    public delegate void Delegate(TouchArea touchArea, Touch touch);

    Delegate? m_Cancelled, m_Down, m_Enter, m_Exit, m_Up;

    public Delegate? TouchCancelledDelegate { get => m_Cancelled; set => Set(ref m_Cancelled, value); }
    public Delegate? TouchDownDelegate { get => m_Down; set => Set(ref m_Down, value); }
    public Delegate? TouchEnterDelegate { get => m_Enter; set => Set(ref m_Enter, value); }
    public Delegate? TouchExitDelegate { get => m_Exit; set => Set(ref m_Exit, value); }
    public Delegate? TouchUpDelegate { get => m_Up; set => Set(ref m_Up, value); }

    public virtual void OnTouchCancelled(TouchArea touchArea, Touch touch) => Forward(TouchCancelledDelegate, touchArea, touch);

    public virtual void OnTouchDown(TouchArea touchArea, Touch touch) => Forward(TouchDownDelegate, touchArea, touch);

    public virtual void OnTouchEnter(TouchArea touchArea, Touch touch) => Forward(TouchEnterDelegate, touchArea, touch);

    public virtual void OnTouchExit(TouchArea touchArea, Touch touch) => Forward(TouchExitDelegate, touchArea, touch);

    public virtual void OnTouchUp(TouchArea touchArea, Touch touch) => Forward(TouchUpDelegate, touchArea, touch);

    void Forward(Delegate? callback, TouchArea touchArea, Touch touch)
    {
        if (callback == null) return;
        if (Enabled) callback(touchArea, touch);
        // Dropped: whoever listens may hold the touch without hearing how it goes on.
        else touch.m_Kept = true;
    }

    // A callback taken off mid-touch misses how the touch ends.
    void Set(ref Delegate? field, Delegate? value)
    {
        if (field != null && !ReferenceEquals(field, value)) KeepHeldTouches();
        field = value;
    }

    static readonly List<TouchArea> s_Areas = new();

    /// <summary>
    /// For a listener that stops hearing of this object's touches mid-touch: the touches its areas hold now keep
    /// their records as they end, rather than handing them to later touches.
    /// </summary>
    public void KeepHeldTouches()
    {
        var dispatcher = TouchDispatcher.Existing;
        if (dispatcher == null || !this.Exists()) return;
        SceneObject.GetComponents(s_Areas);
        try
        {
            // Without an area of its own it hears touches forwarded from anywhere: all live ones are kept.
            if (s_Areas.Count == 0) dispatcher.KeepLiveTouches();
            foreach (var area in s_Areas) dispatcher.SingleTouchHandler.KeepHeldBy(area);
        }
        finally { s_Areas.Clear(); }
    }
}
