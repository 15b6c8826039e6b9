/*
 * Checks SimulatedFingers, which stands several touches on a circle around the mouse pointer. Most
 * tests call Update with a pointer, a finger count and a frame time, then read Touches; each call
 * is compared with the one before to give the phases. One test goes the whole way instead: Apply
 * reads the keys and pointer from the window state and adds its touches there, and Host.Step hands
 * them to the game.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class SimulatedFingersTests : WorldTest
{
    /// <summary>
    /// Only 2 to 5 ask for fingers: 1 and 6 give 0. With several keys held the larger number wins,
    /// so 2 and 4 together give 4.
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], 0)]
    [InlineData(new[] { KeyCode.Alpha1 }, 0)]
    [InlineData(new[] { KeyCode.Alpha2 }, 2)]
    [InlineData(new[] { KeyCode.Keypad3 }, 3)]
    [InlineData(new[] { KeyCode.Alpha5 }, 5)]
    [InlineData(new[] { KeyCode.Alpha2, KeyCode.Alpha4 }, 4)]
    [InlineData(new[] { KeyCode.Alpha6 }, 0)]
    public void Held_number_keys_ask_for_that_many_fingers(KeyCode[] held, int expected)
    {
        Assert.Equal(expected, SimulatedFingers.CountFromKeys(new HashSet<KeyCode>(held)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Fingers_sit_apart_on_a_circle_around_the_pointer(int count)
    {
        var offsets = Enumerable.Range(0, count).Select(i => SimulatedFingers.Offset(i, count, 40f)).ToArray();
        Assert.All(offsets, o => Assert.Equal(40f, o.Length(), 3));
        Assert.True(offsets.Aggregate(Vector2.Zero, (a, b) => a + b).Length() < 1e-3f); // centred on the pointer
        // Neighbours are closest with five fingers, about 2 * 40 * sin(36°) = 47 apart, so 20
        // leaves ample room while still catching fingers that coincide.
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
                Assert.True(Vector2.Distance(offsets[i], offsets[j]) > 20f);
    }

    [Fact]
    public void Fingers_begin_move_with_the_pointer_change_count_and_lift()
    {
        var fingers = new SimulatedFingers(firstFingerId: 10) { Radius = 40f };
        // Changing the count spreads the circle anew, so a finger can move under a still pointer:
        // going from 2 to 3, finger 11 leaves (150,100) for (130,65.36), while finger 10 keeps its
        // place at the left. Lifted fingers end where they last were and are gone one update
        // later.
        var steps = new (Vector2 Pointer, int Count, string Expected)[]
        {
            (new(100, 100), 2, "10:Began@60,100 11:Began@140,100"),
            (new(110, 100), 2, "10:Moved@70,100 11:Moved@150,100"),
            (new(110, 100), 2, "10:Stationary@70,100 11:Stationary@150,100"),
            (new(110, 100), 3, "10:Stationary@70,100 11:Moved@130,65.36 12:Began@130,134.64"),
            (new(110, 100), 0, "10:Ended@70,100 11:Ended@130,65.36 12:Ended@130,134.64"),
            (new(110, 100), 0, ""),
        };
        foreach (var (pointer, count, expected) in steps)
        {
            fingers.Update(pointer, count, 1f / 60f);
            Assert.Equal(expected, string.Join(" ", fingers.Touches.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.FingerId}:{t.Phase}@{t.Position.X:0.##},{t.Position.Y:0.##}"))));
        }
    }

    [Fact]
    public void Moved_fingers_carry_the_pointer_delta()
    {
        var fingers = new SimulatedFingers();
        fingers.Update(new Vector2(0, 0), 3, 0.1f);
        fingers.Update(new Vector2(7, -2), 3, 0.1f);
        Assert.All(fingers.Touches, t => Assert.Equal(new Vector2(7, -2), t.DeltaPosition));
    }

    [Fact]
    public void Applied_to_the_window_state_the_fingers_reach_the_game_after_real_touches()
    {
        // Ids start at 100 so that they cannot collide with the real touch, which has id 0.
        var fingers = new SimulatedFingers(firstFingerId: 100);
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        var state = Host.NextInput;
        state.Touches.Add(new TouchPoint(0, new Vector2(1, 1), Vector2.Zero, TouchPhase.Stationary));
        state.MousePosition = new Vector2(200, 200);
        state.KeysHeld.Add(KeyCode.Alpha2);
        fingers.Apply(state, 1f / 60f);
        Host.Step();

        Assert.Equal(3, Engine.Input.TouchCount);
        Assert.Equal(new[] { 0, 100, 101 }, Engine.Input.Touches.Select(t => t.FingerId));
        Assert.Contains("100:Began@160,200 101:Began@240,200", probe.Frames[0]);
    }

    [Fact]
    public void Cancel_gives_cancelled_fingers_once()
    {
        var fingers = new SimulatedFingers();
        fingers.Update(Vector2.Zero, 2, 0.1f);
        fingers.CancelAll();
        // Two fingers are still asked for here, yet this update reports just the cancelled ones;
        // new fingers begin in the next.
        fingers.Update(Vector2.Zero, 2, 0.1f);
        Assert.All(fingers.Touches, t => Assert.Equal(TouchPhase.Cancelled, t.Phase));
        fingers.Update(Vector2.Zero, 2, 0.1f);
        Assert.All(fingers.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
    }
}
