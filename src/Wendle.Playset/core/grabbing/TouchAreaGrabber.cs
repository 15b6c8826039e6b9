using Engine;
using WendleTouch;

namespace WendlePlayset.Core;

/// <summary>Turns its touch area's calls into grabs and releases of a <see cref="Grabbable"/>.</summary>
public class TouchAreaGrabber : Behaviour, ITouchAreaObserver
{
    public enum GrabberMode
    {
        /// <summary>A new touch does not take the object from the touch that holds it.</summary>
        FirstTouch = 0,
        /// <summary>Every new touch takes the object over.</summary>
        LastTouch = 1,
    }

    [Serialized] Grabbable? m_Grabbable;
    [Serialized] GrabberMode m_Mode;

    public Grabbable? Grabbable
    {
        get
        {
            if (!m_Grabbable.Exists()) m_Grabbable = GetComponentInChildren<Grabbable>();
            return m_Grabbable;
        }
        set => m_Grabbable = value;
    }

    public GrabberMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public void OnTouchDown(TouchArea touchArea, Touch touch) => TryGrab(touchArea, touch);

    public void OnTouchEnter(TouchArea touchArea, Touch touch) => TryGrab(touchArea, touch);

    public void OnTouchUp(TouchArea touchArea, Touch touch) => Grabbable?.Release(touch);

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) => Grabbable?.Release(touch);

    /// <summary>A finger that slides off the area keeps holding the object.</summary>
    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    void TryGrab(TouchArea area, Touch touch)
    {
        var grabbable = Grabbable;
        if (grabbable == null || !area.Camera.Exists()) return;
        if (m_Mode == GrabberMode.FirstTouch && grabbable.IsGrabbed) return;
        grabbable.Grab(area.Camera!, touch);
    }
}
