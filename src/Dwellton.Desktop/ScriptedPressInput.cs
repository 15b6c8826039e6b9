using System.Numerics;
using Engine;

namespace Dwellton.Desktop;

/// <summary>
/// The window's input with scripted presses laid over it: during a one-finger press the mouse is there and its
/// button is down; during a press of several fingers those fingers touch the screen around the position.
/// </summary>
public sealed class ScriptedPressInput : IInputSource
{
    // Apart from the window's own touch and simulated finger ids.
    const int FirstFingerId = 300;

    readonly IInputSource m_Window;
    readonly IReadOnlyList<ScriptedPress> m_Presses;
    readonly SimulatedFingers m_Fingers = new(FirstFingerId);
    int m_Frame;
    int m_Next;
    Vector2? m_Pointer; // where the last press left the pointer

    public ScriptedPressInput(IInputSource window, IReadOnlyList<ScriptedPress> presses)
    {
        m_Window = window;
        m_Presses = presses;
    }

    public void Poll(InputState state)
    {
        m_Window.Poll(state);
        m_Frame++;
        while (m_Next < m_Presses.Count && m_Presses[m_Next].LastFrame < m_Frame) m_Next++;
        var press = m_Next < m_Presses.Count && m_Presses[m_Next].Covers(m_Frame) ? m_Presses[m_Next] : null;
        // The engine measures from the bottom left.
        Vector2 at = default;
        if (press != null)
        {
            var p = press.PositionAt(m_Frame);
            at = new Vector2(p.X, Screen.Height - p.Y);
            m_Pointer = at;
        }
        // The pointer stays where the script put it, so a release happens over what was pressed.
        if (m_Pointer is { } pointer) state.MousePosition = pointer;
        int fingers = press is { Fingers: > 1 } ? press.Fingers : 0;
        // Fingers of an ended press still need the update that lifts them.
        if (fingers > 0 || m_Fingers.Count > 0 || m_Fingers.Touches.Count > 0)
        {
            m_Fingers.Update(fingers > 0 ? at : state.MousePosition, fingers, Clock.UnscaledDeltaTime);
            state.Touches.AddRange(m_Fingers.Touches);
        }
        if (press is { Fingers: 1 })
        {
            state.MouseButtons[0] = true;
            state.KeysHeld.Add(KeyCode.Mouse0);
        }
    }
}
