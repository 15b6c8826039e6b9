using NVorbis;

namespace Engine;

/// <summary>Ogg Vorbis to interleaved floats, all at once.</summary>
internal static class OggDecoder
{
    internal static bool LooksLikeOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    public static (float[] Samples, int Channels, int SampleRate) Read(byte[] bytes, string name)
    {
        if (!LooksLikeOgg(bytes)) throw new InvalidDataException($"Audio '{name}' is not an Ogg file.");
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
            int channels = reader.Channels;
            long total = reader.TotalSamples;
            // The length in the header can be missing or wrong; read until the stream ends either way.
            var data = new List<float>(total > 0 ? (int)Math.Min(total * channels, int.MaxValue / 2) : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                data.AddRange(buffer.AsSpan(0, read));
            return (data.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"Audio '{name}' could not be decoded as Ogg Vorbis: {ex.Message}", ex);
        }
    }
}
