/*
 * Covers reading and writing sound data: WAV in its sample formats, Ogg Vorbis, damaged files, and
 * sample access on a clip. Most inputs are built byte by byte: Riff lays out chunks, Wav adds a
 * format chunk on top of it, and ForgedOgg makes a stream with a false length. Decoding failures
 * are expected as InvalidDataException with a message naming the cause and the clip, whereas bad
 * offsets on a live clip are logged and answered with false.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.Audio;

public class ClipTests : WorldTest
{
    /// <summary>
    /// Four stereo frames, left and right alternating. They include both ends of the range, 1 and
    /// -1, and values that fall between the steps of the integer formats.
    /// </summary>
    static readonly float[] s_Stereo = { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 0.123f, -0.9f };

    /// <summary>
    /// The second value is the error allowed per sample, one step of that bit depth. Float32 has a
    /// step of 0, so it must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(WavFormat.Pcm8, 1f / 127f)]
    [InlineData(WavFormat.Pcm16, 1f / 32767f)]
    [InlineData(WavFormat.Pcm24, 1f / 8388607f)]
    [InlineData(WavFormat.Float32, 0f)]
    public void A_wav_round_trips_in_every_sample_format(WavFormat format, float step)
    {
        var bytes = WavFile.Encode(s_Stereo, 2, 22050, format);
        var clip = AudioClip.FromWav(bytes, "tone");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(4, clip.Samples);
        Assert.Equal(4f / 22050f, clip.Length, 6);
        var back = new float[8];
        clip.GetData(back, 0);
        for (int i = 0; i < 8; i++) Assert.InRange(back[i], s_Stereo[i] - step, s_Stereo[i] + step);
    }

    /// <summary>
    /// Each row holds the data bytes, the format tag (1 for integers, 3 for floats), the bits per
    /// sample and the expected values. Negative full scale is exactly -1 and the positive end falls
    /// one step short: in 8 bits, 255 gives (255 - 128) / 128 = 127/128.
    /// </summary>
    public static TheoryData<byte[], ushort, ushort, float[]> HandMadeData => new()
    {
        // 8-bit is unsigned around 128
        { new byte[] { 128, 0, 255, 192 }, 1, 8, new[] { 0f, -1f, 127f / 128f, 0.5f } },
        // 24-bit little-endian, sign in the top byte
        { new byte[] { 0, 0, 0x40, 0xFF, 0xFF, 0xFF, 0, 0, 0x80 }, 1, 24, new[] { 0.5f, -1f / 8388608f, -1f } },
        { new byte[] { 0, 0x80, 0xFF, 0x7F }, 1, 16, new[] { -1f, 32767f / 32768f } },
        { BitConverter.GetBytes(0.75).Concat(BitConverter.GetBytes(-0.25)).ToArray(), 3, 64, new[] { 0.75f, -0.25f } },
    };

    [Theory]
    [MemberData(nameof(HandMadeData))]
    public void Hand_made_wav_bytes_decode_to_the_right_values(byte[] data, ushort format, ushort bits, float[] expected)
    {
        // The extra LIST chunk sits between format and data, so each row also proves that the
        // reader steps over chunks it does not need.
        var clip = AudioClip.FromWav(Wav(format, 1, 8000, bits, data, listChunk: true), "x");
        var got = new float[expected.Length];
        clip.GetData(got, 0);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void An_extensible_wav_uses_the_format_of_its_sub_type()
    {
        var fmt = new List<byte>();
        // The tag 0xFFFE marks the extensible layout, where the real format is found further on in
        // the chunk.
        fmt.AddRange(BitConverter.GetBytes((ushort)0xFFFE));
        fmt.AddRange(BitConverter.GetBytes((ushort)1));
        fmt.AddRange(BitConverter.GetBytes(8000));
        // Bytes per second: 8000 frames of one 4-byte sample.
        fmt.AddRange(BitConverter.GetBytes(32000));
        fmt.AddRange(BitConverter.GetBytes((ushort)4));
        fmt.AddRange(BitConverter.GetBytes((ushort)32));
        // Size of the extension that follows: 2 bytes of valid bits, 4 of channel mask and 16 of
        // sub-format identifier.
        fmt.AddRange(BitConverter.GetBytes((ushort)22));
        fmt.AddRange(BitConverter.GetBytes((ushort)32));
        fmt.AddRange(BitConverter.GetBytes(4));
        fmt.AddRange(BitConverter.GetBytes((ushort)3)); // float sub-format
        // Fills the rest of the 16-byte identifier with zeros. The reader has to choose the format
        // from the first two bytes alone.
        fmt.AddRange(new byte[14]);
        var bytes = Riff(("fmt ", fmt.ToArray()), ("data", BitConverter.GetBytes(0.5f)));
        var got = new float[1];
        AudioClip.FromWav(bytes, "ext").GetData(got, 0);
        Assert.Equal(0.5f, got[0]);
    }

    /// <summary>
    /// Pairs each broken input with a part of the message it must produce. The offset 12 in the
    /// chunk size rows is the format chunk's header, after RIFF, the size and WAVE; with that size
    /// inflated, the walk runs past the end and never meets the data chunk. At 44100 Hz the 600
    /// second limit is 26,460,000 frames, far below what the forged stream claims.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { "RIFX"u8.ToArray(), "is not a WAV, Ogg Vorbis or packed Opus file" },
        { Riff(("fmt ", new byte[16])), "no data chunk" },
        { Riff(("data", new byte[4])), "data before its format chunk" },
        { Wav(1, 1, 8000, 12, new byte[4]), "format 1 with 12 bits, which is not supported" },
        { Wav(1, 0, 8000, 16, new byte[4]), "declares 0 channels" },
        { Wav(1, 1, 8000, 16, Array.Empty<byte>()), "holds no samples" },
        { "OggS\0\0\0\0"u8.ToArray(), "could not be decoded as Ogg Vorbis" },
        // A chunk size near 4 GiB used to wrap the walk around to a negative offset.
        { WithChunkSize(Wav(1, 1, 8000, 16, new byte[4]), 12, 0xFFFFFFFFu), "no data chunk" },
        { WithChunkSize(Wav(1, 1, 8000, 16, new byte[4]), 12, 0x7FFFFFF0u), "no data chunk" },
        // A last page that claims hours of sound: refused before the decoder sees it.
        { ForgedOgg(1L << 40), "claims 1099511627776 sample frames, more than the 600 s a sound may decode to" },
        { ForgedOgg(long.MinValue), "claims -9223372036854775808 sample frames" },
    };

    [Fact]
    public async Task A_forged_ogg_length_fails_instead_of_hanging_the_decoder()
    {
        // Decoding runs on another thread so that the wait can give up. A decoder that hangs then
        // fails the test after 30 seconds instead of blocking the whole run.
        var decode = Task.Run(() => Assert.Throws<InvalidDataException>(() => AudioClip.Decode(ForgedOgg(0x7FFF_FFFF_FFFF), "forged")));
        var ex = await decode.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Contains("claims 140737488355327 sample frames", ex.Message);
    }

    /// <summary>The chunk header at <paramref name="at"/> given another size.</summary>
    static byte[] WithChunkSize(byte[] wav, int at, uint size)
    {
        // The size follows the four-character chunk name, hence at + 4. The array is changed in
        // place and returned only so that calls can be nested.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(at + 4), size);
        return wav;
    }

    /// <summary>An Ogg stream of a Vorbis identification page and one more page that states the stream's length (its granule position).</summary>
    static byte[] ForgedOgg(long granule)
    {
        // The identification packet starts with packet type 1 and the word vorbis, and comes to 30
        // bytes in all.
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray());
        id.AddRange(BitConverter.GetBytes(0));          // version
        id.Add(1);                                       // channels
        id.AddRange(BitConverter.GetBytes(44100));      // rate
        id.AddRange(new byte[12]);                       // bit rates
        id.Add(0xB8);                                    // block sizes 256 and 2048
        id.Add(1);                                       // framing
        static byte[] Page(long position, int sequence, byte flags, byte[] packet)
        {
            var page = new List<byte>();
            page.AddRange("OggS"u8.ToArray());
            page.Add(0);
            page.Add(flags);
            page.AddRange(BitConverter.GetBytes(position));
            page.AddRange(BitConverter.GetBytes(1));    // serial
            page.AddRange(BitConverter.GetBytes(sequence));
            page.AddRange(new byte[4]);                  // checksum
            // One segment per page, followed by its length in a single byte. In Ogg a length of
            // 255 means that the packet continues, so this helper only suits packets shorter than
            // that; those used here have 30 bytes and 1 byte.
            page.Add(1);
            page.Add((byte)packet.Length);
            page.AddRange(packet);
            return page.ToArray();
        }
        // Flag 2 marks the first page of the stream and flag 4 the last. The last page's position
        // is what a reader takes as the total length, so that is where the forged number goes.
        return Page(0, 0, 2, id.ToArray()).Concat(Page(granule, 1, 4, new byte[] { 0 })).ToArray();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_files_fail_with_a_clear_message(byte[] bytes, string message)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(bytes, "broken"));
        Assert.Contains(message, ex.Message);
        // The name passed to Decode must appear too, so that a failure can be traced to its file.
        Assert.Contains("'broken'", ex.Message);
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_its_tone()
    {
        var clip = AudioClip.Load(Fixture("tone.ogg"));
        Assert.Equal("tone", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // A quarter of a second is 5512 frames; the margin of 64 allows for the codec not ending
        // on the exact frame.
        Assert.InRange(clip.Samples, 22050 / 4 - 64, 22050 / 4 + 64);
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        float peakLeft = 0f, peakRight = 0f;
        // Skips the beginning and the end, where the codec may distort the tone. Frame 4999 still
        // exists at the shortest accepted length of 5448.
        for (int i = 1000; i < 5000; i++)
        {
            peakLeft = System.Math.Max(peakLeft, System.Math.Abs(data[2 * i]));
            peakRight = System.Math.Max(peakRight, System.Math.Abs(data[2 * i + 1]));
        }
        // The source tone had 0.5 on the left and 0.25 on the right; a lossy codec keeps them close.
        Assert.InRange(peakLeft, 0.45f, 0.55f);
        Assert.InRange(peakRight, 0.2f, 0.3f);
    }

    [Fact]
    public void GetData_and_SetData_work_from_an_offset_and_wrap_round()
    {
        var clip = AudioClip.Create("code", 4, 2, 8000);
        // Offsets count frames, not values, so 2 starts at index 4. The values 1 to 4 fill indexes
        // 4 to 7, and 5 and 6 wrap round to the start.
        Assert.True(clip.SetData(new[] { 1f, 2f, 3f, 4f, 5f, 6f }, 2));
        var all = new float[8];
        clip.GetData(all, 0);
        Assert.Equal(new[] { 5f, 6f, 0f, 0f, 1f, 2f, 3f, 4f }, all);
        var wrapped = new float[6];
        // Frame 3 is the last one and gives 3 and 4. Reading then goes on from frame 0 with 5 and
        // 6, and ends with the untouched zeros of frame 1.
        clip.GetData(wrapped, 3);
        Assert.Equal(new[] { 3f, 4f, 5f, 6f, 0f, 0f }, wrapped);

        // Valid offsets end at 3 for a clip of 4 frames. The call returns false and logs instead
        // of wrapping or throwing.
        Assert.False(clip.GetData(all, 4));
        Assert.Contains(Errors, m => m.Text == "Offset 4 is outside the audio clip 'code' of 4 samples.");
        EngineObject.DestroyImmediate(clip);
        Assert.False(clip.SetData(all, 0));
        Assert.Contains(Errors, m => m.Text == "The audio clip 'code' holds no sample data.");
    }

    [Theory]
    [InlineData(0, 1, 8000, "lengthSamples")]
    [InlineData(10, 0, 8000, "channels")]
    [InlineData(10, 1, 10, "frequency")]
    public void Create_rejects_impossible_sizes(int samples, int channels, int frequency, string param)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", samples, channels, frequency));
        Assert.Equal(param, ex.ParamName);
        // Three values cannot be split into stereo frames. Assert.Throws wants the exact type, so
        // the ArgumentOutOfRangeException used above would not pass here.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[3], 2, 8000));
    }

    [Fact]
    public void A_captured_mix_written_as_wav_reads_back_the_same()
    {
        // The capture runs at the clip's rate, so each clip sample becomes one output frame with
        // no resampling in between.
        var capture = new AudioCapture(24000);
        AudioSettings.Output = capture;
        var s = new SceneObject("s").AddComponent<AudioSource>();
        s.Clip = AudioClip.Create("c", new[] { 0.1f, -0.2f, 0.3f, 0.4f }, 1, 24000);
        s.Play();
        Host.Step(2);
        // The process number keeps test processes running at the same time from writing to one
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"dwellton-mix-{Environment.ProcessId}.wav");
        try
        {
            capture.WriteWav(path);
            var (samples, channels, rate) = WavFile.Read(File.ReadAllBytes(path));
            Assert.Equal(2, channels);
            Assert.Equal(24000, rate);
            Assert.Equal(capture.Samples.ToArray(), samples);
            // The mono clip goes to both sides at full level, so its first two samples appear as
            // two pairs.
            Assert.Equal(new[] { 0.1f, 0.1f, -0.2f, -0.2f }, samples[..4]);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so fixtures are read from the source
    /// tree beside it. Callers must leave the second argument out.
    /// </summary>
    static string Fixture(string name, [CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool listChunk = false)
    {
        var fmt = new List<byte>();
        fmt.AddRange(BitConverter.GetBytes(format));
        fmt.AddRange(BitConverter.GetBytes(channels));
        fmt.AddRange(BitConverter.GetBytes(rate));
        // Bytes per second, then bytes per frame: 16-bit mono at 8000 Hz gives 16000 and 2. Both
        // are derived from the arguments even for impossible formats, so a bad row differs only in
        // what it declares.
        fmt.AddRange(BitConverter.GetBytes(rate * channels * bits / 8));
        fmt.AddRange(BitConverter.GetBytes((ushort)(channels * bits / 8)));
        fmt.AddRange(BitConverter.GetBytes(bits));
        // An odd-sized chunk before the data checks that padding is skipped.
        return listChunk
            ? Riff(("fmt ", fmt.ToArray()), ("LIST", new byte[] { 1, 2, 3 }), ("data", data))
            : Riff(("fmt ", fmt.ToArray()), ("data", data));
    }

    /// <summary>
    /// Writes chunks in the order given and checks nothing, which lets the tests leave one out or
    /// put data where it does not belong.
    /// </summary>
    static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        var body = new List<byte>();
        body.AddRange("WAVE"u8.ToArray());
        foreach (var (id, b) in chunks)
        {
            body.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            body.AddRange(BitConverter.GetBytes(b.Length));
            body.AddRange(b);
            // Chunks start on even offsets, so an odd body gets one zero byte that its own size
            // does not count: a body of 3 bytes declares 3 and takes up 4.
            if ((b.Length & 1) == 1) body.Add(0);
        }
        // The outer size covers WAVE and the chunks with their padding, but not the 8 bytes of
        // RIFF and the size itself.
        return "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(body.Count)).Concat(body).ToArray();
    }
}
