/*
 * Converts between WAV bytes and interleaved float samples, with no state kept between calls. Read
 * walks the file's chunks, remembers what the format chunk says and returns at the first data
 * chunk, whose bytes Convert turns into floats. Encode goes the other way: it lays down a fixed
 * 44-byte header and then each sample, using Quantize for the integer formats. Write stores
 * Encode's result on disk. Integer scaling in Convert and Quantize must stay matched, or a round
 * trip changes the level.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads and writes RIFF WAV files: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float.</summary>
public static class WavFile
{
    /// <summary>
    /// FormatExtensible is only a wrapper: Read swaps it for the sub-format when the chunk has at
    /// least 26 bytes. Otherwise it stays as it is and Convert rejects it.
    /// </summary>
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>
    /// The length test must come first, since the slices would throw on shorter input. Bytes 4 to
    /// 7, the RIFF size, are not compared with the real length.
    /// </summary>
    internal static bool LooksLikeWav(ReadOnlySpan<byte> b)
        => b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Decodes a WAV file into interleaved floats of -1..1.</summary>
    public static (float[] Samples, int Channels, int SampleRate) Read(ReadOnlySpan<byte> bytes, string name = "")
    {
        if (!LooksLikeWav(bytes)) throw new InvalidDataException($"Audio '{name}' is not a WAV file (no RIFF/WAVE header).");
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        // Chunk sizes come from the file: walk in 64 bits so a huge size ends the walk instead of wrapping around.
        long pos = 12;
        // A chunk header takes 8 bytes. This test also keeps pos within int range, which the casts
        // below rely on.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice((int)pos + 4, 4));
            int body = (int)pos + 8;
            // A truncated last chunk is read as far as it goes: recorders often leave the size wrong.
            int available = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16, with the bit depth in bytes 14 and 15.
                if (available < 16) throw new InvalidDataException($"Audio '{name}' has a format chunk that is too short.");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible form keeps the real format in the first two bytes of its sub-format GUID.
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"Audio '{name}' has its data before its format chunk.");
                return (Convert(bytes.Slice(body, available), format, bits, channels, name), channels, rate);
            }
            // A 5-byte chunk whose body starts at 20 puts the next header at 26.
            pos = body + size + (size & 1); // chunks are padded to even sizes
        }
        throw new InvalidDataException($"Audio '{name}' has no {(haveFormat ? "data" : "format")} chunk.");
    }

    static float[] Convert(ReadOnlySpan<byte> d, ushort format, int bits, int channels, string name)
    {
        // Must precede the division by channels below.
        if (channels < 1) throw new InvalidDataException($"Audio '{name}' declares {channels} channels.");
        int bytesPer = bits / 8;
        bool ok = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : format == FormatFloat && bits is 32 or 64;
        if (!ok) throw new InvalidDataException($"Audio '{name}' uses WAV format {format} with {bits} bits, which is not supported.");
        // Drops a partial sample, then an incomplete frame: 11 bytes of 16-bit stereo give 5
        // samples, cut to 4.
        int count = d.Length / bytesPer / channels * channels;
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = d.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 255 becomes 127/128. For
            // 24 bits, shifting left and back by 8 copies the sign bit into the top byte: FF FF FF
            // becomes -1, not 16777215. Float samples pass through unclamped.
            result[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return result;
    }

    /// <summary>Encodes interleaved samples (clamped to -1..1 for integer formats) as a WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavFormat format = WavFormat.Pcm16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int bytesPer = format switch { WavFormat.Pcm8 => 1, WavFormat.Pcm16 => 2, WavFormat.Pcm24 => 3, _ => 4 };
        int dataSize = interleaved.Length * bytesPer;
        // Odd data gets one zero pad byte: three mono Pcm8 samples take 44 + 3 + 1 = 48 bytes.
        var bytes = new byte[44 + dataSize + (dataSize & 1)];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // Counts everything after these first 8 bytes, padding included, while the data chunk's
        // own size leaves the pad out: 40 and 3 for a 48-byte file.
        BinaryPrimitives.WriteUInt32LittleEndian(b[4..], (uint)(bytes.Length - 8));
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], format == WavFormat.Float32 ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(b[28..], (uint)(sampleRate * channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], (ushort)(bytesPer * 8));
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[40..], (uint)dataSize);
        var d = b[44..];
        for (int i = 0; i < interleaved.Length; i++)
        {
            float v = interleaved[i];
            // Clamp would return NaN unchanged, so NaN becomes silence first. Only the integer
            // formats use c; Float32 stores v as given.
            float c = Math.Clamp(float.IsNaN(v) ? 0f : v, -1f, 1f);
            var s = d.Slice(i * bytesPer, bytesPer);
            switch (format)
            {
                case WavFormat.Pcm8:
                    // Quantize yields -128..127 here, and the offset moves that to the unsigned
                    // 0..255 that Convert expects.
                    s[0] = (byte)(Quantize(c, 127f) + 128);
                    break;
                case WavFormat.Pcm16:
                    BinaryPrimitives.WriteInt16LittleEndian(s, (short)Quantize(c, 32767f));
                    break;
                case WavFormat.Pcm24:
                    // The low three bytes, lowest first, keep the two's complement value; Convert
                    // restores the sign.
                    int q = Quantize(c, 8388607f);
                    s[0] = (byte)q;
                    s[1] = (byte)(q >> 8);
                    s[2] = (byte)(q >> 16);
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(s, v);
                    break;
            }
        }
        return bytes;
    }

    // Negative values have one step more room (-32768..32767), which the reader divides by 32768.
    static int Quantize(float v, float scale) => (int)MathF.Round(v * (v < 0f ? scale + 1f : scale));

    /// <summary>Writes the samples to a WAV file at <paramref name="path"/>, creating its folder.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavFormat format = WavFormat.Pcm16)
    {
        // Taking the full path first gives a bare file name a folder too, the current one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(interleaved, channels, sampleRate, format));
    }
}
