using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Sound as float samples, interleaved by channel. Decoded once when made: every source that plays it
/// reads the same samples. Serialized (embedded in a document or copied) as its channels, frequency and
/// the samples as little-endian 32-bit floats; a bundle stores it as a float WAV entry.
/// </summary>
public sealed class AudioClip : EngineObject, ISerializationHooks, IAfterSerialize
{
    float[] m_Data;
    // Packets still being decoded on a worker thread; the samples are waited for when first read.
    Task<(float[] Samples, int Channels, int SampleRate)>? m_Pending;
    [Serialized] int m_Channels;
    [Serialized] int m_Frequency;
    int m_Samples;
    // Filled only while the clip is written or copied, and while it is being read.
    [Serialized] byte[]? m_PackedSamples;
    // Instead of the samples when a compact document is written: Opus packets.
    [Serialized] byte[]? m_PackedOpus;

    // For the serializer: an empty clip that reading fills.
    AudioClip() : this("", Array.Empty<float>(), 0, 1, 44100) { }

    AudioClip(string name, float[] data, int samples, int channels, int frequency)
    {
        MemoryStats.Track(this);
        Name = name;
        m_Data = data;
        m_Samples = samples;
        m_Channels = channels;
        m_Frequency = frequency;
    }

    /// <summary>Channels per sample frame (1 mono, 2 stereo).</summary>
    public int Channels => m_Channels;

    /// <summary>Sample frames per second.</summary>
    public int Frequency => m_Frequency;

    /// <summary>Length in sample frames (one value per channel each).</summary>
    public int Samples => m_Samples;

    /// <summary>Length in seconds.</summary>
    public float Length => m_Samples / (float)m_Frequency;

    /// <summary>Whether the samples are still held (false once the clip was destroyed or unloaded).</summary>
    public bool HasData => !m_IsDestroyed && Data.Length > 0;

    /// <summary>The samples, once a decode in the background (if any) is done.</summary>
    internal float[] Data
    {
        get
        {
            if (m_Pending != null) FinishDecode();
            return m_Data;
        }
    }

    /// <summary>
    /// Packed Opus decoded on a worker thread (a scene's sounds decode side by side while it is read); the clip's
    /// channels, rate and length come from the header at once. Other files decode here and now.
    /// </summary>
    internal static AudioClip DecodeInBackground(byte[] bytes, string name)
    {
        if (!OpusPacked.LooksLikeOpusPacked(bytes)) return Decode(bytes, name);
        var (channels, rate, frames) = OpusPacked.ReadHeader(bytes, name);
        return new AudioClip(name, Array.Empty<float>(), frames, channels, rate) { m_Pending = Task.Run(() => OpusPacked.Decode(bytes, name)) };
    }

    void FinishDecode()
    {
        var pending = m_Pending!;
        m_Pending = null;
        try
        {
            var (data, channels, rate) = pending.GetAwaiter().GetResult();
            if (channels != m_Channels || rate != m_Frequency || data.Length != (long)m_Samples * m_Channels)
                Drop($"decodes to {data.Length / channels} samples of {channels} channels at {rate} Hz, not the {m_Samples} of {m_Channels} at {m_Frequency} Hz it names");
            else if (!m_IsDestroyed) m_Data = data;
        }
        catch (InvalidDataException ex)
        {
            Drop($"could not be decoded ({ex.Message})");
        }
    }

    /// <summary>A silent clip of the given size, to be filled with <see cref="SetData(ReadOnlySpan{float}, int)"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Check(lengthSamples, channels, frequency);
        return new AudioClip(name, new float[(long)lengthSamples * channels], lengthSamples, channels, frequency);
    }

    /// <summary>A clip holding a copy of the interleaved samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Check(1, channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        int frames = interleaved.Length / channels;
        Check(frames, channels, frequency);
        return new AudioClip(name, interleaved.ToArray(), frames, channels, frequency);
    }

    static void Check(int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "A clip needs at least one sample.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's frequency is 1000 to 384000 Hz.");
    }

    /// <summary>
    /// Copies samples from frame <paramref name="offsetSamples"/> on into <paramref name="data"/>
    /// (interleaved), wrapping round to the start at the end. False, with an error, when there is nothing to read.
    /// </summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (!CanAccess(offsetSamples)) return false;
        int at = offsetSamples * m_Channels;
        for (int i = 0; i < data.Length; )
        {
            int n = Math.Min(data.Length - i, m_Data.Length - at);
            m_Data.AsSpan(at, n).CopyTo(data.Slice(i, n));
            i += n;
            at = 0;
        }
        return true;
    }

    public bool GetData(float[] data, int offsetSamples) => GetData(data.AsSpan(), offsetSamples);

    /// <summary>
    /// Writes interleaved samples from frame <paramref name="offsetSamples"/> on, wrapping round to the
    /// start at the end. Sources playing the clip hear the change at once.
    /// </summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (!CanAccess(offsetSamples)) return false;
        int at = offsetSamples * m_Channels;
        for (int i = 0; i < data.Length; )
        {
            int n = Math.Min(data.Length - i, m_Data.Length - at);
            data.Slice(i, n).CopyTo(m_Data.AsSpan(at, n));
            i += n;
            at = 0;
        }
        return true;
    }

    public bool SetData(float[] data, int offsetSamples) => SetData(data.AsSpan(), offsetSamples);

    bool CanAccess(int offsetSamples)
    {
        if (!HasData)
        {
            Log.Error($"The audio clip '{Name}' holds no sample data.", this);
            return false;
        }
        if ((uint)offsetSamples >= (uint)m_Samples)
        {
            Log.Error($"Offset {offsetSamples} is outside the audio clip '{Name}' of {m_Samples} samples.", this);
            return false;
        }
        return true;
    }

    /// <summary>Decodes a WAV (PCM 8, 16, 24 or 32 bit, or float), Ogg Vorbis or packed Opus file, told apart by its header.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (WavFile.LooksLikeWav(bytes)) return FromWav(bytes, name);
        if (OggDecoder.LooksLikeOgg(bytes)) return FromOgg(bytes, name);
        if (OpusPacked.LooksLikeOpusPacked(bytes))
        {
            var (data, channels, rate) = OpusPacked.Decode(bytes, name);
            return FromDecoded(name, data, channels, rate);
        }
        throw new InvalidDataException($"Audio '{name}' is not a WAV, Ogg Vorbis or packed Opus file.");
    }

    /// <summary>Reads and decodes a WAV or Ogg Vorbis file; the clip is named after the file.</summary>
    public static AudioClip Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string name)
    {
        var (data, channels, rate) = WavFile.Read(bytes, name);
        return FromDecoded(name, data, channels, rate);
    }

    public static AudioClip FromOgg(ReadOnlySpan<byte> bytes, string name)
    {
        var (data, channels, rate) = OggDecoder.Read(bytes.ToArray(), name);
        return FromDecoded(name, data, channels, rate);
    }

    static AudioClip FromDecoded(string name, float[] data, int channels, int rate)
    {
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
            throw new InvalidDataException($"Audio '{name}' has {channels} channels at {rate} Hz, which cannot be played.");
        if (data.Length < channels)
            throw new InvalidDataException($"Audio '{name}' holds no samples.");
        return new AudioClip(name, data, data.Length / channels, channels, rate);
    }

    /// <summary>The clip as a WAV file.</summary>
    public byte[] EncodeToWav(WavFormat format = WavFormat.Pcm16)
        => WavFile.Encode(Data.AsSpan(0, m_Samples * m_Channels), m_Channels, m_Frequency, format);

    /// <summary>The clip as Opus packets (one or two channels), the form compact bundles store.</summary>
    public byte[] EncodeToOpusPacked()
    {
        var samples = Data.AsSpan(0, m_Samples * m_Channels);
        return CompactWriting.Current is { } compact ? compact.EncodeSound(samples, m_Channels, m_Frequency, Name) : OpusPacked.Encode(samples, m_Channels, m_Frequency);
    }

    void ISerializationHooks.OnBeforeSerialize()
    {
        var data0 = Data;
        var samples = data0.AsSpan(0, Math.Min(data0.Length, m_Samples * m_Channels));
        if (DocumentWriter.CompactNow is { } compact && m_Channels <= 2 && samples.Length > 0)
        {
            m_PackedOpus = compact.EncodeSound(samples, m_Channels, m_Frequency, Name);
            return;
        }
        var packed = new byte[samples.Length * sizeof(float)];
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples).CopyTo(packed);
        else
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(packed.AsSpan(i * sizeof(float)), samples[i]);
        m_PackedSamples = packed;
    }

    void IAfterSerialize.OnAfterSerialize() => m_PackedSamples = m_PackedOpus = null;

    void ISerializationHooks.OnAfterDeserialize()
    {
        var packed = m_PackedSamples;
        var opus = m_PackedOpus;
        m_PackedSamples = m_PackedOpus = null;
        if (m_Channels is < 1 or > 8 || m_Frequency is < 1000 or > 384000)
        {
            Drop($"has {m_Channels} channels at {m_Frequency} Hz, which cannot be played");
            return;
        }
        if (opus != null)
        {
            try
            {
                var (channels, rate, frames) = OpusPacked.ReadHeader(opus, Name);
                if (channels != m_Channels || rate != m_Frequency)
                {
                    Drop($"holds Opus packets of {channels} channels at {rate} Hz, not its {m_Channels} at {m_Frequency} Hz");
                    return;
                }
                var name = Name;
                m_Data = Array.Empty<float>();
                m_Samples = frames;
                m_Pending = Task.Run(() => OpusPacked.Decode(opus, name));
                return;
            }
            catch (InvalidDataException ex)
            {
                Drop($"holds Opus packets that could not be decoded ({ex.Message})");
                return;
            }
        }
        else if (packed != null)
        {
            if (packed.Length % (sizeof(float) * m_Channels) != 0)
            {
                Drop($"holds {packed.Length} bytes of samples, which do not divide into {m_Channels} channels of 32-bit floats");
                return;
            }
            var data = new float[packed.Length / sizeof(float)];
            if (BitConverter.IsLittleEndian) packed.AsSpan().CopyTo(MemoryMarshal.AsBytes(data.AsSpan()));
            else
                for (int i = 0; i < data.Length; i++) data[i] = BinaryPrimitives.ReadSingleLittleEndian(packed.AsSpan(i * sizeof(float)));
            m_Data = data;
        }
        else if (m_Data.Length % m_Channels != 0)
        {
            Drop($"holds {m_Data.Length} samples, which do not divide into {m_Channels} channels");
            return;
        }
        m_Samples = m_Data.Length / m_Channels;
    }

    void Drop(string why)
    {
        Log.Error($"The audio clip '{Name}' {why}; it holds no samples.", this);
        m_Data = Array.Empty<float>();
        m_Samples = 0;
        if (m_Channels is < 1 or > 8) m_Channels = 1;
        if (m_Frequency is < 1000 or > 384000) m_Frequency = 44100;
    }

    /// <summary>Frees the samples; sources still playing it fall silent.</summary>
    internal override void DestroyNow()
    {
        base.DestroyNow();
        m_Pending = null;
        m_Data = Array.Empty<float>();
    }
}
