using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Feeds the engine's mix to one raylib audio stream. Each frame's samples go into a ring; whole stream
/// buffers are handed over as raylib finishes them, so about two to three frames of sound are queued.
/// Main thread only.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    readonly int m_BufferFrames;
    readonly float[] m_Ring;
    readonly float[] m_Chunk;
    AudioStream m_Stream;
    int m_Read, m_Count; // in floats
    bool m_Playing;
    bool m_Disposed;

    RaylibAudioOutput(AudioStream stream, int sampleRate, int bufferFrames)
    {
        m_Stream = stream;
        SampleRate = sampleRate;
        m_BufferFrames = bufferFrames;
        m_Chunk = new float[bufferFrames * 2];
        // Room for two buffers' worth of backlog: anything older is dropped so the delay stays short.
        m_Ring = new float[bufferFrames * 2 * 2];
    }

    public int SampleRate { get; }
    public int Channels => 2;

    /// <summary>Sample frames per stream buffer (raylib keeps two).</summary>
    public int BufferFrames => m_BufferFrames;

    /// <summary>Samples dropped because the device ran slower than the game.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>
    /// Opens the default audio device and a float stereo stream. On a machine without sound it logs a
    /// warning and returns null: the game then runs silently.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate = AudioSettings.DefaultSampleRate, int bufferFrames = 0)
    {
        if (bufferFrames <= 0) bufferFrames = Math.Max(256, sampleRate / 50); // 20 ms
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game runs without sound.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("The audio device opened but gave no stream; the game runs without sound.");
            return null;
        }
        Log.Info($"Audio device opened: {sampleRate} Hz stereo, {bufferFrames} frames per buffer.");
        return new RaylibAudioOutput(stream, sampleRate, bufferFrames);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (m_Disposed) return;
        foreach (float v in interleaved)
        {
            if (m_Count == m_Ring.Length)
            {
                m_Read = (m_Read + 2) % m_Ring.Length;
                m_Count -= 2;
                DroppedFrames++;
            }
            m_Ring[(m_Read + m_Count) % m_Ring.Length] = v;
            m_Count++;
        }
        Pump();
    }

    /// <summary>Hands whole buffers to raylib while it has room. <see cref="Write"/> calls it; a host may call it more often.</summary>
    public unsafe void Pump()
    {
        if (m_Disposed) return;
        while (Raylib.IsAudioStreamProcessed(m_Stream))
        {
            // Only whole buffers: a short one would put a gap into sound that is still arriving.
            // When the game stalls raylib plays silence by itself.
            if (m_Count < m_Chunk.Length) return;
            for (int i = 0; i < m_Chunk.Length; i++) m_Chunk[i] = m_Ring[(m_Read + i) % m_Ring.Length];
            m_Read = (m_Read + m_Chunk.Length) % m_Ring.Length;
            m_Count -= m_Chunk.Length;
            fixed (float* p = m_Chunk) Raylib.UpdateAudioStream(m_Stream, p, m_BufferFrames);
            if (!m_Playing)
            {
                Raylib.PlayAudioStream(m_Stream);
                m_Playing = true;
            }
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        Raylib.UnloadAudioStream(m_Stream);
        m_Stream = default;
        Raylib.CloseAudioDevice();
    }
}
