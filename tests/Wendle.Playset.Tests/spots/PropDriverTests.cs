/*
 * Checks drivers that move props along periodic waves, and toggles that switch a prop between its
 * child objects. The wave tests call UpdateDriver once per counted frame and compare the body with
 * the wave's value. Toggles are stepped directly, by a turning arm while the host runs frames, or
 * by pieces arriving at and leaving a hook. MakeToggle builds a toggle with a chosen number of
 * children.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Spots.PeriodicMotion;
using WendlePlayset.Toggles;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

public class PropDriverTests : PlaysetTest
{
    public PropDriverTests() => Make("Spots").AddComponent<SpotManager>();

    [Theory]
    // Amplitude 0.5, one cycle per 120 frames: the top at frame 30, back at the base at 60; counting down mirrors it.
    [InlineData(false, 30, 0.5f)]
    [InlineData(false, 60, 0f)]
    [InlineData(true, 30, -0.5f)]
    public void A_bob_follows_its_wave_of_the_frame_count_and_cancels_sideways_drift(bool countDown, int frames, float height)
    {
        var body = Body("Bee", null, 2f, 1f);
        var bob = body.SceneObject.AddComponent<PeriodicBobDriver>();
        bob.BobWave = new SineWave(0.5f, 1f, 0f);
        bob.EnableBob(countDown);
        body.LocalVelocity = new Vector2(0.3f, 0f);

        // The first call uses frame 0, so frames + 1 calls are needed to reach the wave's value at
        // the given frame. The counter then stands one further on: 31 after the row for frame 30.
        for (int i = 0; i <= frames; i++) bob.UpdateDriver();

        Assert.Equal(2f, body.LocalPosition.X, 4);
        Assert.Equal(1f + height, body.LocalPosition.Y, 3);
        Assert.Equal(countDown ? -(frames + 1) : frames + 1, bob.FrameCount);
    }

    [Fact]
    public void Rotation_and_stretch_waves_set_their_bodies_outright()
    {
        var arm = Make("Flower").AddComponent<Rotatable>();
        var sway = arm.SceneObject.AddComponent<PeriodicRotationDriver>();
        // The offset of a quarter cycle puts the sine at its peak on the first update, so the arm
        // reads the full 10 degrees at once.
        sway.RotationWave = new SineWave(10f, 2f, 0.25f);
        sway.UpdateDriver();
        Assert.Equal(10f, arm.Degrees, 3);

        var jelly = Make("Jelly").AddComponent<Stretchable>();
        // Set before the stretch is enabled, as this is the base the wave is added to: 1.2 + 0.1 =
        // 1.3 at the peak on frame 30. Reset goes back to it.
        jelly.StretchScale = 1.2f;
        var pulse = jelly.SceneObject.AddComponent<PeriodicStretchDriver>();
        pulse.SetAmplitude(0.1f);
        pulse.SetFrequency(1f);
        pulse.EnableStretch(false);
        for (int i = 0; i <= 30; i++) pulse.UpdateDriver();
        Assert.Equal(1.3f, jelly.StretchScale, 3);
        pulse.Reset();
        Assert.Equal(1.2f, jelly.StretchScale, 5);
    }

    static Toggle MakeToggle(int children, Toggle.Modes mode = Toggle.Modes.Cycle)
    {
        var obj = Make("Lamp");
        for (int i = 0; i < children; i++) Make($"State{i}", obj);
        var toggle = obj.AddComponent<Toggle>();
        toggle.Mode = mode;
        return toggle;
    }

    /// <summary>
    /// Gives one digit per child in order, so "010" means that just the middle one of three is
    /// active.
    /// </summary>
    static string Shown(Toggle toggle)
        => string.Join("", Enumerable.Range(0, toggle.ChildCount).Select(i => toggle.Transform.GetChild(i).SceneObject.ActiveSelf ? "1" : "0"));

    [Fact]
    public void Toggles_cycle_alternate_and_ignore_a_step_with_too_few_children()
    {
        var cycle = MakeToggle(3);
        Host.Step();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { cycle.ToggleNext(); seen.Add(cycle.ActiveIndex); }
        // The toggle starts at child 0, so the first step already shows 1, and the step after 2
        // wraps to 0.
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        Assert.Equal("010", Shown(cycle));

        // With two children and no repeats, the random mode can only alternate, so the result is
        // certain without a fixed seed.
        var pair = MakeToggle(2, Toggle.Modes.Random);
        Host.Step();
        int before = pair.ActiveIndex;
        pair.ToggleNext();
        Assert.NotEqual(before, pair.ActiveIndex);
        pair.ToggleNext();
        Assert.Equal(before, pair.ActiveIndex);

        var single = MakeToggle(1, Toggle.Modes.Random);
        Host.Step();
        single.ToggleNext();
        Assert.Equal(0, single.ActiveIndex);
        // Avoiding a repeat with one child cannot succeed: the active one is given back instead of searching for ever.
        Assert.Equal(0, single.RandomChild(true));
        // There is nothing to switch with no children. The check is that the call returns without
        // throwing.
        MakeToggle(0).ToggleNext();
    }

    [Theory]
    [InlineData(45.5f, false)]
    [InlineData(90.4f, true)]
    [InlineData(-90f, true)]
    [InlineData(-89.5f, false)]
    public void A_turning_arm_steps_its_toggle_at_multiples_of_the_interval(float degrees, bool steps)
    {
        var toggle = MakeToggle(3);
        var arm = Make("Arm").AddComponent<Rotatable>();
        var trigger = arm.SceneObject.AddComponent<ToggleWithRotation>();
        trigger.Toggle = toggle;
        trigger.Rotatable = arm;
        trigger.RotationInterval = 90f;
        // 90.4 is 0.4 past a multiple of 90 and steps, -89.5 is 0.5 away from one and does not,
        // and -90 shows that negative multiples count too.
        arm.Degrees = degrees;
        Host.Step(4);
        // Resting in the window steps once, not once a frame.
        Assert.Equal(steps ? 1 : 0, toggle.ActiveIndex);
    }

    [Fact]
    public void A_hook_toggle_steps_on_each_arrival_and_departure()
    {
        var toggle = MakeToggle(2);
        var hookObj = Make("Hook");
        hookObj.AddComponent<Layer>();
        var hook = hookObj.AddComponent<Socket>();
        var trigger = hookObj.AddComponent<ToggleOnAttachAndDetach>();
        trigger.Toggle = toggle;
        trigger.Socket = hook;
        // The trigger was enabled when added, before it had a toggle or a socket. Switching it off
        // and on lets it start listening with both in place.
        trigger.Enabled = false;
        trigger.Enabled = true;
        Host.Step();
        var piece = PieceTests.MakePiece("Block", "block");
        hook.Attach(piece);
        Assert.Equal(1, toggle.ActiveIndex);
        hook.Detach(piece);
        // With two children the second step wraps from 1 to 0, so a departure advances the toggle
        // just as an arrival does.
        Assert.Equal(0, toggle.ActiveIndex);
    }
}
