/*
 * Tests a thrown object's flight: ThrowPath shapes a BezierRenderer's controls into an arc,
 * SA_ThrowPathUpdater moves a transform along it, and SF_PathComplete reports the arrival. Make
 * wires these together with a Stepper that runs the updater once per frame, so Host.Step advances
 * the flight by 1/60 s times the speed. Progress runs from 0 to 1 in CurrentTime and is shared by
 * the updater and the flag.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils.Tests;

public class ThrowPathTests : IDisposable
{
    readonly HeadlessHost Host = new(deltaTime: 1f / 60f);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The updater moves the flyer only when Run is called, so this component stands in for a state
    /// machine and calls it every frame.
    /// </summary>
    sealed class Stepper : Behaviour
    {
        public SA_ThrowPathUpdater? Updater;
        protected override void OnUpdate() => Updater!.Run();
    }

    public sealed record Rig(ThrowPath Path, SA_ThrowPathUpdater Updater, SF_PathComplete Flag, Transform Flyer);

    static Rig Make(Vector3 from, Vector3 to, float speed = 1f)
    {
        var pathObject = new SceneObject("path");
        pathObject.Transform.Position = new Vector3(4f, 4f, 0f); // laying the arc puts it at the origin
        var ribbon = pathObject.AddComponent<BezierRenderer>();
        ribbon.Reset();
        ribbon.Update = BezierRenderer.UpdateMode.Manual;
        var path = pathObject.AddComponent<ThrowPath>();
        path.Bezier = ribbon;
        path.Initialize(from, to);

        var flyer = new SceneObject("toy");
        // Starts at depth 3 while the arcs lie at depth 0, so a flight that overwrote z would be
        // noticed.
        flyer.Transform.Position = new Vector3(0f, 0f, 3f);
        var machine = new SceneObject("machine");
        var updater = machine.AddComponent<SA_ThrowPathUpdater>();
        updater.ThrowPath = path;
        updater.MoveTransform = flyer.Transform;
        updater.Speed = speed;
        var flag = machine.AddComponent<SF_PathComplete>();
        flag.ThrowPath = updater;
        machine.AddComponent<Stepper>().Updater = updater;
        return new Rig(path, updater, flag, flyer.Transform);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    public void The_flight_takes_one_second_over_the_speed(float speed, int frames)
    {
        var rig = Make(new Vector3(-2f, 0f, 0f), new Vector3(2f, 1f, 0f), speed);
        Host.Step(1);
        Assert.Equal(speed / 60f, rig.Updater.CurrentTime, 4);
        // At speed 1 this makes 58 of 60 frames, so the flag must still be off. The next three
        // make 61, one more than needed, which leaves room for rounding in the summed frame times.
        Host.Step(frames - 3);
        Assert.False(rig.Flag.IsActive);
        Host.Step(3);
        Assert.True(rig.Flag.IsActive);
        Assert.Equal(1f, rig.Updater.CurrentTime);
        // on the end point, the flyer's own depth kept
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 3f), rig.Flyer.Position) < 1e-4f);
        // Further frames after the arrival must neither carry the flyer past the end nor start the
        // flight again.
        Host.Step(5);
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 3f), rig.Flyer.Position) < 1e-4f);
    }

    [Fact]
    public void The_arc_tops_out_at_three_quarters_of_the_lift_above_the_chords_middle()
    {
        // The lift varies from arc to arc, so the limits are tried on 20 of them.
        for (int i = 0; i < 20; i++)
        {
            var rig = Make(new Vector3(-3f, 1f, 0f), new Vector3(5f, -1f, 0f));
            Assert.Equal(Vector3.Zero, rig.Path.Transform.Position);
            var top = rig.Path.GetPositionAtPercent(0.5f);
            Assert.Equal(1f, top.X, 4);
            // At t = 0.5 a cubic curve weighs each inner control by 3/8, so a lift on both raises
            // the middle by 6/8 of it. The chord's middle is at y = 0, which puts the top between
            // 0.75 * 0.43 and 0.75 * 1.
            Assert.InRange(top.Y, 0.75f * 0.43f - 1e-4f, 0.75f + 1e-4f);
            // Recovers the lift from the start control, which sits above the point a quarter along
            // the chord: from y = 1 to -1 that point is at 1 - 0.25 * 2 = 0.5.
            var lift = rig.Path.Bezier!.StartControl!.Position.Y - (1f - 0.25f * 2f);
            Assert.Equal(0.75f * lift, top.Y, 4);
        }
    }

    /// <summary>
    /// A chord of length 0 has no direction, yet the lift must still go straight up, with x
    /// unchanged and no NaN.
    /// </summary>
    [Fact]
    public void A_throw_to_the_same_point_rises_straight_up_and_falls_back()
    {
        var at = new Vector3(1f, 2f, 0f);
        var rig = Make(at, at);
        var top = rig.Path.GetPositionAtPercent(0.5f);
        Assert.Equal(at.X, top.X, 5);
        Assert.True(top.Y > at.Y);
        Assert.True(Vector3.Distance(at, rig.Path.GetPositionAtPercent(1f)) < 1e-5f);
    }

    [Fact]
    public void Aiming_turns_the_down_side_along_the_flight()
    {
        var rig = Make(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f));
        rig.Updater.AimAtMovementDirection = true;
        // Thirty frames of 1/60 s at speed 1 bring the flight to t = 0.5, the top of an arc whose
        // ends are equally high.
        Host.Step(30);
        // at the top of the arc the flight is level, to +x: down points to +x
        var down = -rig.Flyer.Up;
        Assert.True(down.X > 0.99f, $"down is {down}");
    }

    [Fact]
    public void A_zero_look_ahead_keeps_the_rotation()
    {
        var rig = Make(Vector3.Zero, Vector3.Zero);
        // Make has already laid an arc with the default heights, so it is laid again with no lift.
        // All four controls then coincide and looking ahead gives a zero vector, which holds no
        // direction to turn to.
        rig.Path.HeightToMin = rig.Path.HeightToMax = 0f;
        rig.Path.Initialize(Vector3.Zero, Vector3.Zero);
        rig.Updater.AimAtMovementDirection = true;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        rig.Flyer.Rotation = turned;
        Host.Step(3);
        Assert.Equal(turned, rig.Flyer.Rotation);
    }

    [Fact]
    public void Switching_the_updater_on_restarts_the_flight_and_a_new_arc_gets_a_new_lift()
    {
        var rig = Make(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f));
        Host.Step(20);
        Assert.True(rig.Updater.CurrentTime > 0.3f);
        rig.Updater.Enabled = false;
        // No frame runs between switching on and the check, so the reset to 0 must come from
        // enabling itself and not from the next Run.
        rig.Updater.Enabled = true;
        Assert.Equal(0f, rig.Updater.CurrentTime);

        var lifts = new HashSet<float>();
        for (int i = 0; i < 5; i++)
        {
            rig.Path.Initialize(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f));
            lifts.Add(rig.Path.Bezier!.StartControl!.Position.Y);
        }
        // Five lifts need not all differ; two different values are enough to show that Initialize
        // draws again.
        Assert.True(lifts.Count > 1);
    }

    /// <summary>
    /// Each case cuts one link of the chain from updater to path, renderer and end point, after
    /// Make has laid a valid arc.
    /// </summary>
    public static TheoryData<string, Action<Rig>> BrokenCases => new()
    {
        { "no path", r => r.Updater.ThrowPath = null },
        { "a path without a renderer", r => r.Path.Bezier = null },
        { "a renderer without its end", r => r.Path.Bezier!.EndPoint = null },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_path_does_nothing(string reason, Action<Rig> spoil)
    {
        var rig = Make(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f));
        spoil(rig);
        Host.Step(10);
        // A working path would have moved the flyer away from x = 0, so its starting position
        // shows that no step was applied.
        Assert.Equal(new Vector3(0f, 0f, 3f), rig.Flyer.Position);
        Assert.False(rig.Flag.IsActive, reason);
    }
}
