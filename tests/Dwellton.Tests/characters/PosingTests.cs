using System.Numerics;
using Engine;
using Dwellton.Motion2D;

namespace Dwellton.Puppet.Tests;

public class PosingTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    public PosingTests()
    {
        RigDriver.IsPaused = false;
        // The event is static, so Dispose must detach this handler. Otherwise the finished test
        // would stay reachable and go on collecting messages from later ones.
        Log.MessageLogged += OnLog;
    }

    /// <summary>
    /// The list is locked because a static log event can be raised from other threads.
    /// </summary>
    void OnLog(LogMessage m) { lock (Logged) Logged.Add(m); }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Input is a bare stored number with no spring behind it, so it shows exactly what the poser
    /// wrote.
    /// </summary>
    sealed class Dial : Behaviour, IPoseable
    {
        public Type? Key;
        public Type? PuppetControlKey => Key;
        public float Input { get; set; }
    }

    static Pose MakePose(float anticipation, params (Type key, float value)[] elements)
        => new() { AnticipationScale = anticipation, Elements = elements.Select(e => new PoseElement(e.key, e.value)).ToArray() };

    (PuppetPoser poser, Dial head, Dial tail) Rig(float response = 0.15f, float anticipation = 0f)
    {
        var root = new SceneObject("cat");
        root.AddComponent<RigDriver>();
        root.AddComponent<PuppetMaster>();
        var head = new SceneObject("head");
        head.Transform.SetParent(root.Transform, false);
        var headDial = head.AddComponent<Dial>();
        headDial.Key = typeof(Head);
        var tail = new SceneObject("tail");
        tail.Transform.SetParent(root.Transform, false);
        var tailDial = tail.AddComponent<Dial>();
        tailDial.Key = typeof(Tail);
        // The root is inactive while the poser is added and set up, so the poser starts with both
        // dials keyed and its own settings in place.
        root.SetActive(false);
        var poser = root.AddComponent<PuppetPoser>();
        poser.Response = response;
        poser.AnticipationDuration = anticipation;
        // Travel of 1 or more counts as the top of this range and takes the second magnitude,
        // 0.25. The tests rely on that: a move of 1 winds up by 0.25 and a move of 1.8 by 0.45.
        poser.AnticipationDeltaRange = new Vector2(0.1f, 1f);
        poser.AnticipationMagnitude = new Vector2(1f, 0.25f);
        root.SetActive(true);
        return (poser, headDial, tailDial);
    }

    [Fact]
    public void Each_pass_covers_the_response_fraction_of_the_remaining_way()
    {
        var (poser, head, _) = Rig();
        poser.Pose = MakePose(0f, (typeof(Head), 1f));
        Host.Step();
        // The first pass goes 0.15 of the way from 0 to 1. The second adds 0.15 of the remaining
        // 0.85, which makes 0.2775.
        Assert.Equal(0.15f, head.Input, 5);
        Host.Step();
        Assert.Equal(0.2775f, head.Input, 5);
    }

    [Fact]
    public void Without_a_base_pose_layers_move_nothing_and_an_editor_pose_gates_without_adding_targets()
    {
        // With response 1 a single pass lands on the target, so one step is enough to see what the
        // target is.
        var (poser, head, tail) = Rig(response: 1f);
        var layer = MakePose(0f, (typeof(Head), 1f));
        poser.AddPose(layer);
        Host.Step();
        // The layer asks for 1, but with no base pose set the poser writes nothing and the dial
        // keeps its 0.
        Assert.Equal(0f, head.Input);
        poser.Pose = MakePose(0f, (typeof(Tail), -1f), (typeof(EarLeft), 1f)); // the ear is not on this character
        Host.Step();
        // The base pose does not mention the head, yet the head now reaches 1. Having any base
        // pose lets the layers through, and the missing ear is passed over.
        Assert.Equal((1f, -1f), (head.Input, tail.Input));
        var held = poser.Pose;
        // Setting the same pose again must not add its list twice: one for the layer and one for
        // the base make 2.
        poser.Pose = held;
        Assert.Equal(2, poser.Aggregator.Lists.Count);
        poser.RemovePose(layer);
        // A null base pose takes its list out, and with the layer already removed nothing is left
        // behind.
        poser.Pose = null;
        Assert.Empty(poser.Aggregator.Lists);
    }

    [Fact]
    public void A_new_base_pose_first_winds_up_against_its_travel_then_heads_for_the_target()
    {
        var (poser, head, tail) = Rig(response: 1f, anticipation: 0.1f);
        // Starts the tail near its lower end, so that a wind-up away from the target would leave
        // the range and has to be held at -1.
        tail.Input = -0.9f;
        poser.Pose = MakePose(1f, (typeof(Head), 1f), (typeof(Tail), 0.9f), (typeof(EarLeft), 1f));
        Host.Step();
        Assert.Equal(-0.25f, head.Input, 5);   // t = 1, w = 1 × 1 × 0.25
        Assert.Equal(-1f, tail.Input, 5);      // -0.9 - 1.8 × 0.25 is clamped
        // A key without a control on this character gets no entry in the wind-up pose.
        Assert.DoesNotContain(poser.AnticipationPose!, s => s.PuppetControlKey == typeof(EarLeft));
        // Ten more frames outlast the wind-up of 0.1 seconds, after which response 1 puts both
        // dials on their targets.
        Host.Step(10);
        Assert.Equal(1f, head.Input, 5);
        Assert.Equal(0.9f, tail.Input, 5);
    }

    [Fact]
    public void Every_base_pose_change_winds_up_afresh_and_once_warm_allocates_nothing()
    {
        var (poser, head, tail) = Rig(response: 1f, anticipation: 0.1f);
        var up = MakePose(1f, (typeof(Head), 0.5f), (typeof(Tail), 0.5f));
        var down = MakePose(1f, (typeof(Head), -0.5f));
        // Both poses are used once before measuring, so that first-use allocations are over. The
        // round ends on "up", which leaves the head at 0.5 for the first measured change.
        poser.Pose = down;
        Host.Step(12);
        poser.Pose = up;
        Host.Step(12);

        // Allocated before the counter is read, so the array does not count against the poser.
        var seen = new float[4];
        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2; i++)
        {
            poser.Pose = down;
            Host.Step();
            seen[2 * i] = head.Input;   // from 0.5 down by 1: wound up to 0.75
            // With the frame above this makes 12, enough for the wind-up to end and the head to
            // arrive. The next change then starts from a known place and travels exactly 1.
            Host.Step(11);
            poser.Pose = up;
            Host.Step();
            seen[2 * i + 1] = head.Input;   // from -0.5 up by 1: wound up to -0.75
            Host.Step(11);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { 0.75f, -0.75f, 0.75f, -0.75f }, seen);
        Assert.Equal(0.5f, head.Input, 5);
        // The wind-up holds only what the current base pose moves: the tail is not in it after a change to "down".
        poser.Pose = down;
        Host.Step();
        Assert.DoesNotContain(poser.AnticipationPose!, s => s.PuppetControlKey == typeof(Tail));
    }

    [Fact]
    public void Duplicate_keys_keep_the_first_control_and_warn()
    {
        var (poser, head, _) = Rig();
        var twin = new SceneObject("twin");
        twin.Transform.SetParent(poser.Transform, false);
        // The twin comes after the real head and claims the same key. The lookup keeps the first
        // and logs one warning that names the key.
        twin.AddComponent<Dial>().Key = typeof(Head);
        Assert.Same(head, poser.GetPoseable<Head>());
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text == "Found Duplicate Key " + typeof(Head));
        // The search starts from the twin itself and still gives the head, so the answer comes
        // from the poser's table and not from the nearest control.
        Assert.Same(head, PuppetUtil.FindPoseable<Head>(twin.Transform));
        Assert.Same(poser, poser.GetComponent<PuppetMaster>()!.Poser);
    }

    [Fact]
    public void A_rotating_poseable_turns_its_input_into_a_rest_angle()
    {
        var go = new SceneObject("arm");
        go.AddComponent<Rotatable>();
        var spring = go.AddComponent<RotationSpring>();
        var poseable = go.AddComponent<RotatingPoseable>();
        poseable.Target = spring;
        poseable.OutputScale = 90f;
        // Setting the input writes the rest angle at once, with no frame in between: 0.5 × 90 =
        // 45.
        poseable.Input = 0.5f;
        Assert.Equal(45f, spring.RestAngle);
        spring.RestAngle = -18f;
        // The way back divides by the same scale: -18 / 90 = -0.2.
        poseable.RefreshInputFromTarget();
        Assert.Equal(-0.2f, poseable.Input, 5);
    }

    /// <summary>
    /// Both kinds of push go into one list, so the test checks their order as well as their sizes.
    /// </summary>
    sealed class Push : Behaviour, INudgeable
    {
        public Type? Key;
        public readonly List<string> Heard = new();
        public Type? PuppetControlKey => Key;
        public void ApplyForce(Vector2 force) => Heard.Add($"force {force.X},{force.Y}");
        public void ApplyNudge(float n) => Heard.Add($"nudge {n}");
        public Vector2 CenterOfMass => Vector2.Zero;
        public float Mass => 1f;
    }

    [Fact]
    public void Nudges_weigh_each_part_and_skip_parts_the_character_lacks()
    {
        var root = new SceneObject("cat");
        var nudger = root.AddComponent<PuppetNudger>();
        var head = root.AddComponent<Push>();
        head.Key = typeof(Head);
        var nudge = new Nudge { Elements = new[] { new NudgeElement(typeof(Head), -0.5f), new NudgeElement(typeof(Tail), 1f) } };
        // The element's weight multiplies the strength: -0.5 × 2 gives -1, and -0.5 × (2, 4) gives
        // (-1, -2). The single-part call below has no weight and passes 0.25 unchanged.
        nudger.ApplyNudge(nudge, 2f);
        nudger.ApplyNudge(nudge, new Vector2(2f, 4f));
        nudger.ApplyNudge<Head>(0.25f);
        nudger.ApplyNudge<Tail>(1f);
        // The cast picks the overload that takes a Nudge, as a bare null does not say which is
        // meant. Nothing must be heard from it.
        nudger.ApplyNudge((Nudge?)null, 1f);
        Assert.Equal(new[] { "nudge -1", "force -1,-2", "nudge 0.25" }, head.Heard);
    }

    [Fact]
    public void A_nudgeable_scales_what_it_passes_on()
    {
        var go = new SceneObject("arm");
        var rotatable = go.AddComponent<Rotatable>();
        // With the arm pointing up, a sideways force acts across it and can turn it. A force along
        // the arm would leave the last check with nothing to see.
        rotatable.LocalEndPoint = new Vector2(0f, 1f);
        var spring = go.AddComponent<RotationSpring>();
        var nudgeable = go.AddComponent<RotatingNudgeable>();
        nudgeable.Target = spring;
        // A scale of 0 must cancel both the force and the torque, so the arm stays still until the
        // scale is 1.
        nudgeable.OutputScale = 0f;
        nudgeable.ApplyForce(new Vector2(5f, 0f));
        nudgeable.ApplyTorque(5f);
        Assert.Equal(0f, rotatable.AngularVelocity);
        nudgeable.OutputScale = 1f;
        nudgeable.ApplyForce(new Vector2(1f, 0f));
        Assert.NotEqual(0f, rotatable.AngularVelocity);
    }

    sealed class RecordingSpring : Behaviour, IForceable
    {
        public Vector2 Force;
        /// <summary>
        /// Forces are added up, so an extra or unwanted push changes the total and is noticed.
        /// </summary>
        public void ApplyForce(Vector2 force) => Force += force;
        public void ApplyNudge(float n) { }
        public Vector2 CenterOfMass => Vector2.Zero;
        public float Mass => 1f;
    }

    /// <summary>
    /// Closes the generic reactor over the recording spring, which gives a concrete type that
    /// AddComponent can create.
    /// </summary>
    sealed class Reactor : MotionReactor<RecordingSpring> { }

    [Fact]
    public void A_motion_reactor_pushes_against_its_body_acceleration_only_while_enabled()
    {
        var body = new SceneObject("hips").AddComponent<Moveable>();
        var go = new SceneObject("ear");
        go.Transform.SetParent(body.Transform, false);
        var spring = go.AddComponent<RecordingSpring>();
        go.SetActive(false);
        var reactor = go.AddComponent<Reactor>();
        reactor.MotionScale = 2f;
        go.SetActive(true);
        // The change in velocity is (0, 1), and the reactor answers at once with its opposite
        // times the scale: (0, -2). No frame is stepped.
        body.Velocity = new Vector2(0f, 1f);
        Assert.Equal(new Vector2(0f, -2f), spring.Force);
        reactor.Enabled = false;
        // Stopping the body would push by (0, 2) and bring the sum back to zero. It stays at (0,
        // -2), so the disabled reactor no longer listens.
        body.Velocity = Vector2.Zero;
        Assert.Equal(new Vector2(0f, -2f), spring.Force);
    }
}

public class BreatheTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Keeps the latest force and a count, enough to tell which parts are pushed and how often.
    /// </summary>
    sealed class Push : Behaviour, INudgeable
    {
        public Type? Key;
        public Vector2 Force;
        public int Pushes;
        public Type? PuppetControlKey => Key;
        public void ApplyForce(Vector2 force) { Force = force; Pushes++; }
        public void ApplyNudge(float n) { }
        public Vector2 CenterOfMass => Vector2.Zero;
        public float Mass => 1f;
    }

    [Fact]
    public void Breathing_pushes_the_torso_and_both_arms_up_and_down_on_a_sine()
    {
        var root = new SceneObject("cat");
        root.AddComponent<PuppetMaster>();
        root.AddComponent<PuppetNudger>();
        // The head is there as the odd one out: it has a key like the others but must receive no
        // push.
        var parts = new[] { typeof(TorsoStretch), typeof(ArmLeft), typeof(ArmRight), typeof(Head) }.Select(k =>
        {
            var go = new SceneObject(k.Name);
            go.Transform.SetParent(root.Transform, false);
            var p = go.AddComponent<Push>();
            p.Key = k;
            return p;
        }).ToArray();
        var breathe = root.AddComponent<Dwellton.PuppetTest.Breathe>();
        breathe.Amp = 0.01f;
        breathe.Freq = 0.5f;
        // At half a cycle a second, 0.5 s is a quarter cycle, where the sine is 1 and the force is
        // the full 0.01. At 1.5 s it is three quarters through and the force is -0.01.
        Assert.Equal(0.01f, breathe.CalculateForce(0.5f).Y, 5);
        Assert.Equal(-0.01f, breathe.CalculateForce(1.5f).Y, 5);
        Host.Step(3);
        // Three frames give each of the three parts three pushes, one a frame.
        Assert.All(parts.Take(3), p => Assert.Equal(3, p.Pushes));
        Assert.Equal(0, parts[3].Pushes);
        // Three frames in, the sine is still in its rising first quarter, so the force points up.
        Assert.True(parts[0].Force.Y > 0f);
    }
}

public class HipHeightAdjusterTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A part with a fixed key, whose Input holds the height that the adjuster writes.
    /// </summary>
    sealed class Hips : Behaviour, IPoseable
    {
        public Type? PuppetControlKey => typeof(HipsVertical);
        public float Input { get; set; }
    }

    /// <summary>
    /// The height is local, but the cat stands at the origin, so it is the world height too.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, float y)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(0f, y, 0f);
        return obj;
    }

    [Theory]
    [InlineData(true, 0.95f)] // floor 1 + slide 0.25 − lowest foot 0.3
    [InlineData(false, 0.4f)] // no foot left: the input stays as it was
    public void The_hips_are_set_so_the_lowest_foot_meets_the_floor_above_the_slider(bool withFeet, float expected)
    {
        var root = new SceneObject("cat");
        // The cat stays inactive until the hips, slider, floor and feet are all connected, so
        // nothing runs on a half-built rig.
        root.SetActive(false);
        root.AddComponent<RigDriver>();
        root.AddComponent<PuppetMaster>();
        var hips = Child(root, "hips", 0f).AddComponent<Hips>();
        // This start value is what must remain when there are no feet to measure from.
        hips.Input = 0.4f;
        root.AddComponent<PuppetPoser>();
        var slider = Child(root, "slider", 0f).AddComponent<Slideable>();
        slider.SlidePosition = 0.25f;
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0f, 1f, 0f);
        var adjuster = root.AddComponent<Dwellton.PuppetTest.HipHeightAdjuster>();
        adjuster.HipVerticalSlideable = slider;
        adjuster.Floor = floor.Transform;
        // The feet differ in height so that the choice shows: measuring from the left one at 0.5
        // would give 0.75 in place of 0.95.
        if (withFeet) adjuster.Feet = new[] { Child(root, "left", 0.5f).AddComponent<Moveable>(), Child(root, "right", 0.3f).AddComponent<Moveable>() };
        root.SetActive(true);

        Host.Step();

        Assert.Equal(expected, hips.Input, 4);
    }
}
