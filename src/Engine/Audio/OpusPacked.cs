using System.Buffers.Binary;
using Concentus;
using Concentus.Enums;

namespace Engine;

/// <summary>
/// Sound stored compressed as Opus packets in a small container of our own: the clip's channels, rate and exact
/// length, a gain (Opus clips at full scale, so a louder clip is stored scaled down and scaled back when decoded),
/// the encoder's delay and the packets. Decoding gives the same length at the same rate, so nothing downstream
/// sees a difference but the codec's own.
/// </summary>
internal static class OpusPacked
{
    static ReadOnlySpan<byte> Magic => "OPK1"u8;
    const int HeaderBytes = 28;
    const int CodedRate = 48000;
    const int PacketFrames = 960; // 20 ms at 48 kHz
    const int ResampleQuality = 8;

    /// <summary>Bits per second for each channel: transparent for the game's synthesized tunes and effects.</summary>
    public const int BitsPerChannel = 64000;

    static OpusPacked() => OpusCodecFactory.AttemptToUseNativeLibrary = false;

    public static bool LooksLikeOpusPacked(ReadOnlySpan<byte> b) => b.Length >= HeaderBytes && b[..4].SequenceEqual(Magic);

    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Opus packs 1 or 2 channels.");
        int frames = interleaved.Length / channels;
        float peak = 0f;
        foreach (float s in interleaved) peak = Math.Max(peak, Math.Abs(s));
        float gain = peak > 1f ? peak : 1f;
        var scaled = interleaved.ToArray();
        if (gain != 1f)
            for (int i = 0; i < scaled.Length; i++) scaled[i] /= gain;
        int codedFrames = (int)((long)frames * CodedRate / rate);
        var coded = Resample(scaled, channels, rate, CodedRate, codedFrames);

        var encoder = OpusCodecFactory.CreateEncoder(CodedRate, channels, OpusApplication.OPUS_APPLICATION_AUDIO);
        encoder.Bitrate = BitsPerChannel * channels;
        encoder.Complexity = 10;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_MUSIC;
        int delay = encoder.Lookahead;
        // The delay's worth of silence at the end lets the last real samples out of the encoder.
        int total = codedFrames + delay;
        int packets = (total + PacketFrames - 1) / PacketFrames;
        var input = new float[packets * PacketFrames * channels];
        coded.AsSpan(0, codedFrames * channels).CopyTo(input);

        using var output = new MemoryStream(HeaderBytes + packets * 200);
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        header[4] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], frames);
        BinaryPrimitives.WriteSingleLittleEndian(header[16..], gain);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], delay);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], packets);
        output.Write(header);
        var packet = new byte[4000];
        Span<byte> length = stackalloc byte[2];
        for (int p = 0; p < packets; p++)
        {
            int n = encoder.Encode(input.AsSpan(p * PacketFrames * channels, PacketFrames * channels), PacketFrames, packet, packet.Length);
            if (n < 0) throw new InvalidOperationException($"The Opus encoder failed ({n}).");
            BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)n);
            output.Write(length);
            output.Write(packet, 0, n);
        }
        return output.ToArray();
    }

    /// <summary>The channels, rate and length the header states, after the checks a decode makes of it.</summary>
    public static (int Channels, int SampleRate, int Frames) ReadHeader(ReadOnlySpan<byte> bytes, string name)
    {
        Header(bytes, name, out int channels, out int rate, out int frames, out _, out _, out _);
        return (channels, rate, frames);
    }

    static void Header(ReadOnlySpan<byte> bytes, string name, out int channels, out int rate, out int frames, out float gain, out int delay, out int packets)
    {
        if (!LooksLikeOpusPacked(bytes)) throw new InvalidDataException($"Audio '{name}' is not packed Opus.");
        channels = bytes[4];
        rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        frames = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        gain = BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]);
        delay = BinaryPrimitives.ReadInt32LittleEndian(bytes[20..]);
        packets = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        if (channels is < 1 or > 2 || rate is < 1000 or > 384000 || frames < 1 || delay is < 0 or > CodedRate
            || !float.IsFinite(gain) || gain < 1f || packets < 1)
            throw new InvalidDataException($"Audio '{name}' has a damaged packed Opus header.");
        if (frames > AudioSettings.MaxDecodedSeconds * (double)rate)
            throw new InvalidDataException($"Audio '{name}' claims {frames} sample frames, more than the {AudioSettings.MaxDecodedSeconds} s a sound may decode to.");
        int codedFrames = (int)((long)frames * CodedRate / rate);
        if ((long)packets * PacketFrames < codedFrames + (long)delay)
            throw new InvalidDataException($"Audio '{name}' holds fewer packets than its length needs.");
    }

    public static (float[] Samples, int Channels, int SampleRate) Decode(ReadOnlySpan<byte> bytes, string name)
    {
        Header(bytes, name, out int channels, out int rate, out int frames, out float gain, out int delay, out int packets);
        int codedFrames = (int)((long)frames * CodedRate / rate);
        var decoder = OpusCodecFactory.CreateDecoder(CodedRate, channels);
        // Packet by packet through the resampler into the clip's samples: nothing the length of the sound but the result.
        var output = new float[(long)frames * channels > int.MaxValue ? throw new InvalidDataException($"Audio '{name}' is too long.") : frames * channels];
        var resampler = rate == CodedRate ? null : ResamplerFactory.CreateResampler(channels, CodedRate, rate, ResampleQuality);
        resampler?.SkipZeroes();
        var packet = new float[PacketFrames * channels];
        int at = HeaderBytes, decoded = 0, made = 0;
        try
        {
            for (int p = 0; p < packets && made < frames; p++)
            {
                if (at + 2 > bytes.Length) throw new InvalidDataException($"Audio '{name}' ends in the middle of its packets.");
                int n = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
                at += 2;
                if (at + n > bytes.Length) throw new InvalidDataException($"Audio '{name}' ends in the middle of its packets.");
                int got = decoder.Decode(bytes.Slice(at, n), packet, PacketFrames, false);
                if (got != PacketFrames) throw new InvalidDataException($"Audio '{name}' holds a packet that does not decode to 20 ms.");
                at += n;
                // The encoder's delay comes first; past the coded length is padding.
                int from = Math.Clamp(delay - decoded, 0, got), to = Math.Clamp(delay + codedFrames - decoded, 0, got);
                decoded += got;
                if (to > from) made = Feed(resampler, packet.AsSpan(from * channels, (to - from) * channels), channels, output, made);
            }
            if (resampler != null)
            {
                // Silence pushes the resampler's last samples out.
                Array.Clear(packet);
                for (int guard = 0; made < frames && guard < 64; guard++) made = Feed(resampler, packet, channels, output, made);
            }
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"Audio '{name}' could not be decoded as Opus: {ex.Message}", ex);
        }
        if (gain != 1f)
            for (int i = 0; i < output.Length; i++) output[i] *= gain;
        return (output, channels, rate);
    }

    /// <summary>Adds the samples (resampled, when there is a resampler) to the output after the first <paramref name="made"/> frames.</summary>
    static int Feed(Concentus.IResampler? resampler, Span<float> samples, int channels, float[] output, int made)
    {
        int frames = output.Length / channels;
        if (resampler == null)
        {
            int n = Math.Min(samples.Length / channels, frames - made);
            samples[..(n * channels)].CopyTo(output.AsSpan(made * channels));
            return made + n;
        }
        int read = 0, total = samples.Length / channels;
        while (read < total && made < frames)
        {
            int inLen = total - read, outLen = frames - made;
            resampler.ProcessInterleaved(samples[(read * channels)..], ref inLen, output.AsSpan(made * channels), ref outLen);
            read += inLen;
            made += outLen;
            if (inLen == 0 && outLen == 0) break;
        }
        return made;
    }

    /// <summary>The whole signal at another rate, exactly <paramref name="outFrames"/> long and aligned with the input.</summary>
    static float[] Resample(float[] input, int channels, int inRate, int outRate, int outFrames)
    {
        var output = new float[outFrames * channels];
        if (inRate == outRate)
        {
            input.AsSpan(0, Math.Min(input.Length, output.Length)).CopyTo(output);
            return output;
        }
        var resampler = ResamplerFactory.CreateResampler(channels, inRate, outRate, ResampleQuality);
        resampler.SkipZeroes();
        int inFrames = input.Length / channels, read = 0, made = 0;
        var zeros = new float[1024 * channels];
        while (made < outFrames)
        {
            int inLen, outLen = outFrames - made;
            if (read < inFrames)
            {
                inLen = inFrames - read;
                resampler.ProcessInterleaved(input.AsSpan(read * channels), ref inLen, output.AsSpan(made * channels), ref outLen);
                read += inLen;
            }
            else
            {
                // Past the end: silence pushes the resampler's last samples out.
                inLen = 1024;
                resampler.ProcessInterleaved(zeros, ref inLen, output.AsSpan(made * channels), ref outLen);
            }
            made += outLen;
            if (inLen == 0 && outLen == 0) break;
        }
        return output;
    }
}
