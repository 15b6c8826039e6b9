using System.Numerics;

namespace Engine;

/// <summary>Control ids, the control holding the pointer, and conversions between GUI space and screen pixels.</summary>
public static class GuiUtility
{
    static GuiSystem State => GuiSystem.Active ?? GuiSystem.Current;

    /// <summary>The id of the control that holds the pointer (pressed and not yet released), 0 for none.</summary>
    public static int HotControl
    {
        get => State.HotControl;
        set => State.HotControl = value;
    }

    /// <summary>The id of the control that has keyboard focus, 0 for none.</summary>
    public static int KeyboardControl
    {
        get => State.KeyboardControl;
        set => State.KeyboardControl = value;
    }

    /// <summary>
    /// The next control id of this handler (or window) in this event. Ids follow the order of the calls, so the same
    /// controls made in the same order get the same ids in every event and every frame.
    /// </summary>
    public static int GetControlId(FocusType focus)
    {
        var s = GuiSystem.Active;
        if (s == null)
        {
            Log.Error("Control ids can only be taken inside OnGui.");
            return 0;
        }
        return s.NextControlId();
    }

    /// <summary>The same as <see cref="GetControlId(FocusType)"/>; the hint is accepted for callers that pass one.</summary>
    public static int GetControlId(int hint, FocusType focus) => GetControlId(focus);

    /// <summary>A point of the current group in screen pixels (origin bottom left, y up).</summary>
    public static Vector2 GuiToScreenPoint(Vector2 guiPoint)
    {
        var s = GuiSystem.Active;
        var p = s != null ? s.GuiToScreen(guiPoint) : Vector2.Transform(guiPoint, State.Matrix);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    /// <summary>A screen point (pixels, origin bottom left) in the current group's GUI coordinates.</summary>
    public static Vector2 ScreenToGuiPoint(Vector2 screenPoint)
    {
        var gui = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        var s = GuiSystem.Active;
        if (s != null) return s.ScreenToGui(gui);
        return Matrix4x4.Invert(State.Matrix, out var inv) ? Vector2.Transform(gui, inv) : gui;
    }

    /// <summary>Whether a screen point (pixels, origin bottom left) is on a part of the GUI that takes presses, as last drawn.</summary>
    public static bool IsOverGui(Vector2 screenPoint) => GuiSystem.Existing?.IsOverGui(screenPoint) ?? false;
}
