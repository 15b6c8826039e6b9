namespace Engine;

/// <summary>An output that keeps everything mixed, so tests can check what sounded when.</summary>
public sealed class AudioCapture : IAudioOutput
{
    float[] m_Samples = new float[1 << 14];
    int m_Count;

    public AudioCapture(int sampleRate = AudioSettings.DefaultSampleRate, int channels = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "The mix has 1 or 2 channels.");
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames captured so far.</summary>
    public int Frames => m_Count / Channels;

    /// <summary>Everything captured, interleaved.</summary>
    public ReadOnlySpan<float> Samples => m_Samples.AsSpan(0, m_Count);

    /// <summary>One value of frame <paramref name="frame"/> (0 left, 1 right).</summary>
    public float this[int frame, int channel] => m_Samples[frame * Channels + channel];

    /// <summary>The channel's values from frame <paramref name="start"/>, <paramref name="count"/> frames long.</summary>
    public float[] Channel(int channel, int start = 0, int count = -1)
    {
        if (count < 0) count = Frames - start;
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = m_Samples[(start + i) * Channels + channel];
        return result;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (m_Count + interleaved.Length > m_Samples.Length)
            Array.Resize(ref m_Samples, Math.Max(m_Samples.Length * 2, m_Count + interleaved.Length));
        interleaved.CopyTo(m_Samples.AsSpan(m_Count));
        m_Count += interleaved.Length;
    }

    public void Clear() => m_Count = 0;

    public byte[] ToWav(WavFormat format = WavFormat.Float32) => WavFile.Encode(Samples, Channels, SampleRate, format);

    public void WriteWav(string path, WavFormat format = WavFormat.Float32) => WavFile.Write(path, Samples, Channels, SampleRate, format);
}
