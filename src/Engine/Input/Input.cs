using System.Numerics;

namespace Engine;

/// <summary>The input snapshot of the current frame.</summary>
public static class Input
{
    static readonly InputState s_Current = new();
    static readonly InputState s_Previous = new();

    public static IInputSource? Source { get; set; }

    /// <summary>Taken once per frame by the loop, before the fixed steps.</summary>
    internal static void Snapshot()
    {
        s_Previous.CopyFrom(s_Current);
        if (Source != null) Source.Poll(s_Current);
        else
        {
            s_Current.Touches.Clear();
            s_Current.MouseScroll = Vector2.Zero;
            s_Current.TypedText = "";
        }
    }

    public static bool GetKey(KeyCode key) => s_Current.KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => s_Current.KeysHeld.Contains(key) && !s_Previous.KeysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !s_Current.KeysHeld.Contains(key) && s_Previous.KeysHeld.Contains(key);
    public static bool AnyKey => s_Current.KeysHeld.Count > 0 || (s_Current.MouseButtons[0] || s_Current.MouseButtons[1] || s_Current.MouseButtons[2]) || s_Current.Touches.Count > 0;
    public static bool AnyKeyDown
    {
        get
        {
            foreach (var k in s_Current.KeysHeld) if (!s_Previous.KeysHeld.Contains(k)) return true;
            for (int i = 0; i < 3; i++) if (GetMouseButtonDown(i)) return true;
            return false;
        }
    }

    public static string InputString => s_Current.TypedText;

    /// <summary>Pixels, origin bottom left.</summary>
    public static Vector3 MousePosition => new(s_Current.MousePosition, 0f);
    public static Vector2 MouseScrollDelta => s_Current.MouseScroll;
    public static bool MousePresent { get; set; } = true;

    public static bool GetMouseButton(int button) => (uint)button < 3 && s_Current.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && s_Current.MouseButtons[button] && !s_Previous.MouseButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !s_Current.MouseButtons[button] && s_Previous.MouseButtons[button];

    public static int TouchCount => s_Current.Touches.Count;
    public static TouchPoint GetTouch(int index) => s_Current.Touches[index];
    public static IReadOnlyList<TouchPoint> Touches => s_Current.Touches;
    public static bool TouchSupported { get; set; } = true;
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Device acceleration in g; lying flat face up reads (0, 0, −1).</summary>
    public static Vector3 Acceleration => s_Current.Acceleration;

    // ---- presses the immediate GUI takes ----

    /// <summary>
    /// A press (mouse or finger) is held that the immediate GUI took: it began on a GUI control or window as drawn in
    /// the frame before, or a GUI control used it. It stays taken through the frame it is released in. The game's touch
    /// handling skips taken presses, so a press the GUI uses never reaches the game.
    /// </summary>
    public static bool PointerTakenByGui => GuiSystem.Existing?.AnyTaken ?? false;

    /// <summary>The mouse's current press belongs to the immediate GUI (see <see cref="PointerTakenByGui"/>).</summary>
    public static bool IsMouseTakenByGui => GuiSystem.Existing?.MouseTaken ?? false;

    /// <summary>This finger's touch belongs to the immediate GUI (see <see cref="PointerTakenByGui"/>).</summary>
    public static bool IsTouchTakenByGui(int fingerId) => GuiSystem.Existing?.IsTouchTaken(fingerId) ?? false;

    /// <summary>Whether a screen point (pixels, origin bottom left) is on a GUI control or window that takes presses, as last drawn.</summary>
    public static bool IsOverGui(Vector2 screenPosition) => GuiSystem.Existing?.IsOverGui(screenPosition) ?? false;

    internal static void Reset()
    {
        Source = null;
        s_Current.CopyFrom(new InputState());
        s_Previous.CopyFrom(new InputState());
        MousePresent = true;
        TouchSupported = true;
        MultiTouchEnabled = true;
    }
}
