using System.Numerics;

namespace Engine;

/// <summary>
/// The GUI event being handled: its type, the pointer in the current group's coordinates (GUI space: pixels, origin
/// at the top left, y down, before <see cref="Gui.Matrix"/>), the movement, button and click count, or the key.
/// A control that takes the event calls <see cref="Use"/>; later controls then see <see cref="GuiEventType.Used"/>.
/// </summary>
public sealed class GuiEvent
{
    static readonly GuiEvent s_Idle = new() { Type = GuiEventType.Ignore, RawType = GuiEventType.Ignore };

    /// <summary>The event of the running GUI pass; outside it, an event of type <see cref="GuiEventType.Ignore"/>.</summary>
    public static GuiEvent Current => GuiSystem.Active?.Event ?? s_Idle;

    public GuiEventType Type { get; internal set; }

    /// <summary>The type it had before it was used.</summary>
    public GuiEventType RawType { get; private set; }

    internal Vector2 ScreenPosition { get; private set; }
    internal Vector2 ScreenDelta { get; private set; }

    /// <summary>The pointer in the coordinates of the current group, window or scroll view.</summary>
    public Vector2 MousePosition => GuiSystem.Active is { } s && s.Event == this ? s.LocalMouse : ScreenPosition;

    /// <summary>How far the pointer moved since the last event (a drag or a move), or the scroll amount in pixels (positive y scrolls down).</summary>
    public Vector2 Delta => GuiSystem.Active is { } s && s.Event == this ? s.LocalDelta : ScreenDelta;

    /// <summary>0 left, 1 right, 2 middle; fingers are 0.</summary>
    public int Button { get; private set; }

    public int ClickCount { get; private set; }

    public KeyCode KeyCode { get; private set; }

    /// <summary>The character typed, for a key event from text input.</summary>
    public char Character { get; private set; }

    public bool Shift => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
    public bool Control => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
    public bool Alt => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);

    public bool IsMouse => IsMouseType(RawType);
    public bool IsKey => RawType is GuiEventType.KeyDown or GuiEventType.KeyUp;

    /// <summary>Marks the event taken; the controls after this one ignore it. Layout and repaint events cannot be used.</summary>
    public void Use()
    {
        if (RawType is GuiEventType.Layout or GuiEventType.Repaint)
        {
            Log.Error($"A {RawType} event cannot be used.");
            return;
        }
        Type = GuiEventType.Used;
    }

    /// <summary>
    /// The type as seen by one control: while another control holds the pointer (<see cref="GuiUtility.HotControl"/>)
    /// its mouse events are <see cref="GuiEventType.Ignore"/> to this one, and so are key events while another control
    /// has the keyboard. Everything else is <see cref="Type"/>.
    /// </summary>
    public GuiEventType GetTypeForControl(int controlId)
    {
        var type = Type;
        if (IsMouseType(type))
        {
            int hot = GuiUtility.HotControl;
            return hot == 0 || hot == controlId ? type : GuiEventType.Ignore;
        }
        if (type is GuiEventType.KeyDown or GuiEventType.KeyUp)
        {
            int keyboard = GuiUtility.KeyboardControl;
            return keyboard == 0 || keyboard == controlId ? type : GuiEventType.Ignore;
        }
        return type;
    }

    internal static bool IsMouseType(GuiEventType t) => t is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseMove or GuiEventType.MouseDrag;

    internal void Set(GuiEventType type, Vector2 screenPosition, Vector2 delta, int button, int clickCount, KeyCode key, char character)
    {
        Type = RawType = type;
        ScreenPosition = screenPosition;
        ScreenDelta = delta;
        Button = button;
        ClickCount = clickCount;
        KeyCode = key;
        Character = character;
    }

    public override string ToString() => $"GuiEvent {Type}";
}
