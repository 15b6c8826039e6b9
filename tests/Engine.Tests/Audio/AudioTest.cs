using Engine;

namespace Engine.Tests.Audio;

/// <summary>A headless world at 60 frames a second whose mix is captured at 48 kHz.</summary>
public abstract class AudioTest : WorldTest
{
    protected const int Rate = 48000;
    protected const int PerFrame = 800;
    protected readonly AudioCapture Capture = new(Rate);

    protected AudioTest() => AudioSettings.Output = Capture;

    /// <summary>A mono clip whose sample i is <paramref name="value"/>(i).</summary>
    protected static AudioClip MonoClip(int samples, Func<int, float> value, int frequency = Rate, string name = "mono")
    {
        var data = new float[samples];
        for (int i = 0; i < samples; i++) data[i] = value(i);
        return AudioClip.Create(name, data, 1, frequency);
    }

    /// <summary>A clip of small distinct values, so sums and offsets show in the captured mix.</summary>
    protected static AudioClip RampClip(int samples, float scale = 1e-4f, string name = "ramp")
        => MonoClip(samples, i => (i % 997 + 1) * scale, Rate, name);

    protected static float SampleAt(AudioClip clip, int frame)
    {
        var one = new float[clip.Channels];
        clip.GetData(one, frame);
        return one[0];
    }

    protected static AudioSource NewSource(AudioClip? clip, bool loop = false, string name = "source")
    {
        var obj = new SceneObject(name);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>How many captured frames in [start, start + count) have a non-zero left value.</summary>
    protected int SoundingFrames(int start = 0, int count = -1)
    {
        if (count < 0) count = Capture.Frames - start;
        int n = 0;
        for (int i = start; i < start + count; i++) if (Capture[i, 0] != 0f) n++;
        return n;
    }
}
