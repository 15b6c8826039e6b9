/*
 * Covers the bone chain solver, the floor lookup, the way a Floorable body lands on, follows and
 * leaves a floor, and the ankle angle formula. The solver is tried first on loose chains, calling
 * CalcIKIteration directly, and then on an active rig where host steps drive it. Segment and Body
 * build their objects inactive, assign the references and then activate them, and the floor tests
 * combine the two. Expected warnings are read from Logged, which is filled through a static log
 * event until Dispose unsubscribes.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.IK;

namespace Dwellton.Puppet.Tests;

public class IKFloorTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    public IKFloorTests()
    {
        // Static state, so a pause left behind by another test would otherwise reach the rig in
        // this one.
        RigDriver.IsPaused = false;
        Log.MessageLogged += OnLog;
    }

    void OnLog(LogMessage m) { lock (Logged) Logged.Add(m); }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    sealed class Joint : IBone
    {
        public Vector2 Position { get; set; }
        public float Degrees;
        public readonly List<(float, bool)> Written = new();
        public float GetDegrees() => Degrees;
        public float SetDegrees(float input, bool kinematic) { Written.Add((input, kinematic)); return Degrees = input; }
        public float ClampDegrees(float input) => input;
    }

    /// <summary>
    /// Points run from the root to the tip, and the last one is the effector that should reach the
    /// target. The default BoneConfig has no rig component behind it.
    /// </summary>
    static PuppetIK.ActiveBoneChain Chain(Vector2 target, params Vector2[] points)
    {
        var chain = new PuppetIK.ActiveBoneChain { Target = target };
        foreach (var p in points) chain.Bones.Add(new PuppetIK.ActiveBone(new BoneConfig()) { Position = p });
        return chain;
    }

    /// <summary>
    /// The chain points along +x and its target lies on the -x side, about 180 degrees away. Ten
    /// iterations of at most 10 degrees give 100; a jump of 0 means no limit, so one iteration is
    /// enough; jumps of 45 need four of the ten.
    /// </summary>
    [Theory]
    [InlineData(10f, 10, 100f, "a reversed chain turns at most one jump per iteration")]
    [InlineData(0f, 1, 180f, "without a jump limit one iteration turns it all the way")]
    [InlineData(45f, 10, 180f, "a wide jump gets there within the budget")]
    public void A_reversed_two_bone_chain_turns_toward_its_target(float jump, int iterations, float turned, string why)
    {
        var ik = new SceneObject("ik").AddComponent<PuppetIK>();
        ik.MaxRotationJump = jump;
        // Slightly off the axis, so the turn has a side.
        var chain = Chain(new Vector2(-1f, 0.0001f), Vector2.Zero, new Vector2(1f, 0f));
        // Stops as soon as the solver reports success or failure, so the iteration count is an
        // upper bound.
        for (int i = 0; i < iterations; i++)
            if (ik.CalcIKIteration(chain, 0.01f) != PuppetIK.IKResult.Processing) break;
        // The sign is dropped because only the amount of turn matters. The target's 0.0001 offset
        // leaves the full turn about 0.006 degrees short of 180, which the tolerance of 0.01
        // admits.
        Assert.True(MathF.Abs(MathF.Abs(chain.Bones[0].Degrees) - turned) < 0.01f, why + ": " + chain.Bones[0].Degrees);
    }

    [Fact]
    public void A_target_at_the_tip_succeeds_and_a_frozen_chain_fails()
    {
        var ik = new SceneObject("ik").AddComponent<PuppetIK>();
        // The tip is 0.005 from the target, inside the 0.01 tolerance, so nothing has to turn.
        Assert.Equal(PuppetIK.IKResult.Success, ik.CalcIKIteration(Chain(new Vector2(1f, 0.005f), Vector2.Zero, new Vector2(1f, 0f)), 0.01f));
        // A second argument of 0 keeps both bones from turning, and with the target a quarter turn
        // away the solver can make no progress.
        var frozen = new PuppetIK.ActiveBoneChain { Target = new Vector2(0f, 1f) };
        frozen.Bones.Add(new PuppetIK.ActiveBone(new BoneConfig(null, 0f)) { Position = Vector2.Zero });
        frozen.Bones.Add(new PuppetIK.ActiveBone(new BoneConfig(null, 0f)) { Position = new Vector2(1f, 0f) });
        Assert.Equal(PuppetIK.IKResult.Failed, ik.CalcIKIteration(frozen, 0.01f));
        // A lone point is only an effector with no joint to turn it, so this fails as well.
        Assert.Equal(PuppetIK.IKResult.Failed, ik.CalcIKIteration(Chain(Vector2.One, Vector2.Zero), 0.01f));
    }

    [Fact]
    public void A_chain_on_a_rig_pulls_every_frame_until_cleared_and_bad_chains_are_reported()
    {
        var rig = new SceneObject("rig");
        rig.AddComponent<RigDriver>();
        // Keeps the rig inactive while the bones and chains are put together, so PuppetIK first
        // sees them complete.
        rig.SetActive(false);
        var shoulder = new SceneObject("shoulder");
        shoulder.Transform.SetParent(rig.Transform, false);
        var arm = shoulder.AddComponent<Rotatable>();
        var spring = shoulder.AddComponent<RotationSpring>();
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(shoulder.Transform, false);
        // The arm is one unit long along +x, which is the initial offset expected after the first
        // step.
        hand.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var tip = hand.AddComponent<Effector>();
        var ik = rig.AddComponent<PuppetIK>();
        // Only the first chain is usable. The second repeats the LeftHand key and the third has
        // one bone where two are needed; the log names each by its index, as in "1:LeftHand".
        ik.BoneChains = new[]
        {
            new BoneChain(typeof(LeftHand), new BoneConfig(spring), new BoneConfig(tip)),
            new BoneChain(typeof(LeftHand), new BoneConfig(spring), new BoneConfig(tip)),
            new BoneChain(typeof(RightHand), new BoneConfig(tip)),
        };
        rig.SetActive(true);
        Host.Step();
        Assert.Equal(new Vector2(1f, 0f), ik.GetInitialOffset<LeftHand>());

        ik.SetTargetPosition<LeftHand>(new Vector2(0f, 1f), isKinematic: true);
        // The RightHand chain was rejected, so this target activates nothing and only the LeftHand
        // chain remains.
        ik.SetTargetPosition<RightHand>(new Vector2(0f, 1f));
        Assert.Single(ik.ActiveBoneChains);
        // The target is one unit straight above the shoulder, so an arm of length 1 lying along +x
        // has to turn by 90 degrees.
        Host.Step();
        Assert.Equal(90f, arm.Degrees, 2);
        Assert.Contains(Logged, m => m.Text == "Duplicate effector in bone chains: 1:LeftHand");
        Assert.Contains(Logged, m => m.Text == "Bone chain is not long enough (need 2, last bone is effector): 2:RightHand");

        // Clearing ends the pull but does not undo it: after another step the arm is still at 90
        // degrees.
        ik.ClearAll();
        Host.Step();
        Assert.Equal(90f, arm.Degrees, 2);
        Assert.False(ik.IsActive);
    }

    /// <summary>
    /// Both ends are set before the segment is activated. They are separate objects without a
    /// parent, so the coordinates are world positions.
    /// </summary>
    FloorSegment Segment(float lx, float ly, float rx, float ry)
    {
        var go = new SceneObject("floor");
        go.SetActive(false);
        var l = new SceneObject("l").Transform;
        l.Position = new Vector3(lx, ly, 0f);
        var r = new SceneObject("r").Transform;
        r.Position = new Vector3(rx, ry, 0f);
        var segment = go.AddComponent<FloorSegment>();
        segment.LeftTransform = l;
        segment.RightTransform = r;
        go.SetActive(true);
        return segment;
    }

    /// <summary>
    /// The floors lie at heights 2 and 0. A point at 1 gets 0 and a point at 3 gets 2; at -1 there
    /// is nothing beneath, so the nearest floor above, 0, is used. Height 2 exactly counts as being
    /// on the floor, not under it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "between two floors, the one below")]
    [InlineData(3f, 2f, "above both, the higher")]
    [InlineData(-1f, 0f, "below both, the lowest above")]
    [InlineData(2f, 2f, "exactly on a floor keeps it")]
    public void The_manager_finds_the_floor_under_a_point(float y, float expected, string why)
    {
        // Comes before the segments, because a segment created with no manager present logs a
        // warning.
        new SceneObject("floors").AddComponent<FloorManager>();
        Segment(-5f, 2f, 5f, 2f);
        Segment(-5f, 0f, 5f, 0f);
        var point = FloorManager.Current!.GetFloorAt(new Vector2(0f, y));
        Assert.True(point.Floor != null && point.Position.Y == expected, why);
    }

    [Fact]
    public void Segments_answer_only_along_themselves_and_warn_without_a_manager()
    {
        // Without a manager the segment warns, but it still answers the direct queries below.
        var lonely = Segment(0f, 0f, 1f, 0f);
        Assert.Contains(Logged, m => m.Text == "No FloorManager found for FloorSegment floor");
        // Both ends share x = 0, so the segment has no width and gives no floor even at that x.
        Assert.Null(Segment(0f, 0f, 0f, 1f).GetFloorAt(0f).Floor);
        Assert.Null(lonely.GetFloorAt(1.5f).Floor);
        var hit = lonely.GetFloorAt(0.25f);
        Assert.Equal(new Vector2(0.25f, 0f), hit.Position);
        Assert.Equal(new Vector2(0f, 1f), hit.Normal);
        // The path drops from height 1 to -1 at x = 0.5 and meets the segment where it crosses
        // height 0.
        Assert.Equal(new Vector2(0.5f, 0f), lonely.GetFloorBetween(new Vector2(0.5f, 1f), new Vector2(0.5f, -1f)).Position);
    }

    (Floorable floorable, Moveable body, List<string> events) Body(float footY)
    {
        var go = new SceneObject("body");
        go.SetActive(false);
        var body = go.AddComponent<Moveable>();
        var foot = new SceneObject("foot");
        // The foot stays at the body's own origin, so the height of the body is also the height of
        // its sole.
        foot.Transform.SetParent(go.Transform, false);
        var marker = foot.AddComponent<FootSoleMarker>();
        var floorable = go.AddComponent<Floorable>();
        floorable.Moveable = body;
        floorable.FootSoleMarkers = new FootSoleMarker?[] { marker };
        go.SetActive(true);
        go.Transform.Position = new Vector3(0f, footY, 0f);
        // Subscribed only after the body has been placed, so the list holds just what the test
        // itself causes. "left-end" marks a departure with no floor at the new point, "left" one
        // that reports a floor.
        var events = new List<string>();
        floorable.OnWillApplyFloor += (_, p) => events.Add("will");
        floorable.OnDidApplyFloor += (_, p) => events.Add("did");
        floorable.OnDidLeaveFloor += (_, p) => events.Add(p.Floor == null ? "left-end" : "left");
        return (floorable, body, events);
    }

    /// <summary>
    /// A foot 0.005 under the floor is left alone, while one 0.02 under is raised to 0. The last
    /// two rows share a depth of 0.2 and differ in vertical velocity: the falling body is caught,
    /// the rising one is not.
    /// </summary>
    [Theory]
    [InlineData(-0.005f, 0f, -0.005f, false, "a foot a hair below stays")]
    [InlineData(-0.02f, 0f, 0f, true, "a sunk foot is lifted")]
    [InlineData(-0.2f, -0.5f, 0f, true, "a fast fall through the floor is caught by the crossing")]
    [InlineData(-0.2f, 0.5f, -0.2f, false, "a body moving up never lands")]
    public void Landing(float footY, float vy, float afterY, bool floored, string why)
    {
        var floor = Segment(-5f, 0f, 5f, 0f);
        var (floorable, body, _) = Body(footY);
        body.Velocity = new Vector2(0.1f, vy);
        floorable.ApplyFloor(floor);
        Assert.True(MathF.Abs(body.Position.Y - afterY) < 1e-5f && floorable.IsFloored == floored, why + ": " + body.Position.Y);
        // On this level floor, landing has to remove the vertical speed completely.
        if (floored) Assert.Equal(0f, body.Velocity.Y, 5);
    }

    [Fact]
    public void A_floored_body_follows_the_floor_and_leaves_it_past_the_end()
    {
        var floor = Segment(-1f, 0f, 1f, 0.2f);
        var (floorable, body, events) = Body(0f);
        // The floor rises 0.2 over a width of 2, so at x = 0 the body is put at height 0.1.
        floorable.SnapToFloor(floor);
        // Assigning the position is enough to make the body follow, with no host step: at x = 0.5
        // the floor is 0.15 high.
        body.Position += new Vector2(0.5f, 0f);
        Assert.Equal(0.15f, body.Position.Y, 4);
        // Takes the body to x = 2.5, beyond the right end at 1. The move along the floor before it
        // added no event, so "will" and "did" appear only once.
        body.Position += new Vector2(2f, 0f);
        Assert.False(floorable.IsFloored);
        Assert.Equal(new[] { "will", "did", "left-end" }, events);
    }

    /// <summary>
    /// The range is 0.2 to 0.4 and the pointed angle 30. Below the range the result is the negated
    /// knee angle, above it 30 with the sign opposite to the knee. At height 0.3 and knee 20 it is
    /// midway between -20 and -30, which is -25.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 20f, -25f, "halfway up the range, halfway from the knee reversed to pointed")]
    [InlineData(0f, 20f, -20f, "on the floor the knee's turn is reversed")]
    [InlineData(1f, -20f, 30f, "pointed, opposite the knee")]
    [InlineData(1f, 0f, -30f, "a straight knee counts as positive")]
    public void Ankle_angle(float height, float knee, float expected, string why)
        => Assert.True(MathF.Abs(AnklePoser.CalculateRestAngle(height, knee, new Vector2(0.2f, 0.4f), 30f) - expected) < 1e-4f, why);
}
