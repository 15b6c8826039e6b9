namespace Engine;

/// <summary>What a GUI event is about.</summary>
public enum GuiEventType
{
    MouseDown = 0,
    MouseUp = 1,
    MouseMove = 2,
    MouseDrag = 3,
    KeyDown = 4,
    KeyUp = 5,
    ScrollWheel = 6,
    Repaint = 7,
    Layout = 8,
    /// <summary>A control took the event; the others leave it alone.</summary>
    Used = 12,
    Ignore = 11,
}
