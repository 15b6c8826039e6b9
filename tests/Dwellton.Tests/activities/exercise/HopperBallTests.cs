/*
 * Checks the bouncing ball on its own and then the exercise that counts its bounces. MakeBall
 * wires a ball by hand, and the tests set its position and speed and call UpdateDriver directly,
 * so one call is one step of motion. A landing stores the rebound speed and stops the ball; a
 * later step releases that speed once the squash has turned. Host.Step is used only where time or
 * removal at the end of a frame matters, as in the delayed demo and the clean-up.
 */
using System.Numerics;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Exercise;
using Engine;

namespace Dwellton.Exercise.Tests;

public class HopperBallTests : ExerciseTest
{
    sealed class Ball
    {
        public HopperBall Hopper = null!;
        public Slideable Slide = null!;
        public Stretchable Squash = null!;
        /// <summary>
        /// Landings and rebounds in the order they were raised, so a test can check the sequence as
        /// well as the number.
        /// </summary>
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// Builds into the given object when there is one, which lets the exercise test make a
    /// template. The object is active on return, so a caller who wants a dormant template must
    /// switch it off again.
    /// </summary>
    static Ball MakeBall(bool withSounds, out WendleAudio.AudioSet? audio, SceneObject? into = null)
    {
        var b = new Ball();
        var root = into ?? new SceneObject("Ball");
        // Kept inactive until the references, tuning values and sounds are in place, so that the
        // ball is switched on only when complete.
        root.SetActive(false);
        var slide = new SceneObject("Slide");
        slide.Transform.SetParent(root.Transform, false);
        b.Slide = slide.AddComponent<Slideable>();
        var squash = new SceneObject("Squash");
        squash.Transform.SetParent(slide.Transform, false);
        b.Squash = squash.AddComponent<Stretchable>();
        var spring = squash.AddComponent<StretchSpring>();
        spring.Stiffness = 0.3f;
        spring.Damping = 0.2f;
        root.AddComponent<WendleTouch.TouchArea>();
        root.AddComponent<WendleTouch.TouchAreaObserver>();
        b.Hopper = root.AddComponent<HopperBall>();
        b.Hopper.Slideable = b.Slide;
        b.Hopper.StretchSpring = spring;
        b.Hopper.TapBoost = 0.3f;
        b.Hopper.MaxHeight = 0.25f;
        b.Hopper.Gravity = 0.02f;
        // The ball is given no reference to the set; it is only parented under the root, and that
        // has to happen before the root is activated.
        audio = withSounds ? Sounds(root.Transform, "Hit", "Bounce") : null;
        var ball = b;
        b.Hopper.OnPreBounce += _ => ball.Events.Add("landed");
        b.Hopper.OnBounce += _ => ball.Events.Add("rebound");
        root.SetActive(true);
        return b;
    }

    [Theory]
    [InlineData(true, "with sounds")]
    [InlineData(false, "a silent ball still reports its landings")]
    public void A_landing_holds_its_rebound_until_the_squash_turns_then_jumps_with_less_speed(bool withSounds, string why)
    {
        var b = MakeBall(withSounds, out var audio);
        // Without gravity the numbers stay exact: 0.1 - 0.2 falls below the floor at 0, and the
        // landing keeps three quarters of the speed, 0.2 * 0.75 = 0.15.
        b.Hopper.Gravity = 0f;
        b.Slide.SlidePosition = 0.1f;
        b.Slide.Velocity = -0.2f;
        b.Squash.ScaleVelocity = -0.05f; // still squashing from before
        b.Hopper.UpdateDriver();
        Assert.True(new[] { "landed" }.SequenceEqual(b.Events), why);
        Assert.Equal(0.15f, b.Hopper.StoredVelocity, 4);
        Assert.Equal(0f, b.Slide.Velocity);
        if (audio != null) Assert.Equal(new[] { "Hit" }, Playing(audio));

        // Stops at the rebound itself, so the position check below shows that the ball leaves the
        // floor in that same step. The limit of 60 turns a rebound that never comes into a failed
        // assertion instead of an endless loop.
        for (int i = 0; i < 60 && b.Events.Count < 2; i++) b.Hopper.UpdateDriver();
        Assert.Equal(new[] { "landed", "rebound" }, b.Events);
        Assert.True(b.Slide.SlidePosition > 0f);
        Assert.Equal(0f, b.Hopper.StoredVelocity);
    }

    [Fact]
    public void A_resting_ball_is_quiet_and_a_slow_landing_ends_the_bounce()
    {
        var b = MakeBall(true, out var audio);
        // Gravity pulls on the ball in all 20 steps while it lies on the floor, and that must not
        // be taken for a landing.
        for (int i = 0; i < 20; i++) b.Hopper.UpdateDriver();
        Assert.Empty(b.Events);
        Assert.Empty(Playing(audio!));

        b.Hopper.Gravity = 0f;
        // 0.01 - 0.05 is below the floor, so the landing is reported, but no speed is stored and
        // therefore no rebound can follow.
        b.Slide.SlidePosition = 0.01f;
        b.Slide.Velocity = -0.05f; // rebound 0.0375, under the cut-off
        b.Hopper.UpdateDriver();
        Assert.Equal(new[] { "landed" }, b.Events);
        Assert.Equal(0f, b.Slide.Velocity);
        Assert.Equal(0f, b.Hopper.StoredVelocity);
    }

    [Fact]
    public void A_tap_boost_never_gives_more_than_the_maximum_height_of_speed()
    {
        var b = MakeBall(false, out _);
        // TapBoost is 0.3 and MaxHeight 0.25, so the speed is cut to 0.25.
        b.Hopper.DoTapBoost();
        Assert.Equal(0.25f, b.Slide.Velocity);
        Assert.True(b.Hopper.WasTouchedThisBounce);
        b.Slide.Velocity = 0f;
        b.Hopper.StartDelayedDemo();
        // The demo gives the same capped boost about a second later: not yet after 55 frames, but
        // by the 65th.
        Host.Step(55);
        Assert.Equal(0f, b.Slide.Velocity);
        Host.Step(10);
        Assert.Equal(0.25f, b.Slide.Velocity);
    }

    [Fact]
    public void The_exercise_counts_only_high_bounces_the_player_helped_and_gives_the_feet_back()
    {
        var s = StationCharacter.Make(GameCameraAt());
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(s.Puppet.Transform, false);
        var sole = foot.AddComponent<Puppet.Flooring.FootSoleMarker>();
        var template = new SceneObject("BallTemplate");
        MakeBall(false, out _, template);
        // MakeBall has just activated it; the template itself must stay dormant while the exercise
        // spawns its copy.
        template.SetActive(false);
        var hop = s.Driver.SceneObject.AddComponent<ExerciseHopperBallBehaviour>();
        hop.PropConfigs = new[] { new ExerciseHopperBallBehaviour.PropConfig { PropType = ExercisePropType.Standard, Prefab = template } };
        Assert.True(hop.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.HopperBall, ExercisePropType.Standard)).IsMessageHandled);
        s.Driver.SetBehaviour(hop, false);
        Assert.False(sole.IsActive);
        var ball = hop.SpawnedHopperBall!;
        var slide = ball.Slideable!;

        // Free bouncing counts nothing.
        ball.CancelDelayedDemo();
        // The drop starts well above 0.5, so height is no reason to refuse these bounces; only the
        // missing tap keeps the count at 10.
        slide.SlidePosition = 0.8f;
        slide.Velocity = -0.01f;
        for (int i = 0; i < 200; i++) ball.UpdateDriver();
        Assert.Equal(10, s.Board.RepCount);

        // A helped bounce that rose above 0.5 counts one.
        slide.SlidePosition = 0f;
        slide.Velocity = 0f;
        // The limit is raised first, since the old 0.25 would cut the boost of 0.4. Bounces that
        // follow in the 100 steps had no tap of their own, so the count falls by exactly one.
        ball.MaxHeight = 0.5f;
        ball.TapBoost = 0.4f;
        ball.DoTapBoost();
        for (int i = 0; i < 100; i++) ball.UpdateDriver();
        Assert.Equal(9, s.Board.RepCount);

        s.Driver.SetBehaviour(s.SceneObjectIdle(), false);
        Host.Step();
        Assert.True(sole.IsActive);
        Assert.False(ball.Exists());
    }
}
