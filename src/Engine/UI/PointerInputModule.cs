/*
 * Process handles the touches first, then fingers that disappeared, then the mouse, and last the
 * submit key. Each pointer passes through ProcessPointer, which raycasts, updates hover and hands
 * over to Press, Move or Release. What must survive between frames, such as the pressed, dragged
 * and hovered objects, lives in the pointer's PointerEventData record in m_Pointers. A finger's
 * record is dropped by Forget once its release and exits are sent, while the mouse keeps its
 * record.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the mouse (pointer -1, left button) and every touch into pointer events for canvas UI: raycast front to
/// back, enter and exit, down on the nearest handler up the hierarchy, up to the pressed object, a click only when
/// the press also ends over the object that would take it (so dragging off a button cancels its click), drags past
/// the threshold, scroll, and the submit key for the selected object.
/// </summary>
public sealed class PointerInputModule : Behaviour
{
    const float DoubleClickTime = 0.3f;

    /// <summary>
    /// The lambdas are static and capture nothing, so what a handler needs must arrive through the
    /// event data.
    /// </summary>
    static readonly Action<IPointerEnterHandler, PointerEventData> s_Enter = static (h, d) => h.OnPointerEnter(d);
    static readonly Action<IPointerExitHandler, PointerEventData> s_Exit = static (h, d) => h.OnPointerExit(d);
    static readonly Action<IPointerDownHandler, PointerEventData> s_Down = static (h, d) => h.OnPointerDown(d);
    static readonly Action<IPointerUpHandler, PointerEventData> s_Up = static (h, d) => h.OnPointerUp(d);
    static readonly Action<IPointerClickHandler, PointerEventData> s_Click = static (h, d) => h.OnPointerClick(d);
    static readonly Action<IBeginDragHandler, PointerEventData> s_BeginDrag = static (h, d) => h.OnBeginDrag(d);
    static readonly Action<IDragHandler, PointerEventData> s_Drag = static (h, d) => h.OnDrag(d);
    static readonly Action<IEndDragHandler, PointerEventData> s_EndDrag = static (h, d) => h.OnEndDrag(d);
    static readonly Action<IDropHandler, PointerEventData> s_Drop = static (h, d) => h.OnDrop(d);
    static readonly Action<IScrollHandler, PointerEventData> s_Scroll = static (h, d) => h.OnScroll(d);
    static readonly Action<ISubmitHandler, BaseEventData> s_Submit = static (h, d) => h.OnSubmit(d);

    readonly Dictionary<int, PointerEventData> m_Pointers = new();
    readonly List<RaycastResult> m_Hits = new();
    readonly List<int> m_Gone = new();
    readonly HashSet<int> m_Seen = new();
    // Records of fingers that were lifted, handed to the next new finger so a press makes nothing.
    readonly Stack<PointerEventData> m_Spare = new();
    const int MaxSpare = 10;
    [Serialized] bool m_UseMouse = true;

    /// <summary>The mouse drives pointer -1 (turn off where only touches should count).</summary>
    public bool UseMouse
    {
        get => m_UseMouse;
        set => m_UseMouse = value;
    }

    /// <summary>The state of a pointer as of this frame's events, or null when it is not tracked.</summary>
    public PointerEventData? GetPointerData(int pointerId) => m_Pointers.TryGetValue(pointerId, out var d) ? d : null;

    /// <summary>
    /// False for a finger that was already lifted, since its record leaves m_Pointers within the
    /// same Process call.
    /// </summary>
    public bool IsPointerOverUI(int pointerId) => m_Pointers.TryGetValue(pointerId, out var d) && d.PointerCurrentRaycast.IsValid;

    internal void Process(EventSystem system)
    {
        // Brings the canvases up to date before raycasting, so hits are tested against the current
        // layout.
        Canvas.ForceUpdateCanvases();
        m_Seen.Clear();
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            m_Seen.Add(t.FingerId);
            var data = GetOrCreate(system, t.FingerId);
            bool pressed = t.Phase == TouchPhase.Began;
            bool released = t.Phase is TouchPhase.Ended or TouchPhase.Cancelled;
            ProcessPointer(system, data, t.Position, pressed, released, t.Phase == TouchPhase.Cancelled);
            if (released)
            {
                // Comes after the release, so the up and click handlers run while the finger still
                // counts as hovering; then everything it hovered gets its exit.
                HandleEnterExit(data, null);
                Forget(t.FingerId, data);
            }
        }
        // A finger that vanished without an end: release it without a click.
        foreach (var id in m_Pointers.Keys)
            if (id != -1 && !m_Seen.Contains(id)) m_Gone.Add(id);
        // Ids are gathered first because Forget removes entries from m_Pointers, whose keys were
        // being enumerated. The mouse is left out of the search since its id is not put in m_Seen.
        foreach (var id in m_Gone)
        {
            var data = m_Pointers[id];
            // Reusing the last position gives a delta of zero. The cancelled flag still lets up
            // and end drag through, but holds back click and drop.
            ProcessPointer(system, data, data.Position, false, true, true);
            HandleEnterExit(data, null);
            Forget(id, data);
        }
        m_Gone.Clear();

        if (UseMouse && Input.MousePresent)
        {
            var data = GetOrCreate(system, -1);
            var position = Input.MousePosition;
            ProcessPointer(system, data, new Vector2(position.X, position.Y), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), false);
            var scroll = Input.MouseScrollDelta;
            if (scroll != Vector2.Zero)
            {
                data.ScrollDelta = scroll;
                // Uses the hit that ProcessPointer has just stored, so the scroll goes to what is
                // under the mouse in this frame.
                UiEvents.ExecuteHierarchy(data.PointerCurrentRaycast.SceneObject, data, s_Scroll);
            }
            else data.ScrollDelta = Vector2.Zero;
        }

        // Read after the pointers, so a press that changed the selection in this frame decides who
        // receives the submit.
        var selected = system.SelectedObject;
        if (system.SendNavigationEvents && selected != null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
            UiEvents.Execute(selected, new BaseEventData(system), s_Submit);
    }

    PointerEventData GetOrCreate(EventSystem system, int id)
    {
        if (!m_Pointers.TryGetValue(id, out var data))
        {
            // Renew takes no event system, so a record is reused only if it already belongs to
            // this one. Only the top of the stack is looked at.
            if (m_Spare.Count > 0 && m_Spare.Peek().EventSystem == system)
            {
                data = m_Spare.Pop();
                data.Renew(id);
            }
            else data = new PointerEventData(system) { PointerId = id, Button = PointerButton.Left };
            m_Pointers[id] = data;
        }
        return data;
    }

    /// <summary>
    /// Once here, the record may be renewed for another finger, so handlers must not hold on to it
    /// after the finger is lifted.
    /// </summary>
    void Forget(int id, PointerEventData data)
    {
        m_Pointers.Remove(id);
        if (m_Spare.Count < MaxSpare) m_Spare.Push(data);
    }

    void ProcessPointer(EventSystem system, PointerEventData data, Vector2 position, bool pressed, bool released, bool cancelled)
    {
        data.Reset();
        // A new record's position is (0, 0), so a finger landing at (400, 300) would otherwise
        // report a jump of that size.
        data.Delta = pressed ? Vector2.Zero : position - data.Position;
        data.Position = position;
        system.RaycastAll(data, m_Hits);
        data.PointerCurrentRaycast = m_Hits.Count > 0 ? m_Hits[0] : default;
        m_Hits.Clear();
        var hit = data.PointerCurrentRaycast.SceneObject;
        // A cancelled pointer enters nothing new; the callers that cancel clear its hover right
        // afterwards.
        if (!cancelled) HandleEnterExit(data, hit);

        if (pressed) Press(data, hit);
        else if (data.IsPressed && !released) Move(system, data);
        // Not an else branch: a button that goes down and up within one frame gets both Press and
        // Release.
        if (released && data.IsPressed) Release(data, hit, cancelled);
    }

    void Press(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        // Set before the down handlers run, so a handler can turn the threshold off for this
        // press.
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // At this point the press, click and drag objects of the new press are not yet stored in
        // the data, so a down handler cannot read them there.
        var press = UiEvents.ExecuteHierarchy(hit, data, s_Down);
        var click = UiEvents.GetEventHandler<IPointerClickHandler>(hit);
        press ??= click;
        float now = Clock.UnscaledTime;
        if (press != null && press == data.PointerPress && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = press;
        data.RawPointerPress = hit;
        data.PointerClick = click;
        data.PointerDrag = UiEvents.GetEventHandler<IDragHandler>(hit);

        // Pressing something that cannot be selected clears the selection.
        var system = data.EventSystem;
        if (system != null)
        {
            var selectable = UiEvents.GetEventHandler<ISelectHandler>(hit);
            if (selectable != system.SelectedObject) system.SetSelectedObject(selectable, data);
        }
    }

    void Move(EventSystem system, PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving) return;
        if (!data.Dragging)
        {
            float threshold = system.PixelDragThreshold;
            // Measured from the press position, so slow movement adds up. Squares avoid a root:
            // with a threshold of 10, an offset of (6, 6) gives 72 and waits, while (8, 8) gives
            // 128 and starts the drag.
            if (data.UseDragThreshold && (data.Position - data.PressPosition).LengthSquared() < threshold * threshold) return;
            UiEvents.Execute(data.PointerDrag, data, s_BeginDrag);
            data.Dragging = true;
            // A drag taken by another object (a scrolling parent) ends the press.
            if (data.PointerPress != data.PointerDrag && data.PointerPress != null)
            {
                UiEvents.Execute(data.PointerPress, data, s_Up);
                // Stops Release from clicking, which leaves the way open for a drop. When one
                // object takes both press and drag, the press stays eligible and may still end in
                // a click.
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        UiEvents.Execute(data.PointerDrag, data, s_Drag);
    }

    void Release(PointerEventData data, SceneObject? hit, bool cancelled)
    {
        UiEvents.Execute(data.PointerPress, data, s_Up);
        var clickNow = UiEvents.GetEventHandler<IPointerClickHandler>(hit);
        // The null test matters: with no click handler at either end, both sides would be null and
        // compare equal. Click and drop exclude each other, and click is tried first.
        if (!cancelled && data.EligibleForClick && clickNow != null && clickNow == data.PointerClick)
            UiEvents.Execute(clickNow, data, s_Click);
        else if (!cancelled && data.Dragging && data.PointerDrag != null)
            UiEvents.ExecuteHierarchy(hit, data, s_Drop);
        // Sent after a drop and also when cancelled, so a drag that began is told of its end. The
        // fields are cleared only afterwards, so the handlers can still read them.
        if (data.Dragging) UiEvents.Execute(data.PointerDrag, data, s_EndDrag);

        data.IsPressed = false;
        data.EligibleForClick = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
    }

    /// <summary>Exits the objects the pointer left and enters the ones it came over, below their common parent.</summary>
    static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        // With no target, or when the last entered object is missing or gone, there is no parent
        // chain to walk, so the exits come from the Hovered list instead.
        if (target == null || data.PointerEnter == null || !data.PointerEnter.Exists())
        {
            for (int i = data.Hovered.Count - 1; i >= 0; i--) UiEvents.Execute(data.Hovered[i], data, s_Exit);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target == null) return;
        }
        if (data.PointerEnter == target) return;

        // Moving between siblings A and B under one panel finds the panel as common: A gets an
        // exit, B an enter, and the panel hears nothing.
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter != null)
        {
            for (Transform? t = data.PointerEnter.Transform; t != null && t.SceneObject != common; t = t.Parent)
            {
                UiEvents.Execute(t.SceneObject, data, s_Exit);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = target;
        for (Transform? t = target.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            UiEvents.Execute(t.SceneObject, data, s_Enter);
            // Keeps an object from being listed twice, which would bring it two exits when the
            // list is emptied.
            if (!data.Hovered.Contains(t.SceneObject)) data.Hovered.Add(t.SceneObject);
        }
    }

    /// <summary>
    /// Climbs from the first object, so the nearest shared ancestor is found. Null, for a missing
    /// object or separate hierarchies, makes the caller's walks run up to the root.
    /// </summary>
    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.SceneObject;
        return null;
    }
}
