/*
 * Checks that input injected through Host.NextInput reaches game code one frame at a time.
 * InputProbe turns what it reads in OnUpdate into one line of text, so a whole run can be compared
 * as a list of strings. The tests fill NextInput, call Host.Step and only then look at the probe
 * or at Engine.Input, since the step is what takes the snapshot.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

/// <summary>Reads the input snapshot in the update hook, as game code does.</summary>
public sealed class InputProbe : Behaviour
{
    public readonly List<string> Frames = new();

    protected override void OnUpdate()
    {
        // The invariant culture keeps the decimal point and digits the same on every machine, so
        // the text can be compared literally.
        var touches = string.Join(" ", Engine.Input.Touches.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}")));
        // Each group of three digits is down, held, up: 110 is the frame of the press, 010 a hold,
        // 001 the release.
        Frames.Add($"mouse {B(Engine.Input.GetMouseButtonDown(0))}{B(Engine.Input.GetMouseButton(0))}{B(Engine.Input.GetMouseButtonUp(0))}"
            + $" key {B(Engine.Input.GetKeyDown(KeyCode.Escape))}{B(Engine.Input.GetKey(KeyCode.Escape))}{B(Engine.Input.GetKeyUp(KeyCode.Escape))}"
            + $" touches [{touches}]");
    }

    static char B(bool b) => b ? '1' : '0';
}

public class InputFrameTests : WorldTest
{
    [Fact]
    public void Injected_buttons_keys_and_touches_give_edges_and_lists_frame_by_frame()
    {
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        // One idle frame on each side of the press shows that neither edge appears early or lasts
        // beyond its own frame.
        var held = new[] { false, true, true, false, false };
        for (int i = 0; i < held.Length; i++)
        {
            // Only the held state is injected; the down and up edges must come from comparing it
            // with the previous frame. Touch phases, in contrast, are supplied ready-made below.
            Host.NextInput.MouseButtons[0] = held[i];
            if (held[i]) Host.NextInput.KeysHeld.Add(KeyCode.Escape);
            else Host.NextInput.KeysHeld.Remove(KeyCode.Escape);
            Host.NextInput.Touches.Clear();
            if (i == 1) Host.NextInput.Touches.Add(new TouchPoint(7, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began));
            if (i == 2)
            {
                Host.NextInput.Touches.Add(new TouchPoint(7, new Vector2(12, 20), new Vector2(2, 0), TouchPhase.Moved));
                Host.NextInput.Touches.Add(new TouchPoint(3, new Vector2(50, 60), Vector2.Zero, TouchPhase.Began));
            }
            if (i == 3) Host.NextInput.Touches.Add(new TouchPoint(7, new Vector2(12, 20), Vector2.Zero, TouchPhase.Ended));
            Host.Step();
        }

        Assert.Equal(new[]
        {
            "mouse 000 key 000 touches []",
            "mouse 110 key 110 touches [7:Began@10,20]",
            "mouse 010 key 010 touches [7:Moved@12,20 3:Began@50,60]",
            "mouse 001 key 001 touches [7:Ended@12,20]",
            "mouse 000 key 000 touches []",
        }, probe.Frames);
    }

    [Fact]
    public void Acceleration_and_mouse_position_come_from_the_snapshot_taken_at_the_frame_start()
    {
        Host.NextInput.Acceleration = new Vector3(3, 0, -1);
        Host.NextInput.MousePosition = new Vector2(100, 5);
        Assert.Equal(new Vector3(0, 0, -1), Engine.Input.Acceleration); // nothing is read before a frame
        Host.Step();
        Assert.Equal(new Vector3(3, 0, -1), Engine.Input.Acceleration);
        Assert.Equal(new Vector3(100, 5, 0), Engine.Input.MousePosition);
    }
}
