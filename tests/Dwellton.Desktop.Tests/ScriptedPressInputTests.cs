using System.Numerics;
using Engine;

namespace Dwellton.Desktop.Tests;

public sealed class ScriptedPressInputTests : IDisposable
{
    readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    sealed class Idle : IInputSource
    {
        public void Poll(InputState state)
        {
            state.Touches.Clear();
            state.MouseButtons[0] = false;
            state.KeysHeld.Clear();
        }
    }

    /// <summary>What the engine would see in each frame: the mouse button, the pointer (top-left pixels) and the fingers.</summary>
    static List<string> Frames(int count, params ScriptedPress[] presses)
    {
        var input = new ScriptedPressInput(new Idle(), presses);
        var state = new InputState();
        var seen = new List<string>();
        for (int frame = 1; frame <= count; frame++)
        {
            input.Poll(state);
            var p = state.MousePosition;
            string fingers = string.Join(" ", state.Touches.Select(t => t.Phase.ToString()[0]));
            seen.Add($"{(state.MouseButtons[0] ? "down" : "up")} {p.X:0},{Screen.Height - p.Y:0} [{fingers}]");
        }
        return seen;
    }

    [Fact]
    public void Presses_follow_one_another_in_frame_order_and_a_drag_moves_the_pointer()
    {
        var seen = Frames(6, new ScriptedPress(10, 20, 1, 2), new ScriptedPress(0, 0, 4, 6, 1, 20, 40));
        Assert.Equal(new[] { "down 10,20 []", "down 10,20 []", "up 10,20 []", "down 0,0 []", "down 10,20 []", "down 20,40 []" }, seen);
    }

    [Fact]
    public void A_press_of_several_fingers_touches_without_the_mouse_and_lifts_them_after()
    {
        var seen = Frames(5, new ScriptedPress(300, 200, 2, 3, 3));
        Assert.Equal("up 0,720 []", seen[0]);
        Assert.Equal("up 300,200 [B B B]", seen[1]);
        Assert.Matches(@"^up 300,200 \[[SM] [SM] [SM]\]$", seen[2]);
        Assert.Equal("up 300,200 [E E E]", seen[3]);
        Assert.Equal("up 300,200 []", seen[4]);
    }
}
