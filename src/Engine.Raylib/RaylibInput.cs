using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Reads the window's keyboard, mouse and touch screen into the engine's input state. The mouse is the pointer;
/// number keys 2–5 add that many simulated fingers around it, F8 shakes the device, F11 toggles full screen.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    // Simulated fingers get ids well clear of the touch screen's own.
    const int SimulatedFingerBase = 100;

    readonly StringBuilder m_Typed = new();
    readonly TouchTracker m_Touches = new();
    readonly SimulatedFingers m_Fingers = new(SimulatedFingerBase);
    readonly ShakeSimulator m_Shake = new();
    bool m_WasFocused = true;

    public void Poll(InputState state)
    {
        float dt = RL.Raylib.GetFrameTime();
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

        bool focused = RL.Raylib.IsWindowFocused();
        if (m_WasFocused && !focused)
        {
            m_Touches.CancelAll();
            m_Fingers.CancelAll();
        }
        m_WasFocused = focused;

        ReadTouchScreen(state, dt);

        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11)) Screen.FullScreen = !Screen.FullScreen;
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F8)) m_Shake.Start();
        state.Acceleration = m_Shake.Update(dt);
        m_Fingers.Apply(state, dt);

        m_Typed.Clear();
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) m_Typed.Append(char.ConvertFromUtf32(c));
        state.TypedText = m_Typed.Length == 0 ? "" : m_Typed.ToString();
    }

    void ReadTouchScreen(InputState state, float dt)
    {
        state.Touches.Clear();
        m_Touches.BeginFrame();
        int count = RL.Raylib.GetTouchPointCount();
        // The desktop backend reports a held left button as touch point 0; that is the mouse, not a finger.
        bool mouseEcho = count == 1 && RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        if (!mouseEcho)
            for (int i = 0; i < count; i++)
            {
                var p = RL.Raylib.GetTouchPosition(i);
                m_Touches.Report(RL.Raylib.GetTouchPointId(i), new Vector2(p.X, Screen.Height - p.Y));
            }
        m_Touches.EndFrame(dt);
        state.Touches.AddRange(m_Touches.Touches);
    }

    static void SetButton(InputState state, int index, RL.MouseButton button, KeyCode code)
    {
        bool down = RL.Raylib.IsMouseButtonDown(button);
        state.MouseButtons[index] = down;
        if (down) state.KeysHeld.Add(code);
    }
}
