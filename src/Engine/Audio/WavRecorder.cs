using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// An output that streams the mix to a 16-bit WAV file as it is made and passes it on to another output (the
/// sound device) when there is one. The header's sizes are written when it is disposed.
/// </summary>
public sealed class WavRecorder : IAudioOutput, IDisposable
{
    const int HeaderSize = 44;

    readonly FileStream m_File;
    readonly IAudioOutput? m_Next;
    readonly string m_Path;
    byte[] m_Buffer = new byte[8192];
    long m_DataBytes;
    bool m_Disposed;

    /// <param name="next">Also given every sample; its rate and channels win when set.</param>
    public WavRecorder(string path, int sampleRate = AudioSettings.DefaultSampleRate, int channels = 2, IAudioOutput? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        m_Next = next;
        SampleRate = next?.SampleRate ?? sampleRate;
        Channels = next?.Channels ?? channels;
        if (Channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), Channels, "The mix has 1 or 2 channels.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        m_File = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        m_Path = path;
        WriteHeader();
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames written so far.</summary>
    public long Frames => m_DataBytes / (2 * Channels);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        m_Next?.Write(interleaved);
        if (m_Disposed) return;
        int bytes = interleaved.Length * 2;
        if (m_Buffer.Length < bytes) m_Buffer = new byte[Math.Max(bytes, m_Buffer.Length * 2)];
        var b = m_Buffer.AsSpan(0, bytes);
        for (int i = 0; i < interleaved.Length; i++)
        {
            float v = interleaved[i];
            float c = Math.Clamp(float.IsNaN(v) ? 0f : v, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(2 * i)..], (short)MathF.Round(c * (c < 0f ? 32768f : 32767f)));
        }
        try
        {
            m_File.Write(b);
            m_DataBytes += bytes;
        }
        catch (Exception ex) when (FileWrites.IsExpected(ex))
        {
            Log.Error($"Recording the sound to '{m_Path}' stopped: {ex.Message}");
            Dispose();
        }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        uint data = (uint)Math.Min(m_DataBytes, uint.MaxValue - HeaderSize);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderSize - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // integer samples
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        m_File.Write(h);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        try
        {
            m_File.Position = 0;
            WriteHeader();
        }
        catch (Exception ex) when (FileWrites.IsExpected(ex)) { Log.Error($"The sound recording '{m_Path}' could not be finished: {ex.Message}"); }
        finally
        {
            // Whatever the disk refused is already said; closing must not throw it again at exit.
            try { m_File.Dispose(); }
            catch (Exception ex) when (FileWrites.IsExpected(ex)) { }
        }
    }
}
