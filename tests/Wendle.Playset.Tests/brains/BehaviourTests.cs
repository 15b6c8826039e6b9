/*
 * Exercises the behaviours that move a body, change a face or play sounds by calling Activate,
 * UpdateBehaviour and Deactivate directly. Forces and torques travel through routing components to
 * a PushLog, which records them instead of moving anything, so each update's result can be
 * compared with numbers. Periodic and lerping behaviours advance by the fixed step per update,
 * whereas the timeout, the delayed switch and the face transition wait for the clock, so those
 * tests also step the host. The audio tests watch which player a behaviour holds and when it
 * returns to the shared pool.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Tests.Rigs;
using Xunit;

namespace WendlePlayset.Tests.Brains;

/// <summary>Takes pushes and twists and writes them down.</summary>
public sealed class PushLog : Behaviour, IForceable, ITorqueable
{
    public readonly List<Vector2> Forces = new();
    public readonly List<float> Torques = new();
    public void ApplyForce(Vector2 force) => Forces.Add(force);
    public void ApplyTorque(float torque) => Torques.Add(torque);
}

/// <summary>
/// The updates are called by hand, so one call stands for one fixed step and the expected values
/// can be worked out from the 0.02 s set in the constructor.
/// </summary>
public class MotionBehaviourTests : PlaysetTest
{
    const float Step = 0.02f;

    public MotionBehaviourTests() => Clock.FixedDeltaTime = Step;

    /// <summary>
    /// Puts the log and both routings on the object that gets the behaviour, so whatever it pushes
    /// or twists ends up in the returned log.
    /// </summary>
    static (T Behaviour, PushLog Log) Pushing<T>() where T : Behaviour, new()
    {
        var obj = Make(typeof(T).Name);
        var log = obj.AddComponent<PushLog>();
        obj.AddComponent<ForceRouting>().Target = log;
        obj.AddComponent<TorqueRouting>().Target = log;
        return (obj.AddComponent<T>(), log);
    }

    /// <summary>
    /// Compares to four decimals, because the sine and cosine of angles such as 90° leave tiny
    /// remainders where 0 is expected.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Theory]
    [InlineData(0.00f, 0.05f)]  // start of the first half: along the axis
    [InlineData(0.08f, 0.05f)]
    [InlineData(0.10f, 0f)]     // the duty is over: rest
    [InlineData(0.30f, 0f)]
    [InlineData(0.48f, 0.05f)]  // lands exactly on 0.5: still the first half's sign
    [InlineData(0.52f, -0.05f)] // second half: against it
    [InlineData(0.60f, 0f)]
    public void A_periodic_force_pushes_for_its_duty_in_each_half_cycle(float phaseBefore, float expectedY)
    {
        var (force, log) = Pushing<PeriodicForce>();
        force.AxisAngle = 90f;
        force.Amp = 0.05f;
        force.Freq = 1f;
        force.DutyCycle = 0.1f;
        force.Phase = phaseBefore;

        // The phase moves on before the duty is judged. From 0.08 it reaches 0.10 and still
        // pushes; from 0.10 it reaches 0.12 and rests; from 0.52 it reaches 0.54, only 0.04 into
        // the second half, and pushes backwards.
        force.UpdateBehaviour(); // + 0.02 of a cycle

        // At rest the behaviour makes no call at all, rather than pushing with a zero vector.
        if (expectedY == 0f) Assert.Empty(log.Forces);
        else Near(new Vector2(0f, expectedY), log.Forces.Single());
    }

    [Fact]
    public void A_periodic_force_keeps_its_first_axis_and_restarts_its_phase_on_enable()
    {
        var (force, log) = Pushing<PeriodicForce>();
        force.AxisAngle = 0f;
        force.Amp = 0.05f;
        force.Freq = 0.5f;
        force.DutyCycle = 0.5f;
        force.StartPhase = 0.3f;
        // Switching off and on is what copies StartPhase into Phase.
        force.Enabled = false;
        force.Enabled = true;
        Assert.Equal(0.3f, force.Phase);
        force.UpdateBehaviour();
        // The axis was taken from the angle at the first update, so this change has no effect and
        // the second push still points along x.
        force.AxisAngle = 90f;
        force.UpdateBehaviour();
        Near(new Vector2(0.05f, 0f), log.Forces[1]);

        // Two updates at half a cycle per second have moved the phase from 0.3 to 0.32; enabling
        // brings it back to 0.3.
        force.Enabled = false;
        force.Enabled = true;
        Assert.Equal(0.3f, force.Phase);

        var (torque, twists) = Pushing<PeriodicTorque>();
        torque.Amp = 0.02f;
        torque.Freq = 1f;
        torque.DutyCycle = 0.5f;
        // One step leads to 0.62, in the second half. A duty of 0.5 fills each half completely, so
        // the twist comes with the negative sign.
        torque.Phase = 0.6f;
        torque.UpdateBehaviour();
        Assert.Equal(-0.02f, twists.Torques.Single(), 5);
    }

    [Fact]
    public void Breathing_starts_at_its_phases_and_only_tells_the_body()
    {
        var obj = Make("Body");
        var body = obj.AddComponent<Moveable>();
        var heard = new List<Vector2>();
        body.OnDidAccelerate += (_, a) => heard.Add(a);
        var breathe = obj.AddComponent<Breathe>();
        breathe.StartPhase = 0.25f;
        breathe.PhaseSeparation = 0.5f;
        breathe.Enabled = false;
        breathe.Enabled = true;
        // Y starts at StartPhase, 0.25, and X is ahead by the separation: 0.25 + 0.5 = 0.75.
        Near(new Vector2(0.75f, 0.25f), breathe.Phase);

        breathe.UpdateBehaviour(); // no body yet: nothing
        breathe.MotionTarget = body;
        breathe.Amp = new Vector2(1f, 2f);
        breathe.AmpScale = 0.01f;
        breathe.Freq = new Vector2(12.5f, 12.5f); // a quarter cycle per step
        breathe.FreqScale = 1f;
        breathe.UpdateBehaviour();

        // The step adds 12.5 × 0.02 = 0.25 to both: X goes from 0.75 to 1 and wraps to 0, Y from
        // 0.25 to 0.5.
        Near(new Vector2(0f, 0.5f), breathe.Phase);
        Near(new Vector2(0f, 0f), heard.Single()); // sin 0 and sin π
        // The body's listeners hear of the acceleration, but its velocity is left alone.
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void Lerping_forces_and_impulses_push_as_configured()
    {
        var (lerp, log) = Pushing<LerpingForce>();
        lerp.Duration = 0.04f;
        lerp.StartMagnitude = 0.01f;
        lerp.EndMagnitude = 0.03f;
        lerp.StartAngle = 0f;
        lerp.EndAngle = 0f;
        lerp.Activate();
        // Updates beyond the duration push nothing. The first has t = 0.02 / 0.04 = 0.5 and gives
        // 0.01 + 0.5 × 0.02 = 0.02, the second reaches t = 1 and gives 0.03, and the other two are
        // silent.
        for (int i = 0; i < 4; i++) lerp.UpdateBehaviour();
        Assert.Equal(2, log.Forces.Count); // the first already at t = step / duration, the last at 1
        Near(new Vector2(0.02f, 0f), log.Forces[0]);
        Near(new Vector2(0.03f, 0f), log.Forces[1]);

        log.Forces.Clear();
        // A duration of zero means no push at all, not a single one at the end magnitude.
        lerp.Duration = 0f;
        lerp.Activate();
        lerp.UpdateBehaviour();
        Assert.Empty(log.Forces);

        var (impulse, pushes) = Pushing<Impulse>();
        impulse.Angle = -90f;
        impulse.Magnitude = 0.2f;
        // The push comes from Activate itself; the update in between adds nothing, so two
        // activations make two entries.
        impulse.Activate();
        impulse.UpdateBehaviour();
        impulse.Activate();
        Assert.Equal(2, pushes.Forces.Count);
        Near(new Vector2(0f, -0.2f), pushes.Forces[0]);
    }

    [Fact]
    public void A_timeout_asks_for_idle_every_update_once_its_time_is_up()
    {
        var rig = Make("Critter");
        rig.AddComponent<RigDriver>();
        var driver = rig.AddComponent<RigBehaviourDriver>();
        var timeouts = 0;
        var receiver = rig.AddComponent<LoggedReceiver>();
        receiver.Then = m => { if (m is TimeoutMessage) timeouts++; };
        var timeout = Make("Timeout", rig).AddComponent<TimeoutBehaviour>();
        // Even with no duration the first update stays quiet, as it runs at the very time of
        // activation; time must have moved on before the message is sent.
        timeout.Duration = 0f;
        Host.DeltaTime = Step;
        timeout.Activate();
        timeout.UpdateBehaviour();
        Assert.Equal(0, timeouts); // no fixed time has passed yet
        Host.Step();
        timeout.UpdateBehaviour();
        timeout.UpdateBehaviour();
        Assert.Equal(2, timeouts);
    }

    [Fact]
    public void A_delayed_switch_and_a_compound_drive_their_behaviours()
    {
        var rig = Make("Critter");
        var driver = rig.AddComponent<RigBehaviourDriver>();
        var heard = new List<string>();
        // All behaviours made here write to one list, so the order between them is recorded as
        // well. Inside this test the name hides the inherited list of log messages.
        LoggedBehaviour Logged(string name)
        {
            var b = Make(name, rig).AddComponent<LoggedBehaviour>();
            b.Heard = heard;
            return b;
        }
        var a = Logged("a");
        var b = Logged("b");
        var compound = Make("Both", rig).AddComponent<CompoundBehaviour>();
        compound.AddBehaviour(a);
        // Placed between a and b, so the test also shows that an entry which is skipped does not
        // keep b from running.
        compound.Behaviours = compound.Behaviours.Append(rig.AddComponent<PushLog>()).ToArray(); // not a behaviour: skipped
        compound.AddBehaviour(b);
        compound.Activate();
        compound.UpdateBehaviour();
        compound.Deactivate();
        Assert.Equal("a on, b on, a step, b step, a off, b off", string.Join(", ", heard));

        var later = Make("Later", rig).AddComponent<SetBehaviourAfterDelay>();
        later.Behaviour = a;
        later.Delay = 0.05f;
        later.BehaviourDriver = driver;
        later.Activate();
        // Too early: the delay has not passed, so the driver still has no behaviour. The switch
        // happens in an update made after the time is up, not by the clock alone.
        later.UpdateBehaviour();
        Assert.Null(driver.Behaviour);
        Host.Step(4);
        later.UpdateBehaviour();
        Assert.Same(a, driver.Behaviour);
    }
}

/// <summary>
/// The face starts with the old expression and has the blink as its transition. Clock and host both
/// run at 0.02 s, so one host step equals one fixed step.
/// </summary>
public class FaceBehaviourTests : PlaysetTest
{
    readonly Face m_Face;
    readonly FaceBehaviour m_Behaviour;
    readonly FaceExpression m_Old = new() { Name = "old" };
    readonly FaceExpression m_Blink = new() { Name = "blink" };

    public FaceBehaviourTests()
    {
        Clock.FixedDeltaTime = 0.02f;
        Host.DeltaTime = 0.02f;
        m_Face = Make("Face").AddComponent<Face>();
        m_Face.Transition = m_Blink;
        m_Face.Expression = m_Old;
        m_Behaviour = Make("Smile").AddComponent<FaceBehaviour>();
        m_Behaviour.Face = m_Face;
        m_Behaviour.IgnoreAudio = true;
    }

    static FaceExpression[] Named(params string[] names) => names.Select(n => new FaceExpression { Name = n }).ToArray();

    /// <summary>
    /// One full activation: takes the next expression, reads its name while the behaviour is
    /// active, and stops it again. Each call therefore moves the list on by one; without an
    /// expression the result is "none".
    /// </summary>
    string Shown()
    {
        m_Behaviour.Activate();
        var e = m_Behaviour.Expression?.Name ?? "none";
        m_Behaviour.Deactivate();
        return e;
    }

    [Fact]
    public void Expressions_come_from_the_list_in_order_or_never_twice_at_random()
    {
        m_Behaviour.Expressions = Named("a", "b", "c");
        Assert.Equal("a b c a", string.Join(" ", Enumerable.Range(0, 4).Select(_ => Shown())));

        m_Behaviour.ExpressionMode = FaceBehaviour.FaceExpressionMode.Random;
        // With just two entries, a ban on repeats forces strict alternation, so a plain random
        // choice would very likely fail within six draws.
        m_Behaviour.Expressions = Named("x", "y");
        var shown = Enumerable.Range(0, 6).Select(_ => Shown()).ToArray();
        for (int i = 1; i < shown.Length; i++) Assert.NotEqual(shown[i - 1], shown[i]);

        m_Behaviour.Expressions = Array.Empty<FaceExpression?>();
        Assert.Equal("none", Shown());
    }

    [Fact]
    public void A_preset_expression_is_shown_without_advancing_the_list()
    {
        m_Behaviour.Expressions = Named("a", "b");
        var hungry = new FaceExpression { Name = "hungry" };
        m_Behaviour.Expression = hungry;
        m_Behaviour.Activate();
        Assert.Same(hungry, m_Behaviour.Expression);
        m_Behaviour.Deactivate();
        // The preset used up no entry, so the list starts at "a", and it did not outlast its own
        // activation.
        Assert.Equal("a", Shown());
    }

    [Fact]
    public void The_old_face_stays_for_half_the_transition_then_the_blink_then_the_new_one()
    {
        m_Face.TransitionDuration = 0.4f;
        m_Behaviour.Expressions = Named("new");
        m_Behaviour.Activate();
        var seen = new List<string>();
        // The face is read before each step, so round i sees i × 0.02 s: rounds 0 to 10 show the
        // old face (11), 11 to 20 the blink (10), and the last three the new one.
        for (int i = 0; i < 24; i++)
        {
            m_Behaviour.UpdateBehaviour();
            seen.Add(m_Face.Expression!.Name);
            Host.Step();
        }
        // Steps of 0.02 s: old up to 0.2 s, the blink up to 0.4 s, then the new face.
        Assert.Equal(11, seen.Count(s => s == "old"));
        Assert.Equal(10, seen.Count(s => s == "blink"));
        Assert.Equal("new", seen[^1]);
    }
}

public class AudioBehaviourTests : PlaysetTest
{
    /// <summary>
    /// 4800 samples of one channel at 48000 a second last 0.1 s, short enough to play out within
    /// the frames a test waits.
    /// </summary>
    readonly AudioClip m_Clip = AudioClip.Create("Hum", new float[4800], 1, 48000);

    /// <summary>
    /// The voice takes its sound from the face behaviour's expression: the clip from Voiceovers and
    /// the looping from IsLoop. The caller has to activate it.
    /// </summary>
    FaceAudioBehaviour Voice(bool loop)
    {
        var obj = Make("Voice");
        var face = obj.AddComponent<FaceBehaviour>();
        face.Expression = new FaceExpression { Name = "hum", IsLoop = loop, Voiceovers = new[] { new AudioClipWithVolume(m_Clip, 1f) } };
        var voice = obj.AddComponent<FaceAudioBehaviour>();
        voice.FaceBehaviour = face;
        return voice;
    }

    [Fact]
    public void An_audio_behaviour_holds_one_player_and_gives_it_back_when_stopped()
    {
        var voice = Voice(loop: true);
        voice.Activate();
        var player = voice.AudioPlayer;
        Assert.NotNull(player);
        Assert.True(player!.IsPlaying);
        Assert.True(player.Source.Loop);
        voice.Activate();
        Assert.Same(player, voice.AudioPlayer); // no second sound

        voice.Deactivate();
        Assert.Null(voice.AudioPlayer);
        Assert.False(player.IsPlaying);
        // Sitting under the pool's transform again is the sign that the player was given back, not
        // just stopped.
        Assert.Same(AudioManager.Instance!.AudioPlayerPool, player.Transform.Parent);

        voice.Activate();
        Assert.NotNull(voice.AudioPlayer);
        Assert.True(voice.AudioPlayer!.IsPlaying);
    }

    [Fact]
    public void A_finished_sound_stays_with_its_behaviour_until_it_stops()
    {
        var voice = Voice(loop: false);
        voice.Activate();
        var held = voice.AudioPlayer!;
        Host.StepUntil(() => !held.IsPlaying, 120);
        Host.Step(3); // the service's own return check has had its chance

        // Asks the service for a player while the finished one is idle; had that gone back to the
        // pool, it could be handed out here and be shared by two users.
        var other = AudioManager.Instance!.Play(m_Clip);
        Assert.NotSame(held, other); // not handed to someone else

        voice.Activate(); // the held player plays again
        Assert.Same(held, voice.AudioPlayer);
        Assert.True(held.IsPlaying);
        voice.Deactivate();
        // Deactivate lifts the mark that kept the player out of the pool and returns it there.
        Assert.False(held.DontPool);
        Assert.Same(AudioManager.Instance!.AudioPlayerPool, held.Transform.Parent);
    }

    [Fact]
    public void A_proximity_sound_from_a_clip_is_played_and_pooled_like_a_voice()
    {
        var obj = Make("Snore");
        var snore = obj.AddComponent<ProximityAudioBehaviour>();
        // Without a clip, activation takes no player, and a later Activate works once a clip is
        // set.
        snore.Activate();
        Assert.Null(snore.AudioPlayer); // nothing to play
        snore.AudioClip = m_Clip;
        snore.IsLoop = true;
        snore.Activate();
        var player = snore.AudioPlayer!;
        Assert.True(player.Source.Loop);
        // Deactivate is not called here: hiding the object has to stop the sound and let go of the
        // player by itself.
        obj.SetActive(false); // disabling stops it too
        Assert.Null(snore.AudioPlayer);
        Assert.False(player.IsPlaying);
    }
}
