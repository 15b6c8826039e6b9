/*
 * Tests the radio's beat finding, start delay and warnings, then the bar counting and scene events
 * built on top of it. The constructor sets a capture as the audio output and adds a listener
 * before any radio exists. Tests generate click tracks, subscribe before playback starts, step the
 * host and compare the events with what the track or tempo implies. PuppetMusicManager turns radio
 * beats into bar positions, and MusicListener turns those into calls on scene methods.
 */
using Dwellton.FSM.Tests;
using Engine;

namespace Dwellton.Music.Tests;

public class RadioTests : RoomTest
{
    readonly AudioCapture m_Capture = new(48000, 2);

    public RadioTests()
    {
        AudioSettings.Output = m_Capture;
        On<AudioListener>("Ears");
    }

    /// <summary>A click on every beat of a grid, so what the radio finds can be checked against what was made.</summary>
    static AudioClip ClickTrack(int bpm, float offset, int frequency, float seconds)
    {
        int length = (int)(seconds * frequency);
        var data = new float[length];
        // Kept as a double so that the clicks do not drift: 97 bpm at 44.1 kHz gives about
        // 27278.35 samples a beat.
        double spb = frequency * 60.0 / bpm;
        // The first click lies one beat in, less the offset: 120 bpm with 0.25 s at 44.1 kHz gives
        // 22050 − 11025 = 11025. The inner bounds cut a 40-sample click at the clip's ends.
        for (double at = spb - offset * frequency; at < length; at += spb)
            for (int i = 0; i < 40 && (int)at + i < length; i++)
                if (at + i >= 0) data[(int)at + i] = 0.5f;
        return AudioClip.Create($"click{bpm}", data, 1, frequency);
    }

    Radio MakeRadio(params Radio.TrackConfig[] tracks)
    {
        var radio = On<Radio>("Radio");
        radio.Tracks = tracks.ToList();
        return radio;
    }

    [Theory]
    [InlineData(120, 0f, 44100, "120 bpm on the grid")]
    [InlineData(120, 0.25f, 44100, "a quarter second offset")]
    [InlineData(96, 0f, 48000, "96 bpm at 48 kHz")]
    [InlineData(97, 0f, 44100, "97 bpm: a grid of truncated beat lengths")]
    public void Every_grid_point_gives_one_beat_in_the_first_frame_that_reaches_it_and_wraps_add_one(int bpm, float offset, int frequency, string why)
    {
        // 7.3 s is not a whole number of beats at these tempos (14.6 at 120 bpm), so the loop
        // point falls off the grid.
        var clip = ClickTrack(bpm, offset, frequency, 7.3f);
        var radio = MakeRadio(new Radio.TrackConfig { Clip = clip, BeatsPerMinute = bpm, BeatOffsetTime = offset });
        var beatFrames = new HashSet<int>();
        int frame = 0;
        // The lambda reads the current value of frame when a beat fires, so a beat raised inside
        // PlayTrack would count as frame 0, which the expected sets never hold.
        radio.OnBeat += _ => beatFrames.Add(frame);
        radio.PlayTrack(0);
        // What the radio itself read each frame (the mixer's position at the end of the frame before).
        var reads = new List<int> { radio.LastSampleChecked };
        for (frame = 1; frame <= 30 * 60; frame++)
        {
            Host.Step();
            // One read per step, so entries n − 1 and n bound the samples covered in frame n.
            reads.Add(radio.LastSampleChecked);
        }

        // Whole-number division on purpose: at 97 bpm the checked grid steps by 27278 samples, a
        // little less than the spacing of the clicks.
        int spb = frequency * 60 / bpm;
        int off = (int)MathF.Floor(offset * frequency);
        var expected = new HashSet<int>();
        var wraps = new HashSet<int>();
        for (int n = 1; n < reads.Count; n++)
        {
            int from = reads[n - 1], to = reads[n];
            // The position went backwards, so the clip looped. Such a frame may beat without being
            // on the grid and is kept apart.
            if (to < from)
            {
                wraps.Add(n);
                continue;
            }
            // A grid point k × spb − off reached in this frame, first passed now.
            for (long g = ((from + off) / spb + 1) * (long)spb - off; g <= to; g += spb)
                if (g > from) { expected.Add(n); break; }
        }
        Assert.True(expected.IsSubsetOf(beatFrames), why + ": a grid point was missed");
        // Together with the check above, this pins the beats from both sides: none left out, and
        // no extras except on wrap frames.
        Assert.True(beatFrames.IsSubsetOf(expected.Union(wraps)), why + ": a beat off the grid");
        Assert.Contains(wraps.First(), beatFrames); // the loop's wrap beats, on the grid or not
    }

    [Fact]
    public void A_tempo_of_zero_finds_no_beats_and_warns_once_naming_the_track()
    {
        var radio = MakeRadio(new Radio.TrackConfig { Clip = ClickTrack(120, 0f, 44100, 2f), BeatsPerMinute = 0 });
        int beats = 0;
        radio.OnBeat += _ => beats++;
        radio.PlayTrack(0);
        Host.Step(120);
        Assert.Equal(0, beats);
        Assert.True(float.IsPositiveInfinity(radio.TimeToNextBeat));
        // The clip is named after the 120 bpm it was generated with, not after the track's tempo
        // of zero.
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("click120"));
    }

    [Fact]
    public void Turning_on_waits_a_moment_and_a_second_press_restarts_the_wait_and_an_empty_list_stays_stopped()
    {
        var radio = MakeRadio(new Radio.TrackConfig { Clip = ClickTrack(120, 0f, 44100, 2f), BeatsPerMinute = 120 });
        int starts = 0;
        radio.OnMusicStarted += _ => starts++;
        radio.PlayNext();
        Host.Step(12);
        radio.PlayNext();
        // 24 steps after the first press and 12 after the second there is still no start, while 20
        // after the second there is. Without the restart, music would already have begun here.
        Host.Step(12);
        Assert.Equal(0, starts);
        Host.Step(8);
        Assert.Equal(1, starts);
        Assert.True(radio.IsPlaying);
        // A press while playing turns the radio off at once, with no wait.
        radio.PlayNext();
        Assert.False(radio.IsPlaying);
        Assert.True(float.IsPositiveInfinity(radio.TimeToNextBeat));

        var empty = MakeRadio();
        empty.PlayNext();
        // Longer than the 20 steps that were enough for a start above, so a delayed start would
        // have shown.
        Host.Step(30);
        Assert.False(empty.IsPlaying);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("no tracks"));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(true, "a beat on start-up")]
    [InlineData(false, "the first found beat")]
    public void The_manager_counts_bars_of_four_from_zero_after_each_start(bool beatOnStartup, string why)
    {
        var radio = MakeRadio(new Radio.TrackConfig { Clip = ClickTrack(120, 0f, 44100, 4f), BeatsPerMinute = 120, HasBeatOnStartup = beatOnStartup });
        var manager = radio.SceneObject.AddComponent<PuppetMusicManager>();
        // Disabled around the assignment, so that it is enabled with its radio already set.
        manager.Enabled = false;
        manager.Radio = radio;
        manager.Enabled = true;
        var events = new List<string>();
        manager.OnMusicStarted += m => events.Add("start " + m.CurrentBeat);
        manager.OnBeat += (_, b) => events.Add(b.ToString());
        radio.PlayTrack(0);
        // About 2.8 s, which at two beats a second holds the five beats needed for a full bar and
        // the next 0. A beat on start-up only adds one more.
        Host.Step(170);
        // The count stands at −1 when the music starts, so the first beat, whichever kind it is,
        // becomes 0.
        Assert.True(new[] { "start -1", "0", "1", "2", "3", "0" }.SequenceEqual(events.Take(6)), why + ": " + string.Join(",", events));
        Assert.InRange(radio.TimeToNextBeat, 0f, 0.5f);
    }

    public class Lamp : Behaviour
    {
        public int Lit, Flashes;

        [SceneEventMethod] public void LightUp() => Lit++;
        [SceneEventMethod] public void Flash() => Flashes++;
        /// <summary>
        /// Carries no attribute. It would push Lit far below zero, so a call that slipped through
        /// would be plain to see.
        /// </summary>
        public void NotForScenes() => Lit = -100;
    }

    [Fact]
    public void Listeners_call_only_methods_marked_for_scene_events_on_start_beats_and_their_own_beat()
    {
        var radio = MakeRadio(new Radio.TrackConfig { Clip = ClickTrack(120, 0f, 44100, 4f), BeatsPerMinute = 120 });
        var manager = radio.SceneObject.AddComponent<PuppetMusicManager>();
        manager.Enabled = false;
        manager.Radio = radio;
        manager.Enabled = true;
        var lamp = On<Lamp>("Lamp");
        var listener = lamp.SceneObject.AddComponent<MusicListener>();
        listener.Enabled = false;
        listener.MusicManager = manager;
        // The listener's own beat comes once in each bar of four, so eight beats flash the lamp
        // twice.
        listener.BeatNumber = 2;
        listener.OnMusicStart.AddCall(lamp, nameof(Lamp.LightUp));
        listener.OnMyBeat.AddCall(lamp, nameof(Lamp.Flash));
        // An unmarked method is refused when the call is added, not later when the event fires.
        Assert.Throws<ArgumentException>(() => listener.OnBeat.AddCall(lamp, nameof(Lamp.NotForScenes)));
        listener.Enabled = true;

        radio.PlayTrack(0);
        Host.Step(8 * 30 + 10); // eight beats and a little
        Assert.Equal(1, lamp.Lit);
        Assert.Equal(2, lamp.Flashes);
        Assert.Null(SceneEvent.Find(typeof(Lamp), nameof(Lamp.NotForScenes)));
    }
}
