using System.Numerics;
using Engine;

namespace Dwellton.Desktop;

/// <summary>The window's input with a scripted press laid over it: during the press the mouse is there and its button is down.</summary>
internal sealed class ScriptedPressInput : IInputSource
{
    readonly IInputSource m_Window;
    readonly ScriptedPress m_Press;
    int m_Frame;

    public ScriptedPressInput(IInputSource window, ScriptedPress press)
    {
        m_Window = window;
        m_Press = press;
    }

    public void Poll(InputState state)
    {
        m_Window.Poll(state);
        m_Frame++;
        if (!m_Press.Covers(m_Frame)) return;
        // The engine measures from the bottom left.
        state.MousePosition = new Vector2(m_Press.X, Screen.Height - m_Press.Y);
        state.MouseButtons[0] = true;
        state.KeysHeld.Add(KeyCode.Mouse0);
    }
}
