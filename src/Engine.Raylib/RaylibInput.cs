using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Reads the window's keyboard and mouse into the engine's input state. The mouse is the pointer.</summary>
internal sealed class RaylibInput : IInputSource
{
    readonly StringBuilder m_Typed = new();

    public void Poll(InputState state)
    {
        state.KeysHeld.Clear();
        foreach (var (key, code) in KeyMap.Pairs)
            if (RL.Raylib.IsKeyDown(key)) state.KeysHeld.Add(code);

        // Raylib measures from the top left; the engine from the bottom left.
        var mouse = RL.Raylib.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, Screen.Height - mouse.Y);
        state.MouseScroll = RL.Raylib.GetMouseWheelMoveV();
        SetButton(state, 0, RL.MouseButton.Left, KeyCode.Mouse0);
        SetButton(state, 1, RL.MouseButton.Right, KeyCode.Mouse1);
        SetButton(state, 2, RL.MouseButton.Middle, KeyCode.Mouse2);
        state.Touches.Clear();

        m_Typed.Clear();
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) m_Typed.Append(char.ConvertFromUtf32(c));
        state.TypedText = m_Typed.Length == 0 ? "" : m_Typed.ToString();
    }

    static void SetButton(InputState state, int index, RL.MouseButton button, KeyCode code)
    {
        bool down = RL.Raylib.IsMouseButtonDown(button);
        state.MouseButtons[index] = down;
        if (down) state.KeysHeld.Add(code);
    }
}
