using System.Buffers.Binary;
using NVorbis;

namespace Engine;

/// <summary>Ogg Vorbis to interleaved floats, all at once, never longer than <see cref="AudioSettings.MaxDecodedSeconds"/>.</summary>
internal static class OggDecoder
{
    internal static bool LooksLikeOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    public static (float[] Samples, int Channels, int SampleRate) Read(byte[] bytes, string name)
    {
        if (!LooksLikeOgg(bytes)) throw new InvalidDataException($"Audio '{name}' is not an Ogg file.");
        int rate = IdentificationRate(bytes);
        if (rate <= 0) throw new InvalidDataException($"Audio '{name}' could not be decoded as Ogg Vorbis: it has no identification header.");
        long maxFrames = (long)(AudioSettings.MaxDecodedSeconds * (double)rate);
        // The decoding library trusts the last page's position and can spin for ever on a forged one,
        // so the claim is checked before it sees the file.
        long claimed = LastGranule(bytes);
        if (claimed > maxFrames || claimed < -1)
            throw new InvalidDataException($"Audio '{name}' claims {claimed} sample frames, more than the {AudioSettings.MaxDecodedSeconds} s a sound may decode to.");
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
            int channels = reader.Channels;
            long maxSamples = maxFrames * channels;
            // The length in the header can be missing or wrong; read until the stream ends either way.
            var data = new List<float>(claimed > 0 ? (int)Math.Min(claimed * channels, 1 << 20) : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (data.Count + (long)read > maxSamples)
                    throw new InvalidDataException($"Audio '{name}' decodes to more than the {AudioSettings.MaxDecodedSeconds} s a sound may have.");
                data.AddRange(buffer.AsSpan(0, read));
            }
            return (data.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"Audio '{name}' could not be decoded as Ogg Vorbis: {ex.Message}", ex);
        }
    }

    /// <summary>The sample rate in the first page's Vorbis identification packet; 0 when it is not there.</summary>
    static int IdentificationRate(ReadOnlySpan<byte> b)
    {
        if (b.Length < 27) return 0;
        int body = 27 + b[26];
        if (body + 16 > b.Length || b[body] != 1 || !b.Slice(body + 1, 6).SequenceEqual("vorbis"u8)) return 0;
        return (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b[(body + 12)..]), int.MaxValue);
    }

    /// <summary>The granule position of the last page ("OggS" nearest the end), which states the stream's length.</summary>
    static long LastGranule(ReadOnlySpan<byte> b)
    {
        for (int at = b.LastIndexOf("OggS"u8); at >= 0; at = b[..at].LastIndexOf("OggS"u8))
            if (at + 14 <= b.Length && b[at + 4] == 0) return BinaryPrimitives.ReadInt64LittleEndian(b[(at + 6)..]);
        return -1;
    }
}
