using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Plays the engine's mix through one raylib audio stream. The mixer writes each frame's samples into a
/// ring on the main thread; raylib's audio thread pulls from it through the stream callback. Playback
/// starts (and restarts after running dry) once two frames of sound are queued, so sound plays about
/// two to three frames behind the game; a backlog past eight frames is cut back to three.
/// </summary>
/// <remarks>
/// A pull callback rather than <c>UpdateAudioStream</c>: raylib enlarges a stream's buffers to the
/// device period (75 ms on PulseAudio), and a buffer written shorter than that is padded with silence.
/// </remarks>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    static RaylibAudioOutput? s_Open; // the stream callback is static; one device, one output

    readonly object m_Lock = new();
    readonly float[] m_Ring;
    readonly int m_StartFrames, m_KeepFrames, m_HighFrames;
    AudioStream m_Stream;
    int m_Read, m_Count; // in floats
    bool m_Primed;
    bool m_Disposed;

    RaylibAudioOutput(int sampleRate)
    {
        SampleRate = sampleRate;
        int frame = Math.Max(1, sampleRate / 60);
        m_StartFrames = 2 * frame;
        m_KeepFrames = 3 * frame;
        // Devices pull in bursts, so the queue swings by more than a frame; only a backlog well past
        // that (clock drift, a stalled device) is cut back.
        m_HighFrames = 8 * frame;
        m_Ring = new float[2 * Math.Max(sampleRate / 2, 2 * m_HighFrames)]; // half a second of room
    }

    public int SampleRate { get; }
    public int Channels => 2;

    /// <summary>Times the device found the ring empty (the game fell behind) and played silence.</summary>
    public int Underruns { get; private set; }

    /// <summary>Sample frames dropped to keep the delay short (the device ran slower than the game).</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Sample frames the device has asked for so far (silence included).</summary>
    public long PulledFrames { get; private set; }

    /// <summary>Sample frames waiting to be played.</summary>
    public int QueuedFrames
    {
        get { lock (m_Lock) return m_Count / 2; }
    }

    /// <summary>
    /// Opens the default audio device and a float stereo stream, and logs that it did. On a machine
    /// without sound it logs a warning and returns null: the game then runs silently.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate = AudioSettings.DefaultSampleRate)
    {
        if (s_Open != null) throw new InvalidOperationException("An audio output is already open; dispose it first.");
        // Without a device the sound libraries print their probes; the one warning below says it for them.
        SoundLibraryErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game runs without sound.");
            return null;
        }
        // Small pulls keep the queue even; raylib raises this to the device period where it must.
        Raylib.SetAudioStreamBufferSizeDefault(Math.Max(256, sampleRate / 100));
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("The audio device opened but gave no stream; the game runs without sound.");
            return null;
        }
        var output = new RaylibAudioOutput(sampleRate) { m_Stream = stream };
        s_Open = output;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        Log.Info($"Audio device opened: {sampleRate} Hz stereo.");
        return output;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        lock (m_Lock)
        {
            if (m_Disposed) return;
            if (interleaved.Length > m_Ring.Length)
            {
                DroppedFrames += (interleaved.Length - m_Ring.Length) / 2;
                interleaved = interleaved[^m_Ring.Length..];
            }
            int room = m_Ring.Length - m_Count;
            if (interleaved.Length > room) Drop(interleaved.Length - room);
            int write = (m_Read + m_Count) % m_Ring.Length;
            int first = Math.Min(interleaved.Length, m_Ring.Length - write);
            interleaved[..first].CopyTo(m_Ring.AsSpan(write));
            interleaved[first..].CopyTo(m_Ring);
            m_Count += interleaved.Length;
            if (m_Primed && m_Count > 2 * m_HighFrames) Drop(m_Count - 2 * m_KeepFrames);
        }
    }

    void Drop(int floats)
    {
        floats = Math.Min(floats & ~1, m_Count);
        m_Read = (m_Read + floats) % m_Ring.Length;
        m_Count -= floats;
        DroppedFrames += floats / 2;
    }

    /// <summary>On raylib's audio thread: fills <paramref name="frames"/> stereo float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* data, uint frames)
    {
        var dst = new Span<float>(data, (int)frames * 2);
        var output = s_Open;
        if (output == null)
        {
            dst.Clear();
            return;
        }
        try { output.Pull(dst); }
        catch { dst.Clear(); } // nothing may escape into native code
    }

    void Pull(Span<float> dst)
    {
        lock (m_Lock)
        {
            PulledFrames += dst.Length / 2;
            if (!m_Primed && m_Count >= 2 * m_StartFrames) m_Primed = true;
            int n = m_Primed ? Math.Min(dst.Length, m_Count) : 0;
            int first = Math.Min(n, m_Ring.Length - m_Read);
            m_Ring.AsSpan(m_Read, first).CopyTo(dst);
            m_Ring.AsSpan(0, n - first).CopyTo(dst[first..]);
            m_Read = (m_Read + n) % m_Ring.Length;
            m_Count -= n;
            if (n < dst.Length)
            {
                dst[n..].Clear();
                if (m_Primed)
                {
                    Underruns++;
                    m_Primed = false; // wait for two frames again rather than stutter
                }
            }
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            if (m_Disposed) return;
            m_Disposed = true;
        }
        Raylib.StopAudioStream(m_Stream);
        Raylib.UnloadAudioStream(m_Stream);
        m_Stream = default;
        Raylib.CloseAudioDevice();
        s_Open = null;
    }
}
