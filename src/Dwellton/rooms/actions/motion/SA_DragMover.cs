/*
 * Lets one finger steer a mover. The touch callbacks lead to StartDrag and EndDrag, which set and
 * clear the held Touch, and Run turns that finger's screen position into a new goal for the mover.
 * Without a held touch, a mover or a camera, Run leaves the goal as it was.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Keeps the mover's goal under the finger that holds it; later fingers are ignored until it lifts.</summary>
public class SA_DragMover : StateAction, ITouchController
{
    [Serialized] Mover? m_Mover;
    [Serialized] bool m_LockXAxis;
    [Serialized] bool m_LockYAxis;
    [Serialized] bool m_UseOffset = true;
    public Vector3 Offset;

    bool m_MoverSearched, m_AreaSearched;
    TouchArea? m_TouchArea;

    public Mover? Mover => Lookup.InParents(this, ref m_Mover, ref m_MoverSearched);
    public TouchArea? TouchArea => Lookup.InParents(this, ref m_TouchArea, ref m_AreaSearched);
    public Touch? Touch { get; private set; }
    public bool UseOffset { get => m_UseOffset; set => m_UseOffset = value; }
    public bool LockXAxis { get => m_LockXAxis; set => m_LockXAxis = value; }
    public bool LockYAxis { get => m_LockYAxis; set => m_LockYAxis = value; }
    public Vector3 TouchOffset { get; private set; }
    public Vector3 TouchGoToPosition { get; private set; }
    public Vector3 OriginalTouchPosition { get; private set; }

    public void StartDrag(Touch touch)
    {
        if (Touch != null) return;
        Touch = touch;
        var mover = Mover;
        // Remembers where the object was gripped so it does not jump to the finger: gripped at x 4
        // while standing at 5, the offset is 1, and a finger at 6 asks for 7.
        if (m_UseOffset && mover != null && TouchPoint(touch, mover) is { } point)
        {
            var moved = mover.MoveTransform.Position;
            TouchOffset = new Vector3(moved.X - point.X, moved.Y - point.Y, 0f);
        }
        else TouchOffset = Vector3.Zero;
    }

    public void EndDrag(Touch touch)
    {
        // A finger that was ignored at its start must not end the drag of the one that holds.
        if (ReferenceEquals(Touch, touch)) Touch = null;
    }

    public override void Run()
    {
        var touch = Touch;
        var mover = Mover;
        if (touch == null || mover == null || TouchPoint(touch, mover) is not { } point) return;
        // Depth comes from the mover, since the finger only steers x and y.
        var goal = new Vector3(point.X, point.Y, mover.Transform.Position.Z) + TouchOffset + Offset;
        var moved = mover.MoveTransform;
        // A locked axis takes the object's present scene position, so the locks must come before
        // the change to the parent's space below.
        if (m_LockXAxis) goal.X = moved.Position.X;
        if (m_LockYAxis) goal.Y = moved.Position.Y;
        if (mover.MoveSpace == MoverSpace.Self && moved.Parent is { } parent) goal = parent.InverseTransformPoint(goal);
        mover.GoToPosition = goal;
        // Read back from the mover, so this shows the goal as the mover reports it.
        TouchGoToPosition = mover.GoToPosition;
    }

    Vector3? TouchPoint(Touch touch, Mover mover)
    {
        // The touch area's own camera comes first; the main camera serves when there is no area or
        // it has none.
        var camera = TouchArea?.Camera ?? Camera.Main;
        if (camera == null) return null;
        var p = touch.Position;
        return CameraUtils.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f), mover.MoveTransform, camera);
    }

    public void OnTouchDown(TouchArea? touchArea, Touch touch) => StartDrag(touch);
    /// <summary>
    /// A finger that slides into the area starts a drag just as one that lands in it does.
    /// </summary>
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) => StartDrag(touch);
    public void OnTouchUp(TouchArea? touchArea, Touch touch) => EndDrag(touch);
    public void OnTouchExit(TouchArea? touchArea, Touch touch) => EndDrag(touch);
    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) => EndDrag(touch);
}
