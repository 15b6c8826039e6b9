/*
 * Checks timed volume fades on both things that have them: the AudioManager's master volume and a
 * single AudioPlayer. Target hides the difference behind a getter and a fade delegate, so the
 * theories run the same steps on each. The remaining tests cover what is particular to one side:
 * master fade-in and fade-out, the mixed output, and a player's fade meeting an inactive object, a
 * replay or the pool. Fades advance with Host.Step, so durations are checked as frame counts.
 */
using Engine;
using WendleAudio;
using WendleEasing;

namespace Wendle.Audio.Tests.Runtime.Audio;

public class VolumeFadeTests : AudioTest
{
    static AudioManager Manager => AudioManager.Instance!;

    /// <summary>The master volume or one player's, faded the same way.</summary>
    sealed class Target
    {
        public required Func<float> Get;
        public required Action<float, float, float, AudioPlayer.Delegate?> Fade;
        /// <summary>
        /// Null for the master volume, which is also what its completion callback is handed, so one
        /// assertion serves both targets.
        /// </summary>
        public AudioPlayer? Player;
    }

    Target Make(bool onPlayer)
    {
        if (!onPlayer) return new Target { Get = () => Manager.Volume, Fade = Manager.FadeVolume };
        // The owner keeps the player out of the pool, where fades are ignored, and 600 frames
        // outlast each fade run through a Target.
        var player = Manager.Play(ToneFrames(0.5f, 600), new SceneObject("Owner").Transform)!;
        return new Target { Get = () => player.Volume, Fade = player.FadeVolume, Player = player };
    }

    /// <summary>
    /// Columns are target, frame rate, seconds and the frame on which the fade completes. The count
    /// is not plainly rate times duration: one second takes 61 frames at 60 but 30 at 30, and half
    /// a second at 60 takes 30. Zero, negative and NaN durations all end on the first frame.
    /// </summary>
    public static TheoryData<bool, int, float, int> FrameCounts()
    {
        var rows = new TheoryData<bool, int, float, int>();
        foreach (bool onPlayer in new[] { false, true })
        {
            rows.Add(onPlayer, 60, 1f, 61);
            rows.Add(onPlayer, 30, 1f, 30);
            rows.Add(onPlayer, 0, 1f, 61);   // no target: 60 per second
            rows.Add(onPlayer, -1, 1f, 61);
            rows.Add(onPlayer, 60, 0.5f, 30);
            rows.Add(onPlayer, 60, 0f, 1);
            rows.Add(onPlayer, 60, -1f, 1);  // would never end if stepped backwards
            rows.Add(onPlayer, 60, float.NaN, 1);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(FrameCounts))]
    public void A_fade_counts_frames_from_the_target_frame_rate(bool onPlayer, int targetFrameRate, float duration, int frames)
    {
        Application.TargetFrameRate = targetFrameRate;
        var target = Make(onPlayer);
        var completions = new List<(AudioPlayer? Player, int Frame)>();
        int start = Clock.FrameCount;

        target.Fade(0.8f, 0.2f, duration, p => completions.Add((p, Clock.FrameCount - start)));
        // The start volume is in force as soon as the call returns, before a frame has run.
        Assert.Equal(0.8f, target.Get(), 5);

        // Stops one frame short of the end; for the one-frame rows this steps zero frames.
        Host.Step(frames - 1);
        Assert.Empty(completions);

        // Two frames more than needed, so a second completion would be caught. The callback stored
        // its own frame, so a late one would show as well.
        Host.Step(3);
        Assert.Equal(new[] { (target.Player, frames) }, completions);
        Assert.Equal(0.2f, target.Get(), 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_follows_the_quadratic_ease_and_a_negative_start_means_the_current_volume(bool onPlayer)
    {
        var target = Make(onPlayer);
        // A zero-length fade sets 0.6 in the same way for both targets; it needs the step to
        // finish.
        target.Fade(0.6f, 0.6f, 0f, null);
        Host.Step();

        target.Fade(-1f, 0f, 0.5f, null);
        Assert.Equal(0.6f, target.Get(), 5);

        Host.Step(15); // halfway through 30 frames
        // Halfway through the ease from 0.6 to 0 the volume is 0.3.
        Assert.Equal(Quadratic.EaseInOut(0.6f, 0f, 0.5f), target.Get(), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_fade_replaces_the_running_one_which_never_completes(bool onPlayer)
    {
        var target = Make(onPlayer);
        var calls = new List<string>();
        target.Fade(1f, 0f, 1f, _ => calls.Add("first"));
        Host.Step(30);
        float midway = target.Get();
        // Confirms that the first fade is really under way, neither at its start nor finished,
        // when the second replaces it.
        Assert.InRange(midway, 0.1f, 0.9f);

        // A start of -1 picks up at the volume reached, so the handover makes no jump.
        target.Fade(-1f, 1f, 0.5f, _ => calls.Add("second"));
        Assert.Equal(midway, target.Get());

        Host.Step(29);
        Assert.Empty(calls);
        // Long enough for the first fade's remaining 31 frames, so its callback would show up here
        // had it survived.
        Host.Step(100);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(1f, target.Get());
    }

    [Fact]
    public void Fade_in_and_fade_out_of_the_master_volume()
    {
        Manager.Volume = 0.7f;
        Manager.FadeOut();
        // Fading out starts from the current volume, whereas fading in below drops to 0 first
        // whatever was set.
        Assert.Equal(0.7f, Manager.Volume);
        Host.Step(30);
        Assert.Equal(0f, Manager.Volume);

        Manager.Volume = 0.5f;
        Manager.FadeIn();
        Assert.Equal(0f, Manager.Volume);
        Host.Step(30);
        // Frame 30 of 61 is near the middle but not on it, hence one decimal place.
        Assert.Equal(0.5f, Manager.Volume, 1);
        Host.Step(31);
        Assert.Equal(1f, Manager.Volume);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void The_master_fade_is_heard_in_the_mix()
    {
        // A constant tone, looped, makes each frame's heard value 0.5 times the master volume.
        var looping = Manager.Play(ToneFrames(0.5f, 1))!;
        looping.Source.Loop = true;

        Manager.FadeVolume(1f, 0f, 0.5f, null);
        Host.Step(32);

        var heard = Enumerable.Range(0, 32).Select(ValueInFrame).ToArray();
        Assert.True(heard[0] < 0.5f && heard[0] > 0.45f); // the first step is already applied in the first mix
        for (int i = 1; i < 30; i++) Assert.True(heard[i] < heard[i - 1], $"frame {i}: {heard[i]} after {heard[i - 1]}");
        // Index 29 is the thirtieth frame, the last of the half-second fade.
        Assert.Equal(0f, heard[29]);
        Assert.Equal(0f, heard[31]);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void A_player_fade_is_ignored_while_its_object_is_inactive()
    {
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        var player = Manager.Play(ToneFrames(0.5f, 10), hidden.Transform)!;
        bool completed = false;

        // Zero length would complete within one frame if accepted, so five quiet frames show that
        // the call was dropped.
        player.FadeVolume(1f, 0f, 0f, _ => completed = true);
        Host.Step(5);
        Assert.False(completed);
        Assert.Equal(1f, player.Volume);

        // The same inside the pool.
        var pooled = Manager.Play(ToneFrames(0.5f, 1))!;
        // The one-frame sound ends here and its player moves under the pool, which gives the
        // second way of being inactive.
        Host.Step(2);
        Assert.Same(Manager.AudioPlayerPool, pooled.Transform.Parent);
        pooled.FadeVolume(1f, 0f, 0f, _ => completed = true);
        Host.Step(5);
        Assert.False(completed);
        Assert.Equal(1f, pooled.Volume);
    }

    [Fact]
    public void Playing_again_stops_the_player_fade_without_completing_it()
    {
        var player = Manager.Play(ToneFrames(0.5f, 100), new SceneObject("Owner").Transform)!;
        bool completed = false;
        player.FadeVolume(1f, 0f, 1f, _ => completed = true);
        Host.Step(10);
        float held = player.Volume;

        player.Play();
        Host.Step(100);

        Assert.False(completed);
        // Replaying leaves the volume where the fade had brought it; it is not set back to 1.
        Assert.Equal(held, player.Volume);
    }

    [Fact]
    public void A_player_fade_ends_when_the_player_finishes_and_is_pooled()
    {
        var player = Manager.Play(ToneFrames(0.5f, 2))!;
        bool completed = false;
        player.FadeVolume(1f, 0f, 1f, _ => completed = true);

        Host.Step(100);

        Assert.False(completed);
        Assert.Same(Manager.AudioPlayerPool, player.Transform.Parent);
        // Pooling, in contrast to playing again, brings the volume back to 1, so the next user
        // does not inherit a half-faded player.
        Assert.Equal(1f, player.Volume);
    }
}
