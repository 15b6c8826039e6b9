/*
 * Tests ready-made props: a sliding panel, a fan spun by passing pieces, a driver that reports
 * missing parts, and a spring ride pulled by a finger. Helpers build each prop from bare scene
 * objects, and the constructor adds a spot manager before each test. The tests then call
 * UpdateSlider, UpdateDriver or UpdateDragger themselves, so one call stands for one frame and
 * results can be worked out by hand. Velocities are distances or angles per frame.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Spots.Common;
using WendleTouch;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

public class CommonPropTests : PlaysetTest
{
    public CommonPropTests() => Make("Spots").AddComponent<SpotManager>();

    static SceneObject Sound(string name)
    {
        var obj = Make(name);
        var source = obj.AddComponent<AudioSource>();
        // The samples are all zero: the tests look at the player that is made and at its volume,
        // not at the sound.
        source.Clip = AudioClip.Create(name, new float[4800], 1, 48000);
        return obj;
    }

    /// <summary>
    /// Reads the players from the direct children of the audio manager. Without a manager the list
    /// is empty, so silent cases need no special handling.
    /// </summary>
    static List<AudioPlayer> Players()
        => AudioManager.Instance?.Transform.Children.Select(c => c.SceneObject.GetComponent<AudioPlayer>()).OfType<AudioPlayer>().ToList() ?? new();

    static SlidingPanel Panel(float x, float friction = 0f, float stiffness = 0.5f)
    {
        var panel = Make("Gate").AddComponent<SlidingPanel>();
        panel.Configure(SlidingPanel.Orientations.Horizontal, -2f, 2f, friction: friction, dragStiffness: stiffness);
        // Placed after Configure, between the stops at -2 and 2 that the tests below count on.
        panel.Moveable.LocalPosition = new Vector2(x, 0f);
        return panel;
    }

    /// <summary>
    /// Takes scene units, which Pixel turns into the screen position that a touch holds.
    /// </summary>
    Touch Finger(float x, float y) => new() { Position = Pixel(x, y), Timestamp = Clock.Time };

    [Theory]
    // range 0.5: factor 0.08 stays silent, 0.2 plays at a fifth of the volume
    [InlineData(1.98f, 0.04f, null)]
    [InlineData(1.95f, 0.1f, 0.2f)]
    public void A_panel_hits_its_stop_dead_and_sounds_by_impact_speed_once(float start, float speed, float? volume)
    {
        var panel = Panel(start);
        panel.SetSounds(Sound("Clack"), 0.5f, null, 0f);
        panel.SetVelocity(new Vector2(speed, 0f));

        // From 1.95 a step of 0.1 would reach 2.05, past the stop at 2, so the panel is set to 2
        // and its velocity cleared.
        panel.UpdateSlider();
        Assert.True(panel.IsStopped);
        Assert.Equal(2f, panel.Moveable.LocalPosition.X, 5);
        Assert.Equal(Vector2.Zero, panel.Moveable.LocalVelocity);
        var players = Players();
        if (volume is { } v) Assert.Equal(v, Assert.Single(players).Volume, 4);
        else Assert.Empty(players);

        // Pushed on against the stop it is put back but keeps its push, and no new impact sounds.
        panel.SetVelocity(new Vector2(0.3f, 0f));
        panel.UpdateSlider();
        panel.UpdateSlider();
        Assert.Equal(2f, panel.Moveable.LocalPosition.X, 5);
        Assert.Equal(0.3f, panel.Moveable.LocalVelocity.X, 5);
        // The player of the first impact is still counted, so 1 means the two later updates added
        // none.
        Assert.Equal(volume == null ? 0 : 1, Players().Count);
    }

    [Theory]
    // start, finger dx, dy, expected x: only the axis part of the drag counts; stopped at B it will not pass it
    [InlineData(0f, 0f, 2f, 0f)]
    [InlineData(0f, 1f, 2f, 0.5f)]
    [InlineData(2f, 1f, 0f, 2f)]
    public void Dragging_moves_a_panel_along_its_axis_only_and_within_its_stops(float start, float dx, float dy, float x)
    {
        var panel = Panel(start);
        // Set by hand, because the panel is placed at its stop here and did not slide into it.
        panel.IsStopped = start >= 2f;
        var touch = Finger(start, 0f);
        panel.Grabbable.Grab(Camera, touch);
        // The grabbable holds the same touch object, so changing its position after Grab acts as a
        // drag. With a stiffness of 0.5 the panel covers half the gap in one update: the finger
        // moves 1, the panel 0.5.
        touch.Position = Pixel(start + dx, dy);

        panel.UpdateSlider();

        Assert.Equal(x, panel.Moveable.LocalPosition.X, 4);
        Assert.Equal(0f, panel.Moveable.LocalPosition.Y, 5);
    }

    [Theory]
    // halfway the tie goes to B; nearer B it shoots toward A; the far distance × friction × (1 + tap strength)
    [InlineData(0f, 0.3f)]
    [InlineData(1f, -0.45f)]
    public void A_tap_flicks_the_panel_toward_its_farther_stop(float start, float velocity)
    {
        var panel = Panel(start, friction: 0.1f);
        var touch = Finger(start, 0f);
        panel.Grabbable.Grab(Camera, touch);
        // A release without movement counts as a tap. From 0 the far stop is 2 away and 2 × 0.1 ×
        // 1.5 = 0.3; from 1 the stop at -2 is 3 away and 3 × 0.1 × 1.5 = 0.45, leftward.
        panel.Grabbable.Release(touch);
        Assert.Equal(velocity, panel.Moveable.LocalVelocity.X, 4);
    }

    [Fact]
    public void Pushes_count_along_the_axis_by_mass_and_progress_stays_within_the_stops()
    {
        var panel = Panel(0f);
        panel.Configure(SlidingPanel.Orientations.Horizontal, -2f, 2f, mass: 2f);
        panel.ApplyForce(new Vector2(0f, -5f));
        Assert.Equal(Vector2.Zero, panel.Moveable.LocalVelocity);
        // The y part is dropped and x is divided by the mass: 4 / 2 = 2. The purely vertical push
        // before it left no velocity to add to.
        panel.ApplyForce(new Vector2(4f, -5f));
        Assert.Equal(new Vector2(2f, 0f), panel.Moveable.LocalVelocity);

        // Progress is (x + 2) / 4 held between 0 and 1, so 0 gives 0.5 and 3 still gives 1.
        foreach (var (x, progress) in new[] { (-2f, 0f), (2f, 1f), (3f, 1f), (-9f, 0f), (0f, 0.5f) })
        {
            panel.Moveable.LocalPosition = new Vector2(x, 0f);
            Assert.Equal(progress, panel.Progress, 5);
        }
    }

    static (SpinnerDriver Driver, Spinner Spinner, Socket Air) SpinnerRig(float friction = 0f)
    {
        var obj = Make("Pinwheel");
        var spinner = Make("Fan", obj).AddComponent<Spinner>();
        // An arm of length 1 lets the tests give radii directly in arm lengths.
        spinner.Rotatable!.LocalEndPoint = new Vector2(1f, 0f);
        var air = Make("Air").AddComponent<Socket>();
        var hand = Make("Hand").AddComponent<Socket>();
        // Nothing hands the spinner to the driver, so the fan has to be reachable from the
        // driver's object, and it is already there as a child when the driver is added.
        var driver = obj.AddComponent<SpinnerDriver>();
        driver.Configure(air, hand, friction);
        return (driver, spinner, air);
    }

    Moveable Flying(Socket air, Vector2 from, Vector2 to)
    {
        var piece = Make("Ball");
        piece.AddComponent<Layer>();
        var body = piece.AddComponent<Moveable>();
        piece.AddComponent<Socketable>();
        air.Attach(piece.AddComponent<WendlePlayset.Pieces.Piece>());
        // Set after the attach, so that cannot alter them. Position minus velocity gives back the
        // starting point, which describes a piece that flew from one point to the other in the
        // last frame.
        body.Position = to;
        body.Velocity = to - from;
        return body;
    }

    [Theory]
    // a quarter turn within the arm adds pi/2 per second of frame; at 1.5 arms half that; from twice the arm nothing
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 0f)]
    public void A_passing_piece_spins_the_fan_by_the_angle_it_sweeps_weakened_with_distance(float radius, float strength)
    {
        Host.Step();
        var (driver, spinner, air) = SpinnerRig();
        Flying(air, new Vector2(radius, 0f), new Vector2(0f, radius));

        driver.UpdateDriver();

        // At full strength this is a quarter turn times a frame of 1/60 second, about 0.0262. At
        // 1.5 arms it is half of that.
        Assert.Equal(MathF.PI / 2f / 60f * strength, spinner.Rotatable!.AngularVelocity, 5);
    }

    [Fact]
    public void The_spin_is_cut_to_its_top_speed_before_friction_and_angles_are_signed()
    {
        var (driver, spinner, _) = SpinnerRig(friction: 0.01f);
        spinner.Rotatable!.AngularVelocity = -1f;
        driver.UpdateDriver();
        // The order shows in the result: -1 is first cut to -15 degrees and then loses a
        // hundredth. Friction before the cut would have left the full -15 degrees.
        Assert.Equal(-15f * Rotatable.DegToRad * 0.99f, spinner.Rotatable.AngularVelocity, 5);

        // Turning from up to right is clockwise, hence the minus sign.
        Assert.Equal(-MathF.PI / 2f, SpinnerDriver.GetSignedAngle(new Vector2(0f, 1f), new Vector2(1f, 0f)), 5);
        Assert.Equal(0f, SpinnerDriver.GetSignedAngle(Vector2.Zero, new Vector2(1f, 0f)));
        // An arm of no length: no torque, never NaN.
        Assert.Equal(0f, SpinnerDriver.GetFalloff(Vector2.Zero, Vector2.Zero, 0f, 0f));
    }

    [Fact]
    public void A_driver_made_without_camera_or_sockets_says_each_once_in_order()
    {
        var obj = Make("Pinwheel");
        // Kept inactive while the parts are added, so the driver starts only at SetActive(true),
        // with the fan already in place.
        obj.SetActive(false);
        Make("Fan", obj).AddComponent<SpinningRotatable>();
        obj.AddComponent<SpinningRotatableDriver>();
        obj.SetActive(true);

        Assert.Equal(new[]
        {
            "SpinningRotatableDriver.Spindle.Camera is missing!", "SpinningRotatableDriver.AirSocket is missing!",
            "SpinningRotatableDriver.HandSocket is missing!",
        }, Warnings);
    }

    [Fact]
    public void A_spring_ride_pulls_toward_the_finger_only_within_its_reach_and_only_while_held()
    {
        // Builds a new seat on each call, so no run inherits the spin of an earlier one. The
        // finger starts on the tip of the upright arm and is then moved sideways.
        float Spin(float fingerX, bool release)
        {
            var seat = Make("Duck");
            var grab = seat.AddComponent<Grabbable>();
            var arm = seat.AddComponent<Rotatable>();
            arm.LocalEndPoint = new Vector2(0f, 1f);
            var ride = seat.AddComponent<SpringRideDragger>();
            ride.Configure(grab, arm, null, strength: 0.2f, damping: 0.2f, limit: 0.5f);
            var touch = Finger(0f, 1f);
            grab.Grab(Camera, touch);
            touch.Position = Pixel(fingerX, 1f);
            if (release) grab.Release(touch);
            ride.UpdateDragger();
            return arm.AngularVelocity;
        }

        float atLimit = Spin(0.5f, false);
        Assert.NotEqual(0f, atLimit);
        // Beyond the limit of 0.5 the pull stops growing, so a finger at 2 gives the same spin as
        // one at 0.5, while 0.3 gives a different one.
        Assert.Equal(atLimit, Spin(2f, false), 5);
        Assert.NotEqual(atLimit, Spin(0.3f, false));
        Assert.Equal(0f, Spin(2f, true));
    }
}
