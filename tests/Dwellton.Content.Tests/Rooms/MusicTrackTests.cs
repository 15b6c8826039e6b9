using Dwellton.Content.Rooms.Music;
using Dwellton.Content.Shell;
using Dwellton.Music;
using Dwellton.TestSupport;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>
/// The shipped tracks played twice through by the real radio and mixer: the beats it raises against the kicks
/// heard in what the mixer put out.
/// </summary>
public sealed class MusicTrackTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly AudioCapture m_Capture = new(48000, 2);
    readonly AssetBundle m_Bundle;

    public MusicTrackTests()
    {
        AudioSettings.Output = m_Capture;
        m_Bundle = AssetBundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "content", GameContentInfo.ResourceBundle))!;
        new SceneObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Bundle.Unload(true);
    }

    [Theory]
    [InlineData(96)]
    [InlineData(100)]
    [InlineData(120)]
    [InlineData(128)]
    public void Each_beat_comes_within_a_frame_of_its_kick_and_the_kicks_keep_the_tempo_across_the_wrap(int bpm)
    {
        var clip = m_Bundle.LoadAsset<AudioClip>(MusicSounds.TrackPath(bpm))!;
        var radio = new SceneObject("Radio").AddComponent<Radio>();
        radio.Tracks = new List<Radio.TrackConfig> { new() { Clip = clip, BeatsPerMinute = bpm, HasBeatOnStartup = true } };
        var beats = new List<double>();
        radio.OnBeat += _ => beats.Add(m_Capture.Frames / (double)m_Capture.SampleRate);
        m_Host.Step();
        double start = m_Capture.Frames / (double)m_Capture.SampleRate;
        radio.PlayTrack(0);
        double loop = clip.Samples / (double)clip.Frequency;
        m_Host.Step((int)(2 * loop * 60) + 30);

        var kicks = OnsetDetector.Kicks(OnsetDetector.Mono(m_Capture.Samples, 2), m_Capture.SampleRate).Where(k => k >= start - 0.001).ToList();
        double beat = 60.0 / bpm, frame = 1 / 60.0;
        Assert.InRange(kicks.Count, 64, 66);
        // Every interval, the one over the wrap included, is one beat.
        var intervals = kicks.Zip(kicks.Skip(1), (a, b) => b - a).ToList();
        Assert.All(intervals, i => Assert.InRange(i, beat * 0.99, beat * 1.01));
        Assert.InRange(intervals.Order().ElementAt(intervals.Count / 2), beat * 0.99, beat * 1.01);
        // Every beat raised, each no later than a frame (and a little) after its kick.
        Assert.True(beats.Count >= 64, $"{beats.Count} beats in two loops");
        foreach (var b in beats.Where(b => b < kicks[^1] + beat / 2))
        {
            double kick = kicks.Where(k => k <= b + 0.002).DefaultIfEmpty(double.NaN).Max();
            Assert.InRange(b - kick, -0.002, frame + 0.005);
        }
    }
}
