/*
 * Polls a scripted input source frame by frame without a window and compares the state it leaves
 * with one expected line a frame. Frames wraps an Idle source in a ScriptedPressInput and polls it
 * into a single InputState, so whatever a poll leaves untouched carries over to the next frame.
 * The engine host lives as long as the test object and is disposed with it.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Desktop.Tests;

public sealed class ScriptedPressInputTests : IDisposable
{
    readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    sealed class Idle : IInputSource
    {
        /// <summary>Where the window's own pointer is; null leaves the position alone.</summary>
        public Vector2? Pointer;

        public void Poll(InputState state)
        {
            // With no Pointer the last position stays, which is why the first test still reads
            // 10,20 in frame 3, after the release.
            if (Pointer is { } p) state.MousePosition = p;
            state.Touches.Clear();
            state.MouseButtons[0] = false;
            state.KeysHeld.Clear();
        }
    }

    /// <summary>What the engine would see in each frame: the mouse button, the pointer (top-left pixels) and the fingers.</summary>
    static List<string> Frames(int count, params ScriptedPress[] presses) => Frames(new Idle(), count, presses);

    static List<string> Frames(Idle window, int count, params ScriptedPress[] presses)
    {
        var input = new ScriptedPressInput(window, presses);
        var state = new InputState();
        var seen = new List<string>();
        // Frames count from 1 but the list from 0, so a press starting at frame 2 first shows in
        // seen[1].
        for (int frame = 1; frame <= count; frame++)
        {
            input.Poll(state);
            var p = state.MousePosition;
            string fingers = string.Join(" ", state.Touches.Select(t => t.Phase.ToString()[0]));
            // The state measures y from the bottom, so an untouched 0,0 prints as 0,720 on the
            // 720-high screen.
            seen.Add($"{(state.MouseButtons[0] ? "down" : "up")} {p.X:0},{Screen.Height - p.Y:0} [{fingers}]");
        }
        return seen;
    }

    [Fact]
    public void Presses_follow_one_another_in_frame_order_and_a_drag_moves_the_pointer()
    {
        // The drag runs over frames 4 to 6, so frame 5 is halfway from 0,0 to 20,40, at 10,20.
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

    [Fact]
    public void A_press_is_released_where_it_was_even_when_the_window_pointer_is_elsewhere()
    {
        // The window's pointer sits at 640,360 (bottom-left 640,360 is top-left 640,360 on the 720-high screen).
        var seen = Frames(new Idle { Pointer = new Vector2(640, 360) }, 4, new ScriptedPress(40, 40, 2, 3));
        Assert.Equal(new[] { "up 640,360 []", "down 40,40 []", "down 40,40 []", "up 40,40 []" }, seen);
    }
}
