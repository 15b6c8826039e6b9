/*
 * Draws a window of controls in immediate mode. Each control is given its current value and
 * returns the new one, so the fields carry the state from one OnGui call to the next.
 */
using Engine;

namespace Dwellton.Content.Placeholder;

/// <summary>The immediate GUI of the UI check scene: a window of laid-out controls.</summary>
public sealed class UiCheckGui : Behaviour, IGuiHandler
{
    Rect m_Window = UiCheckScene.Window;
    bool m_Sound = true;
    float m_Volume = 0.6f;
    int m_Mode;
    int m_Presses;

    static readonly string[] s_Modes = { "Day", "Night", "Rain" };

    public void OnGui()
    {
        // The returned rectangle is stored because a drag would otherwise be lost at the next
        // call.
        m_Window = Gui.Window(1, m_Window, DrawWindow, "Immediate GUI");
    }

    void DrawWindow(int id)
    {
        GuiLayout.Label($"Frame {Clock.FrameCount}");
        if (GuiLayout.Button($"A GUI button ({m_Presses})", GuiLayout.Height(40))) m_Presses++;
        m_Sound = GuiLayout.Toggle(m_Sound, "Sound");
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Volume", GuiLayout.Width(80));
        m_Volume = GuiLayout.HorizontalSlider(m_Volume, 0f, 1f);
        GuiLayout.EndHorizontal();
        m_Mode = GuiLayout.SelectionGrid(m_Mode, s_Modes, 3);
        // Only the top 20 pixels drag the window; the width of 10000 far exceeds its initial 400,
        // so the strip spans it.
        Gui.DragWindow(new Rect(0, 0, 10000, 20));
    }
}
