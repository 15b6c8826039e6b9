using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Benchmarks;

/// <summary>64 voices (mixed pitches, loops and one-shots) mixed for 10 s of audio: 600 frames at 60 fps.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    HeadlessHost m_Host = null!;
    readonly List<AudioSource> m_Sources = new();
    AudioClip m_Shot = null!;

    /// <summary>Same-rate clips take the whole-sample path; pitched ones the interpolating path.</summary>
    [Params(false, true)]
    public bool Pitched;

    /// <summary>Voices ten times as loud, so the sum is far over full scale and the limiter works on every sample.</summary>
    [Params(false, true)]
    public bool Loud;

    sealed class Sink : IAudioOutput
    {
        public float Last;
        public int SampleRate => 48000;
        public int Channels => 2;
        public void Write(ReadOnlySpan<float> interleaved) => Last = interleaved[^1];
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        AudioSettings.Output = new Sink();
        var data = new float[48000 * 2];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.01f) * (Loud ? 0.1f : 0.01f);
        var stereo = AudioClip.Create("stereo", data, 2, 48000);
        var mono = AudioClip.Create("mono", data.AsSpan(0, 44100), 1, 44100);
        m_Shot = AudioClip.Create("shot", data.AsSpan(0, 4800), 1, 48000);
        for (int i = 0; i < 64; i++)
        {
            var s = new SceneObject($"voice{i}").AddComponent<AudioSource>();
            s.Clip = i % 2 == 0 ? stereo : mono;
            s.Loop = true;
            s.Pitch = Pitched ? 0.75f + (i % 8) * 0.1f : 1f;
            s.PanStereo = (i % 5 - 2) * 0.4f;
            s.Play();
            m_Sources.Add(s);
        }
        m_Host.Step(60);
    }

    [Benchmark(Description = "64 voices, 10 s of audio (600 frames)")]
    public void TenSeconds()
    {
        for (int f = 0; f < 600; f++)
        {
            if (f % 10 == 0) m_Sources[f % 64].PlayOneShot(m_Shot); // keeps the voice pool busy
            m_Host.Step();
        }
    }

    float[] m_Mixed = null!, m_Block = null!;
    readonly AudioLimiter m_Limiter = new();

    [GlobalSetup(Target = nameof(LimiterAlone))]
    public void SetupLimiter()
    {
        // The benchmark's 64 voices summed: below the knee, or ten times over it.
        m_Mixed = new float[2 * 800];
        m_Block = new float[2 * 800];
        for (int i = 0; i < 800; i++) m_Mixed[2 * i] = m_Mixed[2 * i + 1] = MathF.Sin(i * 0.05f) * (Loud ? 6.4f : 0.64f);
    }

    [Benchmark(Description = "the limiter alone, 10 s of a mix (600 blocks of 800 frames)")]
    public void LimiterAlone()
    {
        for (int f = 0; f < 600; f++)
        {
            m_Mixed.CopyTo(m_Block, 0);
            m_Limiter.Process(m_Block, 48000);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}
