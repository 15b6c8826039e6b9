using System.Numerics;

namespace Engine;

/// <summary>One pointer (the mouse, id -1, or a finger) as the event system tracks it between frames.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>-1 for the mouse, else the finger id.</summary>
    public int PointerId { get; set; }
    public PointerButton Button { get; set; }

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;

    /// <summary>The object under the pointer that took enter and exit.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (has a down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when the press began, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that would take a click if the press ends over it.</summary>
    public SceneObject? PointerClick { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public readonly List<SceneObject> Hovered = new();

    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }

    /// <summary>Whether the pointer is down now.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>Makes a lifted finger's record as a new one for another finger.</summary>
    internal void Renew(int pointerId)
    {
        Reset();
        PointerId = pointerId;
        Button = PointerButton.Left;
        Position = Delta = PressPosition = ScrollDelta = Vector2.Zero;
        PointerCurrentRaycast = PointerPressRaycast = default;
        PointerEnter = PointerPress = RawPointerPress = PointerClick = PointerDrag = null;
        Hovered.Clear();
        EligibleForClick = Dragging = false;
        UseDragThreshold = true;
        ClickCount = 0;
        ClickTime = 0f;
        IsPressed = false;
    }
}
