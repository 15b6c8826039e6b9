/*
 * Checks the rig pass and what hangs on it: RigManager runs the rigs, each RigDriver runs its part
 * drivers by priority, and those step springs, docks, anchors and wings. StepRecorder is a part
 * driver that logs its turn, and Pass clears that log, runs one pass and returns the order. A
 * RigManager must exist before a rig is enabled, or the rig is not run. The anchor, reactor and
 * flapper tests skip the pass and call one component directly, so their numbers can be worked out
 * by hand.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Bird;
using Xunit;

namespace WendlePlayset.Tests.Rigs;

/// <summary>A part step that writes its name to a shared list, and may run an action inside the pass.</summary>
public sealed class StepRecorder : Behaviour, IPartDriver
{
    public List<string>? Steps;
    public Action? During;
    int m_Priority;
    RigDriver? m_Rig;

    public int DriverPriority
    {
        get => m_Priority;
        // The rig orders its drivers by priority, so the recorder is taken out under the old value
        // and put back under the new one. A disabled recorder is not put back; OnEnable does that
        // later, with the priority stored here.
        set
        {
            m_Rig?.Remove(this);
            m_Priority = value;
            if (IsActiveAndEnabled) m_Rig?.Add(this);
        }
    }

    public void UpdateDriver()
    {
        // The name is logged before the action runs, so a change made by During cannot remove the
        // step that makes it.
        Steps?.Add(Name);
        During?.Invoke();
    }

    protected override void OnEnable()
    {
        // The rig is looked up once and kept, so removal goes to the same rig that it was added
        // to. With no rig above, m_Rig stays null and the recorder is not run.
        m_Rig ??= GetComponentInParent<RigDriver>();
        m_Rig?.Add(this);
    }

    protected override void OnDisable() => m_Rig?.Remove(this);
}

public class RigTests : PlaysetTest
{
    readonly List<string> m_Steps = new();

    StepRecorder Recorder(SceneObject rig, string name, int priority)
    {
        // AddComponent already enables the recorder at priority 0; setting DriverPriority below
        // then moves it to its place in the rig.
        var r = Make(name, rig).AddComponent<StepRecorder>();
        r.Steps = m_Steps;
        r.DriverPriority = priority;
        return r;
    }

    string Pass()
    {
        m_Steps.Clear();
        // Needs a RigManager made by the test beforehand, since Instance is used without a null
        // check.
        RigManager.Instance!.UpdateRigs();
        return string.Join(' ', m_Steps);
    }

    [Fact]
    public void Part_drivers_run_highest_priority_first_and_changes_count_from_the_next_pass()
    {
        Make("Manager").AddComponent<RigManager>();
        var rig = Make("Rig");
        rig.AddComponent<RigDriver>();
        var low = Recorder(rig, "low", -3);
        var high = Recorder(rig, "high", 5);
        var mid = Recorder(rig, "mid", 0);
        Assert.Equal("high mid low", Pass());

        // 7 is above high's 5, so mid goes first from the next pass on.
        mid.DriverPriority = 7;
        Assert.Equal("mid high low", Pass());

        high.Enabled = false;
        Assert.Equal("mid low", Pass());
        high.Enabled = true;
        Assert.Equal("mid high low", Pass());

        // Switched on and off from inside the pass: this pass is walked as it began.
        mid.During = () => { low.Enabled = false; high.Enabled = false; };
        // Mid runs first and switches the other two off, yet both still take their turn, since the
        // pass works from the order it began with.
        Assert.Equal("mid high low", Pass());
        mid.During = () => low.Enabled = true;
        // Low is switched on during this pass but was not in it when it began, so it first runs in
        // the next one. High stays off from before.
        Assert.Equal("mid", Pass());
        Assert.Equal("mid low", Pass());
    }

    [Fact]
    public void A_rig_enabled_before_its_manager_stays_out_until_enabled_again()
    {
        var rig = Make("Rig");
        var driver = rig.AddComponent<RigDriver>();
        Recorder(rig, "leg", 0);
        Make("Manager").AddComponent<RigManager>();
        Assert.Equal("", Pass());

        // A rig signs up with the manager when it is enabled. None existed at that moment, and the
        // manager does not look for rigs by itself, so enabling again is what brings the rig in.
        driver.Enabled = false;
        driver.Enabled = true;
        Assert.Equal("leg", Pass());
    }

    [Fact]
    public void A_part_driver_steps_its_springs_then_its_dock_carries_the_anchored_part()
    {
        Make("Manager").AddComponent<RigManager>();
        var rig = Make("Rig");
        rig.AddComponent<RigDriver>();
        var torso = Make("Torso", rig);
        var arm = torso.AddComponent<Rotatable>();
        var spring = torso.AddComponent<RotationSpring>();
        spring.Stiffness = 0.5f;
        // The arm starts at 0° and rests at 20°, so one spring step must move it; the check below
        // needs no more than that.
        spring.RestAngle = 20f;
        spring.RotationLimit = 90f;
        var dock = Make("Neck", torso, 0f, 1f).AddComponent<MoveableDock>();
        var part = torso.AddComponent<PartDriver>();
        part.Dock = dock;
        // The head hangs 0.5 above the dock, which is the offset expected again after the pass.
        var head = Body("Head", null, 0f, 1.5f);
        var anchor = head.SceneObject.AddComponent<MoveableAnchor>();
        anchor.Dock = dock;
        // Switched off and on so that the anchor takes its rest offset and starts following with
        // the dock set.
        anchor.Enabled = false;
        anchor.Enabled = true;

        torso.Transform.Position = new Vector3(2f, 0f, 0f);
        RigManager.Instance!.UpdateRigs();

        Assert.NotEqual(0f, arm.Degrees);
        // Compared with the dock's final pose: a dock updated before the springs had moved the
        // torso would leave the head behind.
        Assert.Equal(dock.TransformPoint(new Vector2(0f, 0.5f)), head.Position);
    }

    MoveableAnchor Anchored(MoveableDock dock, float position, float rotation = 0f, float scale = 0f)
    {
        var body = Body("Part", null, 1f, 0f);
        var anchor = body.SceneObject.AddComponent<MoveableAnchor>();
        // Off while it is set up, so the rest pose is captured once, with all three tracking
        // factors in place. With a dock at the origin the anchor point is (1, 0).
        anchor.Enabled = false;
        anchor.PositionTracking = position;
        anchor.RotationTracking = rotation;
        anchor.ScaleTracking = scale;
        anchor.Dock = dock;
        anchor.Enabled = true;
        return anchor;
    }

    [Fact]
    public void An_anchor_closes_its_tracking_share_of_the_gap_each_update()
    {
        var dock = Make("Dock").AddComponent<MoveableDock>();
        var half = Anchored(dock, 0.5f);
        var still = Anchored(dock, 0f);
        still.Moveable!.Velocity = new Vector2(0.3f, 0f);

        // The target moves from x = 1 to x = 3. Half of the gap of 2 is closed first, then half of
        // 1, then half of 0.5; these are exact in binary, so the list can be compared without a
        // tolerance.
        dock.Transform.Position = new Vector3(2f, 0f, 0f);
        var xs = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            float before = half.Moveable!.Position.X;
            dock.UpdateDock();
            xs.Add(half.Moveable.Position.X - before);
        }

        Assert.Equal(new[] { 1f, 0.5f, 0.25f }, xs);
        Assert.Equal(Vector2.Zero, still.Moveable!.Velocity); // tracking 0 still writes: the body stops
        Assert.Equal(1f, still.Moveable.Position.X);
    }

    /// <summary>
    /// A blend that is normalised after mixing is exact at 0, 0.5 and 1 but not in between: a
    /// quarter of 90° comes out near 21.6° and not 22.5°. Mind this when adding rows.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]   // normalised half-way rotation
    [InlineData(0f, 0f)]      // not followed at all
    [InlineData(3f, 90f)]     // the factor is clamped
    public void An_anchor_follows_its_share_of_the_docks_turn(float tracking, float degrees)
    {
        var dock = Make("Dock").AddComponent<MoveableDock>();
        var anchor = Anchored(dock, 1f, rotation: tracking);

        dock.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        dock.UpdateDock();

        Assert.Equal(degrees, anchor.Transform.EulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(2f, 3f, 1f, 2f, 3f)]
    [InlineData(2f, 3f, 0.5f, 1.5f, 2f)]
    [InlineData(0f, 3f, 1f, 1f, 3f)]      // captured at x scale 0: that axis keeps factor 1
    public void An_anchor_follows_its_share_of_the_docks_scale(float fromX, float toY, float tracking, float x, float y)
    {
        var dock = Make("Dock").AddComponent<MoveableDock>();
        dock.Transform.LocalScale = new Vector3(fromX, 1f, 1f);
        var anchor = Anchored(dock, 1f, scale: tracking);

        // The dock's x scale doubles and its y scale goes from 1 to toY. With a share of 0.5, x
        // becomes 1 + 0.5 × (2 − 1) = 1.5 and y becomes 1 + 0.5 × (3 − 1) = 2.
        dock.Transform.LocalScale = new Vector3(fromX * 2f, toY, 1f);
        dock.UpdateDock();

        Assert.Equal(new Vector2(x, y), anchor.Scale);
        // Capturing at scale 0 invites a division by zero, and a NaN position would then spread to
        // whatever follows the part.
        Assert.False(float.IsNaN(anchor.Moveable!.Position.X));
    }

    [Fact]
    public void Changing_an_anchors_dock_recaptures_the_rest_and_an_older_dock_leaves_it_disabled()
    {
        var first = Make("First").AddComponent<MoveableDock>();
        var second = Make("Second", null, 5f, 0f).AddComponent<MoveableDock>();
        var anchor = Anchored(first, 1f);
        Assert.Equal(new Vector2(1f, 0f), anchor.AnchorPoint);

        // The part stays at x = 1 while its offset is measured again from the new dock: 1 − 5 =
        // −4.
        anchor.Dock = second;
        Assert.True(anchor.Enabled);
        Assert.Equal(new Vector2(-4f, 0f), anchor.AnchorPoint);
        // The former dock must no longer move the part. The second one then moves to 6, so the
        // part lands at 6 − 4 = 2.
        first.UpdateDock();
        second.Transform.Position = new Vector3(6f, 0f, 0f);
        second.UpdateDock();
        Assert.Equal(2f, anchor.Moveable!.Position.X);

#pragma warning disable CS0618
        anchor.Dock = Make("Old").AddComponent<PartDock>();
#pragma warning restore CS0618
        Assert.Null(anchor.Dock);
        Assert.False(anchor.Enabled);
    }

    [Theory]
    // reactor, enabled, push along x: the spring's sign of motion (an upright ear tips left, counter-clockwise)
    [InlineData("rotating", true, 0.2f, 1)]
    [InlineData("rotating", true, -0.2f, -1)]
    [InlineData("rotating", true, 0f, 0)]      // no change, no notice, no push
    [InlineData("rotating", false, 0.2f, 0)]   // a disabled rotating reactor keeps still
    [InlineData("scaling", false, 0.2f, -1)]   // a scaling reactor given its source reacts even disabled
    [InlineData("stretching", false, 0.2f, 0)]
    public void Reactors_push_their_spring_against_the_jerk(string kind, bool enabled, float push, int expected)
    {
        var torso = Body("Torso");
        var ear = Make("Ear", torso.SceneObject);
        // Each case puts in its own reading of the spring's speed, so the push and the check below
        // are shared.
        Func<float> seen = () => 0f;
        switch (kind)
        {
            case "rotating":
            {
                var arm = ear.AddComponent<Rotatable>();
                arm.LocalEndPoint = new Vector2(0f, 1f);
                ear.AddComponent<RotationSpring>().RotationLimit = 90f;
                var r = ear.AddComponent<RotatingMotionReactor>();
                r.Enabled = enabled;
                // The source is given after Enabled is set, so the rows for disabled reactors show
                // whether giving a source is enough to make a reactor listen.
                r.MotionSource = torso;
                seen = () => arm.AngularVelocity;
                break;
            }
            case "scaling":
            {
                // Turned by −90°, the ear's up points along +x, so a push to the right runs along
                // its length and the reaction shortens it.
                ear.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // scale axis along +x
                var body = ear.AddComponent<Scaleable>();
                ear.AddComponent<ScaleSpring>().ScaleLimit = 1f;
                var r = ear.AddComponent<ScalingMotionReactor>();
                r.Enabled = enabled;
                r.MotionSource = torso;
                seen = () => body.ScaleVelocity;
                break;
            }
            case "stretching":
            {
                var body = ear.AddComponent<Stretchable>();
                ear.AddComponent<StretchSpring>().StretchLimit = 1f;
                var r = ear.AddComponent<StretchingMotionReactor>();
                r.Enabled = enabled;
                r.MotionSource = torso;
                seen = () => body.ScaleVelocity;
                break;
            }
        }

        // Setting a velocity that differs from the present 0 is what raises the notice, so the
        // source has to be set before this line.
        torso.Velocity = new Vector2(push, 0f);

        // Only the direction is compared, so the strength of the reaction can be tuned without
        // breaking the test.
        Assert.Equal(expected, Math.Sign(seen()));
    }

    [Fact]
    public void A_flapper_swings_between_zero_and_twice_amount_times_range()
    {
        var wing = Make("Wing");
        var arm = wing.AddComponent<Rotatable>();
        var flapper = wing.AddComponent<BirdWingFlapper>();
        // The swing follows Amount × Range × (1 + cos(2π × step / Period)). With 1, 30 and 4 that
        // is 60 at the start, 30 after a quarter, 0 at half, and 60 again on the fifth call.
        flapper.Period = 4;
        flapper.Amount = 1f;
        flapper.TargetAmount = 1f;
        flapper.Range = 30f;

        var angles = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            flapper.UpdateFlapper();
            // Rounded because the cosine of a quarter turn is not exactly 0 in floating point.
            angles.Add(MathF.Round(arm.Degrees, 3));
        }
        Assert.Equal(new[] { 60f, 30f, 0f, 30f, 60f }, angles);

        flapper.Amount = 0f;
        flapper.AmountResponse = 0.5f;
        var amounts = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Each call closes half of the gap to the target of 1: 0.5, then 0.25, then 0.125.
            flapper.UpdateAmount();
            amounts.Add(flapper.Amount);
        }
        Assert.Equal(new[] { 0.5f, 0.75f, 0.875f }, amounts);

        flapper.Period = 0; // never set: the wing holds still instead of dividing by zero
        arm.Degrees = 10f;
        flapper.UpdateFlapper();
        Assert.Equal(10f, arm.Degrees, 3);
    }

    [Fact]
    public void A_wing_driver_flaps_then_springs_in_the_rig_pass()
    {
        Make("Manager").AddComponent<RigManager>();
        var rig = Make("Bird");
        rig.AddComponent<RigDriver>();
        var wing = Make("Wing", rig);
        var arm = wing.AddComponent<Rotatable>();
        var spring = wing.AddComponent<RotationSpring>();
        spring.Stiffness = 0.5f;
        spring.RotationLimit = 180f;
        var flapper = wing.AddComponent<BirdWingFlapper>();
        flapper.Period = 4;
        // Amount already equals its target, so easing it during the pass changes nothing and the
        // flap is the full 60°.
        flapper.Amount = 1f;
        flapper.TargetAmount = 1f;
        flapper.Range = 30f;
        // Added last, when the arm, spring and flapper it works with are already on the wing.
        wing.AddComponent<BirdWingDriver>();

        RigManager.Instance!.UpdateRigs();

        // The flap set 60°, and the spring pulled back toward 0 from there.
        Assert.InRange(arm.Degrees, 0.1f, 59.9f);
    }
}
