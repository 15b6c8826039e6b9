using System.Numerics;
using Dwellton.Utils;
using Clock = Engine.Clock;
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Holds while a press on the routed areas has become a drag: it moved, the object moved, or it was held long enough.</summary>
public class SF_Dragging : StateFlag, ITouchController
{
    public const float DragInches = 0.143f;
    public const float DragUnits = 0.143f;
    public const float DragSeconds = 0.15f;

    public bool TimeDelayDrag = true;

    public Touch? TouchRef { get; private set; }
    public float TimeItWasTouched { get; private set; }
    public Vector3 PosWhenTouched { get; private set; }
    public TouchArea? TouchAreaRef { get; private set; }

    public override bool IsActive
    {
        get
        {
            var touch = TouchRef;
            if (touch == null) return false;
            if (touch.DistanceMovedInInches > DragInches) return true;
            if (TouchAreaRef.Exists() && Vector3.Distance(TouchAreaRef.Transform.Position, PosWhenTouched) > DragUnits) return true;
            return TimeDelayDrag && Clock.Time - TimeItWasTouched > DragSeconds;
        }
    }

    public void OnTouchDown(TouchArea? touchArea, Touch touch)
    {
        if (touchArea != null) PosWhenTouched = touchArea.Transform.Position;
        Hold(touchArea, touch);
    }

    // The press position is not renewed here: an object that moved since the last press counts as dragged at once.
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) => Hold(touchArea, touch);

    public void OnTouchUp(TouchArea? touchArea, Touch touch) => Release();
    public void OnTouchExit(TouchArea? touchArea, Touch touch) => Release();
    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) => Release();

    void Hold(TouchArea? touchArea, Touch touch)
    {
        TouchRef = touch;
        TimeItWasTouched = Clock.Time;
        TouchAreaRef = touchArea;
    }

    void Release()
    {
        TouchRef = null;
        TouchAreaRef = null;
    }
}
