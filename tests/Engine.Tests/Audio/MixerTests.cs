/*
 * Tests the audio mixer by stepping a host frame by frame and comparing the mixed samples with
 * values worked out by hand. A test makes clips and sources, calls `Play`, and then `Host.Step`
 * mixes one frame of `PerFrame` samples per channel (800 at 48 kHz) into the current output.
 * Results are read back from `Capture`, and from the source's `TimeSamples` and `IsPlaying`.
 * `AudioSettings.Output`, `AudioListener.Volume` and `AudioListener.Pause` are static and act on
 * the whole mix, so a test that swaps the output does so before the steps it measures.
 */
using Engine;

namespace Engine.Tests.Audio;

public class MixerTests : AudioTest
{
    [Fact]
    public void A_recording_holds_the_mix_as_played_and_passes_it_on()
    {
        // The directory has a fresh name and is not created here, so the recorder has to make it.
        // The `finally` block then removes it with the recording inside.
        var path = Path.Combine(Path.GetTempPath(), $"dwellton-record-{Guid.NewGuid():N}", "mix.wav");
        try
        {
            using (var recorder = new WavRecorder(path, next: Capture))
            {
                // The recorder takes the place of `Capture` as the output and hands the mix on to
                // it through `next`, so both receive the same samples and can be compared.
                AudioSettings.Output = recorder;
                var clip = MonoClip(3000, i => MathF.Sin(i * 0.05f) * 0.9f);
                NewSource(clip).Play();
                // Five frames are 4000 samples while the clip has 3000, so the recording also
                // holds a silent tail.
                Host.Step(5);
                Assert.Equal(5 * PerFrame, recorder.Frames);
                // Detached before the `using` block disposes the recorder, so the mixer is not
                // left with a closed output. The file is read only after that.
                AudioSettings.Output = null;
            }
            var (samples, channels, rate) = WavFile.Read(File.ReadAllBytes(path));
            Assert.Equal((2, Rate), (channels, rate));
            Assert.Equal(Capture.Samples.Length, samples.Length);
            // The tolerance of 1/16384 is two steps of a 16-bit sample, which leaves room for
            // rounding on the way to the file and back.
            for (int i = 0; i < samples.Length; i++)
                Assert.True(System.Math.Abs(samples[i] - Capture.Samples[i]) <= 1f / 16384f, $"sample {i}: {samples[i]} vs {Capture.Samples[i]}");
            Assert.Contains(samples, v => v > 0.5f); // the clip is in it, not silence
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void Two_overlapping_clips_mix_to_the_sum_of_their_samples()
    {
        var a = RampClip(3000, 1e-4f, "a");
        var stereo = new float[2 * 2000];
        // The channels differ in sign and repeat at different lengths (101 and 53), so swapped
        // channels or a shift by some samples would break the comparison below.
        for (int i = 0; i < 2000; i++)
        {
            stereo[2 * i] = -(i % 101) * 1e-3f;
            stereo[2 * i + 1] = (i % 53) * 2e-3f;
        }
        var b = AudioClip.Create("b", stereo, 2, Rate);
        var sa = NewSource(a, name: "a");
        var sb = NewSource(b, name: "b");

        sa.Play();
        Host.Step();
        sb.Play(); // starts one frame later, at output frame 800
        Host.Step(5);

        Assert.Equal(6 * PerFrame, Capture.Frames);
        var da = new float[3000];
        a.GetData(da, 0);
        for (int i = 0; i < Capture.Frames; i++)
        {
            float ea = i < 3000 ? da[i] : 0f;
            // Clip b starts at output frame 800, so its sample `j` lies at `i - 800` and it covers
            // output frames 800 to 2799. Clip a covers 0 to 2999, and from 3000 to 4799 both terms
            // are zero, so silence is checked too.
            int j = i - PerFrame;
            bool inB = j >= 0 && j < 2000;
            Assert.Equal(ea + (inB ? stereo[2 * j] : 0f), Capture[i, 0], 6);
            Assert.Equal(ea + (inB ? stereo[2 * j + 1] : 0f), Capture[i, 1], 6);
        }
    }

    /// <summary>
    /// Three sources at 0.1 must add up to 0.3. One check is on the first left sample and the other
    /// on the last right one, so both channels and both ends of the frame are covered.
    /// </summary>
    [Fact]
    public void The_same_clip_on_many_sources_plays_on_each()
    {
        var clip = MonoClip(PerFrame, _ => 0.1f);
        for (int i = 0; i < 3; i++) NewSource(clip).Play();
        Host.Step();
        Assert.Equal(0.3f, Capture[0, 0], 5);
        Assert.Equal(0.3f, Capture[PerFrame - 1, 1], 5);
    }

    /// <summary>
    /// Holds names rather than clips because xUnit reads this static data before the test object
    /// exists. The test turns the name into a clip.
    /// </summary>
    public static TheoryData<string> FullLevelClips => new() { "flat", "sine" };

    [Theory]
    [MemberData(nameof(FullLevelClips))]
    public void Thirty_two_voices_at_full_level_on_one_frame_stay_below_full_scale_and_stay_loud(string kind)
    {
        var clip = kind == "flat" ? MonoClip(6 * PerFrame, _ => 1f) : MonoClip(6 * PerFrame, i => MathF.Sin(i * MathF.Tau * 440f / Rate));
        for (int i = 0; i < 32; i++)
        {
            var s = NewSource(clip);
            // Pans cycle through -0.5, 0 and 0.5. Of the 32 voices 11, 11 and 10 get each value,
            // so the flat clip would sum to 11 + 11 + 10 * 0.5 = 27 on the left without limiting.
            s.PanStereo = (i % 3 - 1) * 0.5f;
            s.Play();
        }
        Host.Step(8);

        float peak = 0f;
        foreach (var v in Capture.Samples) peak = MathF.Max(peak, MathF.Abs(v));
        // The lower bound matters as much as the upper one: a limiter that simply turned the mix
        // far down would stay under the ceiling but fail at 0.9.
        Assert.InRange(peak, 0.9f, AudioLimiter.Ceiling + 1e-6f);
        // The 16-bit conversion of the recording never reaches its largest value either.
        var (recorded, _, _) = WavFile.Read(WavFile.Encode(Capture.Samples, 2, Rate, WavFormat.Pcm16));
        Assert.All(recorded, v => Assert.True(MathF.Abs(v) < 32767f / 32768f));
    }

    [Fact]
    public void Music_below_the_knee_is_untouched_and_comes_back_soon_after_a_burst_over_it()
    {
        // The clip lasts one second, or 60 frames, and the test runs for 90, so the music loops
        // once.
        var music = NewSource(MonoClip(Rate, i => 0.3f * MathF.Sin(i * 0.05f)), loop: true);
        music.Play();
        Host.Step(30);
        var burst = MonoClip(2 * PerFrame, _ => 0.9f);
        // The burst sums to 32 * 0.9 = 28.8 and sounds only in frames 30 and 31.
        for (int i = 0; i < 32; i++) NewSource(burst).Play();
        Host.Step(60);

        // The remainder is taken before the multiplication, so the sine restarts at sample 48000
        // just as the looping clip does.
        float Expected(int frame) => 0.3f * MathF.Sin(frame % Rate * 0.05f);
        for (int i = 0; i < 30 * PerFrame; i++) Assert.Equal(Expected(i), Capture[i, 0], 6);
        Assert.All(Capture.Samples.ToArray(), v => Assert.True(MathF.Abs(v) <= AudioLimiter.Ceiling + 1e-6f));
        // Held down while the burst sounds, at full level again half a second after it.
        float afterBurst = 0f;
        // Frame 32 is the first one after the burst. Its peak must lie well under the music's own
        // 0.3 but above zero, which shows that the gain is still recovering and the music was not
        // cut off.
        for (int i = 32 * PerFrame; i < 33 * PerFrame; i++) afterBurst = MathF.Max(afterBurst, MathF.Abs(Capture[i, 0]));
        Assert.InRange(afterBurst, 1e-4f, 0.1f);
        // Frame 62 is 30 frames, or half a second, after the burst ended. From there the samples
        // must match the plain sine again to six decimals.
        for (int i = 62 * PerFrame; i < 90 * PerFrame; i++) Assert.Equal(Expected(i), Capture[i, 0], 6);
    }

    /// <summary>
    /// The clip has 4800 samples, so it lasts 6 frames at pitch 1. Pitch 2 reads 1600 samples per
    /// frame and needs 3 frames, and pitch 0.5 reads 400 and needs 12.
    /// </summary>
    [Theory]
    [InlineData(1f, 6)]
    [InlineData(2f, 3)]
    [InlineData(0.5f, 12)]
    public void Pitch_scales_the_duration(float pitch, int frames)
    {
        var clip = MonoClip(6 * PerFrame, _ => 0.5f); // 0.1 s
        var s = NewSource(clip);
        s.Pitch = pitch;
        s.Play();

        // Stops one frame short, then takes the last one, to pin the end to that exact frame. The
        // clip ends right on a frame boundary and must count as finished without a further step.
        Host.Step(frames - 1);
        Assert.True(s.IsPlaying);
        Host.Step();
        Assert.False(s.IsPlaying);
        Host.Step(2);
        Assert.Equal(frames * PerFrame, SoundingFrames());
        Assert.Equal(0, s.TimeSamples);
    }

    /// <summary>
    /// The clip is silent and 20 seconds long, so even 600 frames (10 seconds, 480000 samples) stay
    /// inside it and the position is checked apart from any sound.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(60)]
    [InlineData(600)]
    public void TimeSamples_advances_by_exactly_800_per_frame_at_48kHz(int frames)
    {
        var s = NewSource(MonoClip(Rate * 20, _ => 0f));
        s.Play();
        Host.Step(frames);
        Assert.Equal(frames * PerFrame, s.TimeSamples);
        Assert.Equal(frames / 60f, s.Time, 4);
        Assert.Equal((long)frames * PerFrame, AudioSettings.MixedSamples);
    }

    /// <summary>
    /// A frame need not be a whole number of samples, since `delta` is a rounded float. The
    /// fraction has to carry over to the next frame, or the total would drift. At 1/60 s and 44100
    /// Hz a frame is about 735 samples, so 100 frames must give 73500.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 44100, 100)]
    [InlineData(0.013f, 48000, 100)]
    [InlineData(1f / 30f, 22050, 45)]
    public void Sample_counts_carry_their_rounding_so_the_total_matches_the_time(float delta, int rate, int frames)
    {
        var capture = new AudioCapture(rate);
        AudioSettings.Output = capture;
        Host.DeltaTime = delta;
        // The clip has the same rate as the output, so the position in the clip must equal the
        // number of frames captured. Its ten seconds outlast all three cases.
        var s = NewSource(MonoClip(rate * 10, _ => 0f, rate));
        s.Play();
        Host.Step(frames);
        // Widening `delta` to double first keeps the float's own small error in the product and
        // adds no further rounding to it.
        long expected = (long)System.Math.Round(frames * (double)delta * rate);
        Assert.Equal(expected, capture.Frames);
        Assert.Equal(expected, s.TimeSamples);
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled()
    {
        // At half the output rate the position moves half a clip sample per output frame, so 800
        // output frames use 400 clip samples. Output frame 21 reads position 10.5 and gets the
        // mean of samples 10 and 11.
        var clip = MonoClip(24000, i => i * 1e-5f, 24000);
        var s = NewSource(clip);
        s.Play();
        Host.Step();
        Assert.Equal(PerFrame / 2, s.TimeSamples);
        // Every other output frame falls halfway between two clip samples.
        Assert.Equal(10e-5f, Capture[20, 0], 6);
        Assert.Equal(10.5e-5f, Capture[21, 0], 6);
    }

    public enum PauseKind { Source, Listener, App }

    /// <summary>
    /// Whichever way the pause is made, the source still reports `IsPlaying`, its position stands
    /// still, and the output goes on receiving silent frames.
    /// </summary>
    [Theory]
    [InlineData(PauseKind.Source)]
    [InlineData(PauseKind.Listener)]
    [InlineData(PauseKind.App)]
    public void A_pause_holds_the_position_and_silences_until_resumed(PauseKind kind)
    {
        var clip = RampClip(Rate);
        var s = NewSource(clip);
        s.Play();
        Host.Step(3);
        SetPaused(kind, s, true);
        Host.Step(5);
        Assert.Equal(3 * PerFrame, s.TimeSamples);
        Assert.True(s.IsPlaying);
        Assert.Equal(0, SoundingFrames(3 * PerFrame, 5 * PerFrame));

        SetPaused(kind, s, false);
        Host.Step();
        Assert.Equal(4 * PerFrame, s.TimeSamples);
        var expected = new float[PerFrame];
        clip.GetData(expected, 3 * PerFrame);
        // Three played and five paused frames put the resumed sound at output frame 8 * 800, yet
        // it must be clip data from sample 3 * 800. The exact comparison also rules out a fade on
        // resuming.
        Assert.Equal(expected, Capture.Channel(0, 8 * PerFrame, PerFrame));
    }

    /// <summary>
    /// Applies one of the three pauses. Only `Source` acts on `s` itself, so only there is
    /// `IsPaused` checked; the other two work through the listener or the host and leave `s`
    /// untouched here.
    /// </summary>
    void SetPaused(PauseKind kind, AudioSource s, bool paused)
    {
        switch (kind)
        {
            case PauseKind.Source:
                if (paused) s.Pause();
                else s.UnPause();
                Assert.Equal(paused, s.IsPaused);
                break;
            case PauseKind.Listener:
                AudioListener.Pause = paused;
                break;
            default:
                Host.SendPause(paused);
                break;
        }
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_keeps_playing()
    {
        var clip = RampClip(1000);
        var s = NewSource(clip, loop: true);
        s.Play();
        Host.Step(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(1600 % 1000, s.TimeSamples);
        // 1600 samples are one full pass and 600 of the next, so the first 600 samples must repeat
        // exactly from output frame 1000 on.
        for (int i = 0; i < 600; i++) Assert.Equal(Capture[i, 0], Capture[1000 + i, 0]);

        s.Loop = false; // the current pass still plays out, then it ends
        Host.Step();
        Assert.False(s.IsPlaying);
        // Looping is switched off at position 600, so 400 samples remain. They fill the first half
        // of the third frame and the rest is silent.
        Assert.Equal(400, SoundingFrames(1600, PerFrame));
    }

    /// <summary>
    /// Volume is limited to the range 0 to 1 when it is set, so the getter returns the limited
    /// value before anything is mixed.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Volume_is_clamped_and_scales_the_source(float set, float expected)
    {
        var s = NewSource(MonoClip(PerFrame, _ => 0.5f));
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
        s.Play();
        Host.Step();
        Assert.Equal(0.5f * expected, Capture[10, 0], 6);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, 0f)]
    public void Master_volume_is_clamped_and_scales_the_whole_mix(float set, float expected)
    {
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
        var s = NewSource(MonoClip(PerFrame, _ => 0.8f));
        s.Volume = 0.5f;
        s.Play();
        NewSource(MonoClip(PerFrame, _ => 0.2f)).Play();
        Host.Step();
        // The master volume applies to the sum: the sources give 0.8 * 0.5 = 0.4 and 0.2, so 0.25
        // leaves 0.15. The value 3 is clamped to 1 and leaves 0.6.
        Assert.Equal((0.4f + 0.2f) * expected, Capture[0, 1], 6);
    }

    [Fact]
    public void A_stopped_voice_ends_at_the_frame_boundary_and_rewinds()
    {
        var s = NewSource(MonoClip(Rate, _ => 0.5f));
        s.Play();
        Host.Step(2);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
        Host.Step(2);
        // The total and the count over the first two frames must agree, which shows that nothing
        // sounded after `Stop`, although two more frames were mixed.
        Assert.Equal(2 * PerFrame, SoundingFrames());
        Assert.Equal(2 * PerFrame, SoundingFrames(0, 2 * PerFrame));

        s.Play(); // from the start again
        Host.Step();
        Assert.Equal(PerFrame, s.TimeSamples);
    }

    /// <summary>
    /// The 1000 samples fill the first frame and 200 samples of the second. Index 1000 is thus the
    /// first silent one.
    /// </summary>
    [Fact]
    public void A_clip_ending_inside_a_frame_leaves_the_rest_of_it_silent()
    {
        var s = NewSource(MonoClip(1000, _ => 0.5f));
        s.Play();
        Host.Step(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(1000, SoundingFrames());
        Assert.Equal(0f, Capture[1000, 0]);
    }

    [Fact]
    public void The_position_can_be_set_while_playing_and_before_playing()
    {
        var clip = RampClip(Rate);
        var s = NewSource(clip);
        s.TimeSamples = 12000;
        // `Play` keeps a position set beforehand instead of rewinding to zero.
        s.Play();
        Assert.Equal(12000, s.TimeSamples);
        Host.Step();
        Assert.Equal(12800, s.TimeSamples);
        Assert.Equal(SampleAt(clip, 12000), Capture[0, 0]);

        // Half a second is sample 24000. The jump shows from the next mixed frame, which starts at
        // output frame 800.
        s.Time = 0.5f;
        Host.Step();
        Assert.Equal(24800, s.TimeSamples);
        Assert.Equal(SampleAt(clip, 24000), Capture[PerFrame, 0]);

        s.TimeSamples = 10 * Rate; // past the end: clamped to the last sample
        Assert.Equal(Rate - 1, s.TimeSamples);
    }

    /// <summary>
    /// Pan leaves the near side alone and scales the far one by one minus its amount. The left gets
    /// 0.5 + 0, and the right gets 0.5 * 0.5 + 0.1, because a pan of 5 is clamped to 1 and empties
    /// the other side.
    /// </summary>
    [Fact]
    public void Stereo_pan_turns_down_the_far_side()
    {
        var s = NewSource(MonoClip(PerFrame, _ => 0.5f));
        s.PanStereo = -0.5f;
        s.Play();
        var t = NewSource(MonoClip(PerFrame, _ => 0.1f));
        t.PanStereo = 5f;
        Assert.Equal(1f, t.PanStereo);
        t.Play();
        Host.Step();
        Assert.Equal(0.5f, Capture[0, 0], 6);
        Assert.Equal(0.25f + 0.1f, Capture[0, 1], 6);
    }

    [Fact]
    public void Mute_silences_but_keeps_advancing()
    {
        var s = NewSource(RampClip(Rate));
        s.Mute = true;
        s.Play();
        Host.Step(2);
        Assert.Equal(0, SoundingFrames());
        Assert.Equal(2 * PerFrame, s.TimeSamples);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_at_its_volume_scale_and_counts_as_playing()
    {
        var s = NewSource(MonoClip(Rate, _ => 0.1f), loop: true);
        s.Volume = 0.5f;
        s.Play();
        s.PlayOneShot(MonoClip(1200, _ => 0.4f), 0.5f);
        Host.Step(2);
        // The source's volume applies to the one-shot as well as its own scale: 0.1 * 0.5 from the
        // clip plus 0.4 * 0.5 * 0.5 from the one-shot. At sample 1200 the one-shot has ended and
        // only the clip's 0.05 is left.
        Assert.Equal(0.05f + 0.1f, Capture[0, 0], 6);
        Assert.Equal(0.05f, Capture[1200, 0], 6);

        // A source without a clip can still play one-shots, and it counts as playing until the
        // last of them ends.
        var quiet = NewSource(null);
        quiet.PlayOneShot(MonoClip(1000, _ => 0.2f));
        Assert.True(quiet.IsPlaying);
        Host.Step(2);
        Assert.False(quiet.IsPlaying);

        s.PlayOneShot(MonoClip(Rate, _ => 0.3f));
        s.Stop(); // stops the one-shots too
        Host.Step();
        // Four frames have been mixed by now, so this looks at the fifth, the only one after
        // `Stop`.
        Assert.Equal(0, SoundingFrames(4 * PerFrame, PerFrame));
    }

    /// <summary>
    /// Two ways of being silent: `Play` on a disabled source logs a warning and starts nothing,
    /// while deactivating the object stops a voice that is already running. Only the one frame
    /// mixed before that may sound.
    /// </summary>
    [Fact]
    public void A_disabled_source_or_one_on_an_inactive_object_does_not_sound()
    {
        var clip = MonoClip(Rate, _ => 0.5f);
        var disabled = NewSource(clip);
        disabled.Enabled = false;
        disabled.Play();
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("disabled audio source"));

        var playing = NewSource(clip, loop: true);
        playing.Play();
        Host.Step();
        playing.SceneObject.SetActive(false);
        Assert.False(playing.IsPlaying);
        Host.Step();
        Assert.Equal(PerFrame, SoundingFrames());
        Assert.False(disabled.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active()
    {
        var obj = new SceneObject("holder");
        // Deactivated before the component is added, so the clip can be assigned before the source
        // first becomes active.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = MonoClip(Rate, _ => 0.5f);
        Host.Step();
        Assert.False(s.IsPlaying);
        obj.SetActive(true);
        Assert.True(s.IsPlaying);

        // With `PlayOnAwake` off, switching the object off and on must not bring the earlier
        // playback back.
        s.PlayOnAwake = false;
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_destroyed_clip_falls_silent()
    {
        var clip = MonoClip(Rate, _ => 0.5f);
        var s = NewSource(clip);
        s.Play();
        Host.Step();
        // The clip is destroyed while its voice is running, so the next mix has to notice that and
        // end the voice.
        EngineObject.DestroyImmediate(clip);
        Host.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(PerFrame, SoundingFrames());
    }

    /// <summary>
    /// Positions follow the host's steps and not what an output consumes. At pitch 1.5 a frame
    /// advances 800 * 1.5 = 1200 clip samples in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Positions_and_ends_are_the_same_with_or_without_an_output(bool withOutput)
    {
        if (!withOutput) AudioSettings.Output = null;
        var s = NewSource(MonoClip(2000, _ => 0.5f));
        s.Pitch = 1.5f;
        s.Play();
        Host.Step();
        Assert.Equal(1200, s.TimeSamples);
        Host.Step(); // 2400 clip samples reach past its 2000: it ends in this frame
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
    }

    [Fact]
    public void A_mono_output_gets_the_channels_folded()
    {
        var mono = new AudioCapture(Rate, 1);
        AudioSettings.Output = mono;
        var s = NewSource(MonoClip(PerFrame, _ => 0.5f));
        s.PanStereo = 1f;
        s.Play();
        Host.Step();
        Assert.Equal(PerFrame, mono.Frames);
        // Full right pan gives 0 on the left and 0.5 on the right, and the mono output gets their
        // mean, 0.25.
        Assert.Equal(0.25f, mono[0, 0], 6);
    }

    /// <summary>
    /// The second listener triggers the warning, and the third must not repeat it.
    /// </summary>
    [Fact]
    public void A_second_listener_is_warned_about_once()
    {
        new SceneObject("l1").AddComponent<AudioListener>();
        new SceneObject("l2").AddComponent<AudioListener>();
        new SceneObject("l3").AddComponent<AudioListener>();
        Assert.Single(Logged, m => m.Text.Contains("audio listeners"));
    }

    /// <summary>
    /// These settings are static and would carry over from one host to the next. They are moved off
    /// their defaults first, so the checks fail if a new host does not start from reset values.
    /// </summary>
    [Fact]
    public void A_new_host_starts_with_no_output_full_volume_and_no_pause()
    {
        AudioListener.Volume = 0.3f;
        AudioListener.Pause = true;
        ParticleSystem.Gravity = System.Numerics.Vector3.Zero;
        Host.Dispose();
        using var next = new HeadlessHost();
        Assert.Null(AudioSettings.Output);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
        Assert.Equal(0L, AudioSettings.MixedSamples);
        Assert.Equal(new System.Numerics.Vector3(0f, -9.81f, 0f), ParticleSystem.Gravity);
    }
}
