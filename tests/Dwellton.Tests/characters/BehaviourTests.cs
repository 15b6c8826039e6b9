/*
 * Checks how a puppet's behaviours act over simulated time: facial expressions, composite
 * behaviours, forces and breathing, and touch. Helpers such as Add, FaceRig, Force and Touchable
 * build a small scene, and the test then steps a headless host by hand. Stepping moves the clock,
 * while the behaviour's work is done in a separate update call, so the loops pair the two with the
 * step first. Results are read from the behaviour itself or from recording components that act as
 * message receivers, force targets or inner behaviours. A step is a sixtieth of a second, and the
 * expected counts depend on that.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Expressions;
using WendleTouch;

namespace Dwellton.Puppet.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose bracket one
/// case, and the host and the message list are fresh each time.
/// </summary>
public class BehaviourTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    public BehaviourTests()
    {
        // The flag is static and outlives a test, so a pause left on by an earlier one would carry
        // over into this one.
        RigDriver.IsPaused = false;
        Log.MessageLogged += OnLog;
    }

    /// <summary>
    /// The lock keeps the list intact if messages are raised from more than one thread.
    /// </summary>
    void OnLog(LogMessage m) { lock (Logged) Logged.Add(m); }

    public void Dispose()
    {
        // The event is static, so without this the finished test would stay reachable and go on
        // collecting messages. It comes before the host is disposed, so messages logged during
        // that teardown are not recorded.
        Log.MessageLogged -= OnLog;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Puts a component on a new object of its own. The parent is set before the component is
    /// added, so a component that searches upward as it is added can already find its puppet.
    /// </summary>
    static T Add<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var go = new SceneObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    // ---- faces ----

    (Face face, FaceBehaviour behaviour, FaceExpression oldFace, FaceExpression newFace) FaceRig()
    {
        // Face and behaviour are siblings under one puppet and are linked by hand through
        // behaviour.Face. The old expression is applied before returning, so a test starts with a
        // face already showing and has something to change from.
        var puppet = Add<PuppetMaster>("puppet");
        var face = Add<Face>("face", puppet.Transform);
        face.TransitionDuration = 0.4f;
        face.Transition = new FaceExpression { Name = "lids" };
        var behaviour = Add<FaceBehaviour>("faceBehaviour", puppet.Transform);
        behaviour.Face = face;
        var oldFace = new FaceExpression { Name = "old" };
        var newFace = new FaceExpression { Name = "new" };
        face.ApplyExpression(oldFace, false);
        return (face, behaviour, oldFace, newFace);
    }

    /// <summary>
    /// With a transition of 0.4 s the cases bracket two changes: old to lids between 0.15 and 0.25
    /// s, and lids to new between 0.35 and 0.45 s. No case sits on a boundary, where rounding in
    /// the summed frame times could decide the result.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "old")]
    [InlineData(0.15f, "old")]
    [InlineData(0.25f, "lids")]
    [InlineData(0.35f, "lids")]
    [InlineData(0.45f, "new")]
    public void A_transition_shows_the_old_face_then_the_in_between_then_the_new(float seconds, string shown)
    {
        var (face, behaviour, _, newFace) = FaceRig();
        behaviour.Expression = newFace;
        behaviour.Activate();
        // The small tolerance stops on the intended frame even if the summed time falls just
        // short. For example, six steps should make 0.1 s, and a sum of 0.09999 would otherwise
        // cost a seventh.
        Host.StepUntil(() => behaviour.TimeSinceActivated >= seconds - 1e-4f);
        behaviour.UpdateFaceExpression();
        Assert.Equal(shown, face.Expression!.Name);
    }

    [Fact]
    public void Skipping_blinks_and_animated_timeouts()
    {
        // Follows one rig through three states in turn: a skipped transition, a blink, and a blink
        // that is suppressed. Each part starts from the face the last one left, so their order
        // matters.
        var (face, behaviour, _, newFace) = FaceRig();
        newFace.SkipTransition = true;
        behaviour.Expression = newFace;
        behaviour.Activate();
        behaviour.UpdateFaceExpression();
        Assert.Same(newFace, face.Expression);

        // A blink runs the transition again and re-applies silently.
        newFace.SkipTransition = false;
        behaviour.Blink();
        Assert.True(face.SuppressAudio);
        // Eighteen steps are 0.3 s, inside the lids part of the 0.4 s transition. The twelve
        // further on bring it to 0.5 s, past the end, where the same expression is back and audio
        // is no longer suppressed.
        Host.Step(18);
        behaviour.UpdateFaceExpression();
        Assert.Equal("lids", face.Expression!.Name);
        Host.Step(12);
        behaviour.UpdateFaceExpression();
        Assert.Same(newFace, face.Expression);
        Assert.False(face.SuppressAudio);

        newFace.IsBlinkSuppressed = true;
        float before = behaviour.TimeActivated;
        // The clock has to move before the second Blink. Without this step a restart could store
        // the same time as before, and the comparison below would pass even though the blink had
        // run.
        Host.Step();
        behaviour.Blink();
        Assert.Equal(before, behaviour.TimeActivated);
    }

    [Fact]
    public void An_animated_expression_reports_its_end_on_every_update_after_its_length()
    {
        var (face, behaviour, _, _) = FaceRig();
        // The receiver shares its object with a driver under the face's own puppet, and that is
        // where the timeouts are expected to arrive.
        var receiver = Add<RecordingReceiver>("receiver", face.Puppet!.Transform);
        var driver = receiver.SceneObject.AddComponent<RigBehaviourDriver>();
        _ = driver;
        // Ten frames at ten per second make an animation of one second. The frame slots stay null
        // because the test needs only their number and rate.
        var book = new WendleMesh.MeshAnimation { Name = "chomp", FramesPerSecond = 10, Frames = new WendleMesh.MeshAnimationFrame?[10] };
        var chomp = new FaceExpression { Name = "chomp", SkipTransition = true };
        chomp.SetMeshAnimation(FacePartKey.Mouth, book);
        behaviour.SendTimeoutOnAnimationStop = true;
        behaviour.Expression = chomp;
        behaviour.Activate();
        behaviour.UpdateFaceExpression();
        // At sixty steps a second the first time above 0.99 s is about 1.0 s, and an update there
        // must still report nothing.
        Host.StepUntil(() => behaviour.TimeSinceActivated > 0.99f);
        behaviour.UpdateFaceExpression();
        Assert.Empty(receiver.Received);
        // Two more steps reach about 1.03 s, clearly past the end. The two updates that follow
        // share one clock time, yet each sends its own timeout, so the report is repeated and not
        // a single event.
        Host.Step(2);
        behaviour.UpdateFaceExpression();
        behaviour.UpdateFaceExpression();
        Assert.Equal(2, receiver.Received.Count);
        Assert.Same(chomp, ((TimeoutMessage)receiver.Received[0]).ReferenceObject);
    }

    /// <summary>
    /// Only Default and Positive are configured, so the other reactions must step to a neighbour
    /// until one has a face. VeryNegative goes to Negative, finds nothing there, and then goes to
    /// Default. SpecialTap meets Positive on its way and stops there.
    /// </summary>
    [Theory]
    [InlineData(ReactionType.SpecialTap, "positive", "falls back through the positive steps")]
    [InlineData(ReactionType.Negative, "default", "falls back to default")]
    [InlineData(ReactionType.VeryNegative, "default", "two steps back to default")]
    [InlineData(ReactionType.Positive, "positive", "its own")]
    public void Reactions_fall_back_toward_default(ReactionType reaction, string expected, string why)
    {
        var reactions = Add<FaceReactionBehaviour>("reactions");
        var positive = new FaceExpression { Name = "positive" };
        var fallback = new FaceExpression { Name = "default" };
        reactions.ReactionConfigs = new[]
        {
            new FaceReactionBehaviour.ReactionConfig(ReactionType.Default, new FaceExpressionItem(fallback)),
            new FaceReactionBehaviour.ReactionConfig(ReactionType.Positive, new FaceExpressionItem(positive)),
        };
        reactions.SetExpression(reaction, null);
        Assert.True(reactions.Expression?.Name == expected, why);
    }

    [Fact]
    public void A_reaction_of_several_never_repeats_itself()
    {
        var reactions = Add<FaceReactionBehaviour>("reactions");
        var items = Enumerable.Range(0, 3).Select(i => new FaceExpressionItem(new FaceExpression { Name = "e" + i })).ToArray();
        reactions.ReactionConfigs = new[] { new FaceReactionBehaviour.ReactionConfig(ReactionType.Positive, items) };
        // Starting from null lets the first pick pass, which leaves 39 real comparisons. A plain
        // random choice among three would avoid repeats that long only about once in seven million
        // runs, so a pass is not luck.
        string? last = null;
        for (int i = 0; i < 40; i++)
        {
            reactions.SetExpression(ReactionType.Positive, null);
            Assert.NotEqual(last, reactions.Expression!.Name);
            last = reactions.Expression.Name;
        }
    }

    [Fact]
    public void The_switcher_picks_the_reaction_face_through_the_characters_lookup()
    {
        // Covers two lookups in a row. The message asks for VeryPositive, which falls back to the
        // configured Positive, and that entry holds only an expression type, which the table on
        // the puppet turns into giggle. The switcher must also make the face behaviour the
        // driver's current one and mark the message as a success.
        var puppet = Add<PuppetMaster>("puppet");
        puppet.SceneObject.AddComponent<RigDriver>();
        var lookup = puppet.SceneObject.AddComponent<FaceExpressionLookup>();
        var giggle = new FaceExpression { Name = "giggle" };
        lookup.FaceExpressionTable = new FaceExpressionTable { Elements = new[] { new FaceExpressionTableElement(typeof(ContentExpression), giggle) } };
        var main = Add<RigBehaviourDriver>("main", puppet.Transform);
        var switcher = main.SceneObject.AddComponent<RigBehaviourSwitcher>();
        var face = Add<FaceReactionBehaviour>("face", main.Transform);
        face.ReactionConfigs = new[] { new FaceReactionBehaviour.ReactionConfig(ReactionType.Positive, new FaceExpressionItem(typeof(ContentExpression))) };
        switcher.FaceReactionState = face;
        var message = new TriggerFaceReactionMessage(ReactionType.VeryPositive);
        RigBehaviourMessage.Dispatch(puppet, message);
        Assert.True(message.Success);
        Assert.Same(giggle, face.Expression);
        Assert.Same(face, main.Behaviour);
    }

    // ---- composites ----

    [Fact]
    public void A_delayed_behaviour_of_no_delay_starts_inside_activate_and_updates_from_the_next_call()
    {
        // DelayRange is left at its default for the first half, so the inner behaviour starts
        // within Activate itself, with no step of the host and no update in between. That same
        // call must not update it as well.
        var delayed = Add<DelayedBehaviour>("delayed");
        var inner = Add<RecordingBehaviour>("inner");
        delayed.InnerBehaviour = inner;
        delayed.Activate();
        Assert.Equal(new[] { "inner.Activate" }, inner.Calls);
        delayed.UpdateBehaviour();
        Assert.Equal(new[] { "inner.Activate", "inner.Update" }, inner.Calls);

        inner.Calls.Clear();
        // Equal ends take the chance out of the range and fix the delay at one second. No time
        // passes before Deactivate, so the inner behaviour was never started and must not receive
        // a Deactivate either.
        delayed.DelayRange = new Vector2(1f, 1f);
        delayed.Activate();
        delayed.Deactivate();
        Assert.Empty(inner.Calls);
    }

    /// <summary>
    /// The 150 steps are 2.5 s against a fixed duration of 2 s. With reset the second timeout would
    /// be due at 4 s, so one arrives. Without it, 30 timeouts are those of steps 121 to 150, which
    /// means the update at about 2.0 s does not count yet.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "with reset: one timeout per two seconds")]
    [InlineData(false, 30, "without reset: one on every update once the time is up")]
    public void Timeouts(bool reset, int expected, string why)
    {
        var driver = Add<RigBehaviourDriver>("driver");
        var receiver = driver.SceneObject.AddComponent<RecordingReceiver>();
        var timeout = Add<TimeoutBehaviour>("timeout", driver.Transform);
        timeout.DurationRange = new Vector2(2f, 2f);
        timeout.ResetAfterTimeout = reset;
        timeout.Activate();
        for (int i = 0; i < 150; i++)
        {
            Host.Step();
            timeout.UpdateBehaviour();
        }
        Assert.True(receiver.Received.Count == expected, why + ": " + receiver.Received.Count);
    }

    /// <summary>
    /// Six activations make two full cycles of three. Each cycle must hold all three behaviours,
    /// and the last pick of the first must differ from the first pick of the second, so a new cycle
    /// may not open with the behaviour just used.
    /// </summary>
    [Fact]
    public void A_random_behaviour_picks_each_once_per_cycle()
    {
        var random = Add<RandomBehaviour>("random");
        var entries = Enumerable.Range(0, 3).Select(i => Add<RecordingBehaviour>("b" + i)).ToArray();
        random.Behaviours = entries;
        var picks = new List<IRigBehaviour?>();
        for (int i = 0; i < 6; i++)
        {
            random.Activate();
            picks.Add(random.ActiveBehaviour);
        }
        Assert.Equal(3, picks.Take(3).Distinct().Count());
        Assert.Equal(3, picks.Skip(3).Distinct().Count());
        Assert.NotSame(picks[2], picks[3]);
    }

    [Fact]
    public void A_pose_behaviour_that_only_adds_keeps_the_base_pose()
    {
        var puppet = Add<PuppetMaster>("puppet");
        var poser = puppet.SceneObject.AddComponent<PuppetPoser>();
        var stance = new Pose { Name = "stance" };
        var wave = new Pose { Name = "wave" };
        poser.Pose = stance;
        var behaviour = Add<PoseBehaviour>("pose", puppet.Transform);
        behaviour.OnlyAddPoses = true;
        // An active pose is supplied on purpose: with OnlyAddPoses set it must be ignored, and the
        // poser's own stance has to stay the same object before and after.
        behaviour.ActivePose = new Pose();
        behaviour.AddedPoses = new Pose?[] { wave };
        behaviour.Activate();
        Assert.Same(stance, poser.Pose);
        // The added pose is looked up in the aggregator by cast to object, since it sits there
        // beside the base pose instead of replacing it. Deactivate has to take it out again, or
        // added poses would pile up.
        Assert.Contains(wave, poser.Aggregator.Lists.Cast<object>());
        behaviour.Deactivate();
        Assert.DoesNotContain(wave, poser.Aggregator.Lists.Cast<object>());
        Assert.Same(stance, poser.Pose);
    }

    [Fact]
    public void The_mux_switches_on_only_the_sets_of_its_scene()
    {
        var root = new SceneObject("scene");
        var sceneKey = root.AddComponent<BehaviourKey>();
        sceneKey.SceneKeyName = typeof(ElevatorScene).FullName!;
        var muxObject = new SceneObject("mux");
        // The mux stays inactive while its sets are created and named. Activating it afterwards
        // makes it choose with every key in place, and no call to Apply is needed for that first
        // choice.
        muxObject.SetActive(false);
        muxObject.Transform.SetParent(root.Transform, false);
        var mux = muxObject.AddComponent<BehaviourMux>();
        BehaviourKey Set(string name, string key)
        {
            var k = Add<BehaviourKey>(name, muxObject.Transform);
            k.SceneKeyName = key;
            return k;
        }
        var elevator = Set("elevator", typeof(ElevatorScene).FullName!);
        var sandwich = Set("sandwich", typeof(SandwichScene).FullName!);
        var unknown = Set("unknown", "Dwellton.NoSuchScene");
        // PuppetMaster is a real type but not a scene, so its name must give a null key, just like
        // a name that matches no type.
        var wrongBase = Set("wrong", typeof(PuppetMaster).FullName!);
        muxObject.SetActive(true);
        Assert.True(elevator.SceneObject.ActiveSelf);
        Assert.False(sandwich.SceneObject.ActiveSelf);
        Assert.False(unknown.SceneObject.ActiveSelf);
        Assert.Null(wrongBase.SceneKey);

        // A scene key that names nothing matches only the sets that name nothing.
        sceneKey.SceneKeyName = "";
        // The scene's key name changed after activation, so Apply is called to match the sets
        // again.
        mux.Apply();
        Assert.True(unknown.SceneObject.ActiveSelf && wrongBase.SceneObject.ActiveSelf);
        Assert.False(elevator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_prefab_without_a_behaviour_is_reported_once()
    {
        // The template is built with no components, so there is no behaviour to find in it. One
        // Activate and two updates must log the message once in all, and the instance made for the
        // search may not stay behind as a child.
        var template = ObjectTemplate.Build("empty", _ => { });
        var behaviour = Add<PrefabBehaviour>("prefab");
        behaviour.BehaviourPrefab = template;
        behaviour.Activate();
        behaviour.UpdateBehaviour();
        behaviour.UpdateBehaviour();
        Assert.Single(Logged, m => m.Text == "No IRigBehaviour in prefab 'empty'");
        Assert.Empty(behaviour.Transform.Children);
    }

    // ---- forces ----

    sealed class Push : Behaviour, IForceable
    {
        /// <summary>
        /// Forces and nudges are kept in separate lists, so a test can tell which of the two ways a
        /// force behaviour used, and in what order the values came.
        /// </summary>
        public readonly List<Vector2> Forces = new();
        public readonly List<float> Nudges = new();
        public void ApplyForce(Vector2 force) => Forces.Add(force);
        public void ApplyNudge(float nudge) => Nudges.Add(nudge);
        public Vector2 CenterOfMass => Vector2.Zero;
        public float Mass => 1f;
    }

    (T force, Push push) Force<T>() where T : ForceBehaviourBase, new()
    {
        // The routing and its target are set up before the force is added, so the force finds them
        // on its own object. A scale of 1 lets the recorded values be compared directly with the
        // configured magnitudes.
        var go = new SceneObject("force");
        var push = go.AddComponent<Push>();
        var routing = go.AddComponent<ForceRouting>();
        routing.TargetComponent = push;
        routing.Scale = 1f;
        var force = go.AddComponent<T>();
        return (force, push);
    }

    /// <summary>
    /// A duration of 0.5 s is 30 steps, so the other 30 of the 60 updates must apply nothing. The
    /// first update already sees one frame of elapsed time, so its magnitude is 1 - (1/60)/0.5,
    /// about 0.967, and not the full 1. At 90 degrees all of it goes into Y.
    /// </summary>
    [Fact]
    public void A_lerping_force_starts_one_frame_in_and_stops_after_its_duration()
    {
        var (force, push) = Force<LerpingForce>();
        force.Duration = 0.5f;
        force.StartMagnitude = 1f;
        force.EndMagnitude = 0f;
        force.StartAngle = 90f;
        force.EndAngle = 90f;
        force.Activate();
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            force.UpdateBehaviour();
        }
        Assert.Equal(30, push.Forces.Count);
        Assert.Equal(1f - (1f / 60f) / 0.5f, push.Forces[0].Y, 3);
        Assert.Equal(0f, push.Forces[0].X, 5);
    }

    [Fact]
    public void A_sinusoid_waits_out_its_delay_and_never_jumps_when_its_rate_changes()
    {
        var (force, push) = Force<SinusoidForce>();
        force.InitialDelay = 1f;
        force.Duration = 2f;
        force.StartMagnitude = 1f;
        force.EndMagnitude = 1f;
        force.StartFrequency = 0.5f;
        force.EndFrequency = 3f;
        force.UseScalarNudge = true;
        force.Activate();
        // Sixty steps use up the one-second delay, and nothing may be applied during it. The 90
        // steps after that are 1.5 s, which stays within the two-second duration.
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            force.UpdateBehaviour();
        }
        Assert.Empty(push.Nudges);
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            force.UpdateBehaviour();
        }
        Assert.NotEmpty(push.Nudges);
        // At 3 cycles per second a sine of height 1 moves at most 2π·3/60, about 0.314, per frame,
        // so 0.35 leaves little room above honest motion. The phase therefore has to be built up
        // frame by frame. Rate times elapsed time would, on a straight ramp, reach steps of about
        // 0.45 near 1.5 s.
        for (int i = 1; i < push.Nudges.Count; i++)
            Assert.True(MathF.Abs(push.Nudges[i] - push.Nudges[i - 1]) < 0.35f, $"jump at {i}: {push.Nudges[i - 1]} → {push.Nudges[i]}");
    }

    /// <summary>
    /// The smallest fatigue source: a value the test sets directly, found by the breathing
    /// behaviour through the interface.
    /// </summary>
    sealed class Tired : Behaviour, IFatigueable
    {
        public float Fatigue { get; set; }
    }

    /// <summary>
    /// Fatigue blends between the fresh and the fatigued pair. At 0.5 the amplitude is 0.003 + 0.5
    /// × 0.005 = 0.0055 and the frequency 0.4 + 0.5 × 0.8 = 0.8. With no source on the puppet the
    /// fresh values are used.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.003f, 0.4f)]
    [InlineData(true, 1f, 0.008f, 1.2f)]
    [InlineData(true, 0.5f, 0.0055f, 0.8f)]
    public void Breathing_follows_fatigue(bool tired, float fatigue, float amplitude, float frequency)
    {
        var puppet = Add<PuppetMaster>("puppet");
        if (tired) puppet.SceneObject.AddComponent<Tired>().Fatigue = fatigue;
        var breathe = Add<BreatheBehaviour>("breathe", puppet.Transform);
        breathe.Amp = 0.003f;
        breathe.Freq = 0.4f;
        breathe.FatiguedAmp = 0.008f;
        breathe.FatiguedFreq = 1.2f;
        Assert.Equal(amplitude, breathe.Amplitude, 5);
        Assert.Equal(frequency, breathe.Frequency, 5);
    }

    [Fact]
    public void Breathing_takes_up_a_fatigue_source_given_late_and_another_when_that_one_goes()
    {
        var puppet = Add<PuppetMaster>("puppet");
        var breathe = Add<BreatheBehaviour>("breathe", puppet.Transform);
        breathe.Amp = 0.003f;
        breathe.FatiguedAmp = 0.008f;
        breathe.Activate();
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            breathe.UpdateBehaviour();
        }
        Assert.Equal(0.003f, breathe.Amplitude, 5);

        // The gym gives a friend its fatigue after it has been breathing for a while.
        var first = puppet.SceneObject.AddComponent<Tired>();
        first.Fatigue = 1f;
        // The wait is a little over half a second and includes no UpdateBehaviour, so taking up
        // the new source must not depend on that call.
        Host.Step(31);
        Assert.Equal(0.008f, breathe.Amplitude, 5);

        // The second source is on a child, not on the puppet's own object, and exists before the
        // first is destroyed. When the first goes, the behaviour must drop it and find this one
        // within a single step.
        var second = Add<Tired>("arms", puppet.Transform);
        second.Fatigue = 0.5f;
        EngineObject.Destroy(first);
        Host.Step();
        Assert.Equal(0.0055f, breathe.Amplitude, 5);
    }

    /// <summary>
    /// The body can be moved and can take a floor, but none is present. UpdateHipHeight must then
    /// return without a push or a shift, instead of measuring against a floor height that does not
    /// exist.
    /// </summary>
    [Fact]
    public void Hip_height_without_a_floor_under_the_face_changes_nothing()
    {
        var puppet = Add<PuppetMaster>("puppet");
        var body = Add<Moveable>("body", puppet.Transform);
        var floorable = body.SceneObject.AddComponent<Flooring.Floorable>();
        floorable.Moveable = body;
        Add<Face>("face", body.Transform);
        var hips = Add<HipHeightBehaviour>("hips", puppet.Transform);
        hips.UpdateHipHeight();
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(Vector2.Zero, body.Position);
    }

    // ---- touch ----

    (PuppetMaster puppet, TouchArea area, RecordingReceiver receiver) Touchable()
    {
        // The area and observer are assigned to the puppet by hand, and the tests call the
        // observer's methods directly in place of real input. The receiver shares the driver's
        // object, so it records the messages sent to the puppet.
        var puppet = Add<PuppetMaster>("puppet");
        var area = puppet.SceneObject.AddComponent<TouchArea>();
        puppet.TouchArea = area;
        puppet.TouchAreaObserver = puppet.SceneObject.AddComponent<TouchAreaObserver>();
        var driver = Add<RigBehaviourDriver>("driver", puppet.Transform);
        var receiver = driver.SceneObject.AddComponent<RecordingReceiver>();
        return (puppet, area, receiver);
    }

    /// <summary>
    /// Equal current and initial positions make a touch that has not moved, so it counts as a tap
    /// and not as a drag.
    /// </summary>
    static Touch Finger(Vector2 at) => new() { Position = at, InitialPosition = at };

    [Fact]
    public void Taps_send_messages_at_most_once_an_interval_and_a_deactivated_messager_sends_nothing()
    {
        var (puppet, area, receiver) = Touchable();
        var messager = Add<TouchMessagerBehaviour>("messager", puppet.Transform);
        messager.ReactionType = ReactionType.Positive;
        messager.MinRepeatInterval = 0.3f;
        messager.Activate();
        // A second Activate must not register the messager twice. An extra registration would
        // survive the single Deactivate below and still send on the last release.
        messager.Activate();
        // Moves the clock past the 0.3 s interval first, so a last-sent time that starts at zero
        // cannot hold back the first tap.
        Host.StepUntil(() => Engine.Clock.Time > 0.5f);

        // Two overlapping fingers are put down and lifted at one clock time and may send one
        // message between them.
        var first = Finger(Vector2.Zero);
        puppet.TouchAreaObserver!.OnTouchDown(area, first);
        var second = Finger(Vector2.One);
        puppet.TouchAreaObserver.OnTouchDown(area, second);
        puppet.TouchAreaObserver.OnTouchUp(area, second);
        puppet.TouchAreaObserver.OnTouchUp(area, first);
        var sent = Assert.IsType<TriggerFaceReactionMessage>(Assert.Single(receiver.Received));
        Assert.Equal(ReactionType.Positive, sent.Reaction);

        var soon = Finger(Vector2.Zero);
        puppet.TouchAreaObserver.OnTouchDown(area, soon);
        puppet.TouchAreaObserver.OnTouchUp(area, soon);
        Assert.Single(receiver.Received);

        // Thirty steps are 0.5 s, longer than the interval, so only the deactivation can explain
        // the silence that follows. The finger goes down while the messager is active, which also
        // shows that the message belongs to the release.
        Host.Step(30);
        var held = Finger(Vector2.Zero);
        puppet.TouchAreaObserver.OnTouchDown(area, held);
        messager.Deactivate();
        puppet.TouchAreaObserver.OnTouchUp(area, held);
        Assert.Single(receiver.Received);
    }

    [Fact]
    public void A_drag_takes_the_first_of_two_equally_near_handles_and_stays_attached_but_deaf_when_inactive()
    {
        var (puppet, area, _) = Touchable();
        puppet.SceneObject.AddComponent<PuppetNudger>();
        // The parts sit at x = -1 and x = 1, both at distance 1 from the origin.
        foreach (var (name, key, x) in new[] { ("left", typeof(ArmLeft), -1f), ("right", typeof(ArmRight), 1f) })
        {
            var part = Add<Push>(name, puppet.Transform);
            part.Transform.Position = new Vector3(x, 0f, 0f);
            var nudgeable = part.SceneObject.AddComponent<NudgeableProbe>();
            nudgeable.Key = key;
        }
        var drag = Add<PuppetDragBehaviour>("drag", puppet.Transform);
        var right = new Nudge { Name = "right", Elements = new[] { new NudgeElement(typeof(ArmRight), 1f) } };
        var left = new Nudge { Name = "left", Elements = new[] { new NudgeElement(typeof(ArmLeft), 1f) } };
        // Right is listed before left, opposite to the order in which the parts were made, so the
        // tie at the origin shows that list order decides. From x = -20 the distances are 19 and
        // 21, and left wins.
        drag.Nudges = new List<Nudge?> { right, left };
        Assert.Same(right, drag.GetNearestNudge(Vector2.Zero));
        Assert.Same(left, drag.GetNearestNudge(new Vector2(-20f, 0f)));

        drag.Activate();
        drag.Deactivate();
        // The touch lands where a handle was found a moment ago, so only the deactivated state can
        // keep the drag from starting.
        puppet.TouchAreaObserver!.OnTouchDown(area, Finger(Vector2.Zero));
        Assert.False(drag.IsDragging);
    }

    /// <summary>
    /// Gives a part the control key by which a nudge element names its target, and a centre of mass
    /// that follows the transform. Forces are dropped, since only the choice of handle is tested.
    /// </summary>
    sealed class NudgeableProbe : Behaviour, INudgeable
    {
        public Type? Key;
        public Type? PuppetControlKey => Key;
        public void ApplyForce(Vector2 force) { }
        public void ApplyNudge(float nudge) { }
        public Vector2 CenterOfMass => new(Transform.Position.X, Transform.Position.Y);
        public float Mass => 1f;
    }
}
