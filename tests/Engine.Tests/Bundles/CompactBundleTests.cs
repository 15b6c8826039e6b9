/*
 * Checks that sounds survive Opus packing and that compact bundles keep large arrays out of their
 * JSON documents. Tone and Strip generate the sound and the mesh, so each test can build the
 * expected content again instead of reading a fixture. Write puts them into a compact bundle,
 * which the tests then load as a whole, from a folder, or with entries removed. Opus is lossy, so
 * decoded sound is compared by level through Rms and Decibels, while meshes and sounds written
 * without compacting must match exactly. Failures are read from thrown exceptions or from the
 * Errors log inherited through ContentTest.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Engine.Tests.Bundles;

/// <summary>Compact content: sounds as Opus packets, bulk arrays as binary entries stored once beside the documents.</summary>
public class CompactBundleTests : ContentTest
{
    const string ClipPath = "Assets/Test/Sounds/Tone.wav";

    /// <summary>
    /// Samples are interleaved, so frame i of channel c sits at i * channels + c. The second
    /// channel plays 550 Hz where the first plays 440 Hz, which makes swapped or merged channels
    /// show up as error. The weights 0.6 and 0.4 add up to 1, so no sample exceeds peak in size.
    /// </summary>
    static float[] Tone(int frames, int channels, int rate, float peak)
    {
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
            {
                float t = i / (float)rate;
                // A chord with a fade, like the game's synthesized sounds.
                data[i * channels + c] = peak * MathF.Exp(-t) * (0.6f * MathF.Sin(2 * MathF.PI * (440 + 110 * c) * t) + 0.4f * MathF.Sin(2 * MathF.PI * 660 * t));
            }
        return data;
    }

    /// <summary>
    /// Root mean square over the whole span, with the channels taken together. The sum is kept in
    /// double so that adding many small squares loses little. The span must not be empty, since the
    /// sum is divided by its length.
    /// </summary>
    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * (double)v;
        return System.Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Ratio of two amplitudes in decibels: equal levels give 0, a tenth gives -20, and the range
    /// of -1 to 1 used below allows a ratio from about 0.89 to 1.12.
    /// </summary>
    static double Decibels(double a, double b) => 20 * System.Math.Log10(a / b);

    /// <summary>
    /// Packs and unpacks one generated tone per row. The rows vary channel count, rate and length,
    /// and include a peak of 2.5, beyond the usual range of -1 to 1, and a clip of only 10 frames.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 44100, 0.5f)]
    [InlineData(2, 48000, 4800, 0.8f)]
    [InlineData(1, 22050, 9000, 0.3f)]
    [InlineData(1, 44100, 30000, 2.5f)]
    [InlineData(1, 44100, 10, 0.5f)]
    public void Opus_packets_give_back_the_same_length_rate_and_level(int channels, int rate, int frames, float peak)
    {
        var original = Tone(frames, channels, rate, peak);

        var packed = OpusPacked.Encode(original, channels, rate);
        var (samples, gotChannels, gotRate) = OpusPacked.Decode(packed, "tone");

        // The length is compared in floats over both channels, so the stereo row expects 9600
        // samples for its 4800 frames.
        Assert.Equal((channels, rate, original.Length), (gotChannels, gotRate, samples.Length));
        // The limit is an eighth of the raw float size, half a byte per sample: 44100 mono samples
        // must fit in less than 22050 bytes. Clips under 1000 frames are exempt because they have
        // too little sound to outweigh the fixed cost of the format.
        Assert.True(packed.Length < original.Length * sizeof(float) / 8 || frames < 1000, $"{packed.Length} bytes for {original.Length} samples is not compressed.");
        if (frames < 1000) return;
        Assert.InRange(Decibels(Rms(samples), Rms(original)), -1.0, 1.0);
        // The same waveform, not just the same loudness: no shift in time, little error.
        var error = new float[samples.Length];
        for (int i = 0; i < error.Length; i++) error[i] = samples[i] - original[i];
        // Below -20 dB the error has less than a tenth of the signal's RMS. A copy shifted in time
        // would keep its loudness and pass the level check, but it would fail here.
        Assert.True(Decibels(Rms(error), Rms(original)) < -20, $"The error is {Decibels(Rms(error), Rms(original)):F1} dB under the signal.");
    }

    [Fact]
    public void Damaged_opus_packets_fail_with_a_clear_message()
    {
        var packed = OpusPacked.Encode(Tone(4410, 1, 44100, 0.5f), 1, 44100);

        // Dropping the last 5 bytes leaves the header whole and breaks off the packet data, so the
        // failure comes from reading packets and not from the header.
        var cut = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(packed.AsSpan(0, packed.Length - 5), "cut"));
        Assert.Equal("Audio 'cut' ends in the middle of its packets.", cut.Message);
        // The frame count in the header is overwritten at byte 12 with int.MaxValue. Working on a
        // clone keeps the valid packets unchanged.
        var forged = (byte[])packed.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(forged, 12);
        var longer = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(forged, "forged"));
        Assert.StartsWith("Audio 'forged' claims 2147483647 sample frames", longer.Message);
    }

    /// <summary>
    /// Loading a clip needs only its header, and damage further in surfaces when the samples are
    /// asked for. The order of the assertions matters: the log must still be empty after both clips
    /// are loaded and the good one is read.
    /// </summary>
    [Fact]
    public void A_sound_from_a_bundle_decodes_in_the_background_and_a_damaged_one_is_logged_when_first_read()
    {
        var tone = Tone(4410, 1, 44100, 0.5f);
        var packed = OpusPacked.Encode(tone, 1, 44100);
        var writer = new AssetBundleWriter("sounds");
        writer.AddRaw("Assets/Test/Tone.opk", typeof(AudioClip), packed);
        writer.AddRaw("Assets/Test/Cut.opk", typeof(AudioClip), packed[..^5]);
        var bundle = AssetBundle.LoadFromMemory(writer.ToZip(), "sounds")!;

        var whole = bundle.LoadAsset<AudioClip>("Assets/Test/Tone.opk")!;
        var cut = bundle.LoadAsset<AudioClip>("Assets/Test/Cut.opk")!;

        // What the header says is there at once.
        Assert.Equal((1, 44100, 4410), (whole.Channels, whole.Frequency, whole.Samples));
        // The damaged clip still reports its full length, because that number comes from the
        // header, which the cut left whole.
        Assert.Equal(4410, cut.Samples);
        var samples = new float[whole.Samples];
        Assert.True(whole.GetData(samples, 0));
        Assert.InRange(Decibels(Rms(samples), Rms(tone)), -1.0, 1.0);
        Assert.Empty(Errors);
        // Asking for HasData is the first use of the cut clip's samples, so the decoding error
        // must be in the log once it returns.
        Assert.False(cut.HasData);
        Assert.Contains(Errors, e => e.Text == "The audio clip 'Cut' could not be decoded (Audio 'Cut' ends in the middle of its packets.); it holds no samples.");
    }

    /// <summary>
    /// A strip of 400 vertices in which triangle i uses vertices i, i + 1 and i + 2, giving 398
    /// triangles and 1194 indices. The geometry does not depend on the name, so two strips with
    /// different names hold equal arrays that can be stored once.
    /// </summary>
    static Mesh Strip(string name)
    {
        var mesh = new Mesh(name);
        var vertices = new Vector3[400];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(i * 0.1f, MathF.Sin(i * 0.3f), 0f);
        mesh.SetVertices(vertices);
        var triangles = new int[3 * (vertices.Length - 2)];
        for (int i = 0; i < vertices.Length - 2; i++) (triangles[3 * i], triangles[3 * i + 1], triangles[3 * i + 2]) = (i, i + 1, i + 2);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    /// <summary>Two templates, each with its own copy of the same mesh and sound made in code, and the sound as an asset too.</summary>
    static AssetBundleWriter Write(string name)
    {
        var writer = new AssetBundleWriter(name, compact: true);
        // The scope stays open until the method returns, so each Add below runs inside it. The
        // plain-bundle test opens no such scope and gets its arrays inline.
        using var compact = CompactWriting.Begin();
        writer.Add(ClipPath, AudioClip.Create("tone", Tone(22050, 1, 44100, 0.5f), 1, 44100));
        foreach (var prop in new[] { "A", "B" })
            writer.Add($"Assets/Test/{prop}.prefab", ObjectTemplate.Build(prop, root =>
            {
                root.AddComponent<MeshFilter>().SharedMesh = Strip("strip " + prop);
                root.AddComponent<AudioSource>().Clip = AudioClip.Create("tone " + prop, Tone(22050, 1, 44100, 0.5f), 1, 44100);
            }));
        return writer;
    }

    /// <summary>
    /// Runs the same checks on a bundle loaded from memory and on the built-in resources folder.
    /// Equal arrays must be shared between templates, yet each loaded object must get its full
    /// content back.
    /// </summary>
    [Theory]
    [InlineData("bundle")]
    [InlineData("built-in resources")]
    public void A_compact_bundle_stores_shared_arrays_once_and_loads_them_as_they_were(string where)
    {
        var writer = Write(where == "bundle" ? "props" : BuiltInResources.FolderName);
        var files = writer.Files;
        // Both sources are reduced to one load delegate, so the assertions further down do not
        // need to know where the content came from.
        Func<string, Type, EngineObject?> load;
        if (where == "bundle")
        {
            var bundle = AssetBundle.LoadFromMemory(writer.ToZip(), "props")!;
            load = bundle.LoadAsset;
        }
        else
        {
            // The folder has to be written before the first load through BuiltInResources.Pack. On
            // disk, the manifest stays plain while the other files carry a .gz ending.
            writer.WriteFolder(ResourcesFolder);
            Assert.True(File.Exists(Path.Combine(ResourcesFolder, "manifest.json")));
            Assert.All(Directory.GetFiles(ResourcesFolder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith("manifest.json", StringComparison.Ordinal)),
                f => Assert.EndsWith(".gz", f, StringComparison.Ordinal));
            load = (path, type) => BuiltInResources.Pack!.Load(path, type);
        }

        // The vertices, the triangles and the Opus packets of the sound: one entry each for both templates.
        Assert.Equal(3, files.Keys.Count(k => k.StartsWith(CompactWriting.BlobFolder, StringComparison.Ordinal)));
        Assert.Contains(files, f => f.Key.EndsWith(".opk", StringComparison.Ordinal));
        // The 400 vertices alone take 4800 bytes as raw floats, so a document under 4000 bytes
        // cannot be holding them inline.
        foreach (var (name, bytes) in files.Where(f => f.Key.EndsWith(".json", StringComparison.Ordinal)))
            Assert.True(bytes.Length < 4000, $"{name} has {bytes.Length} bytes: {Encoding.UTF8.GetString(bytes)[..200]}");

        var expected = Strip("expected");
        foreach (var prop in new[] { "A", "B" })
        {
            var root = ((ObjectTemplate)load($"Assets/Test/{prop}.prefab", typeof(ObjectTemplate))!).Root;
            var mesh = root.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.Equal(expected.Vertices, mesh.Vertices);
            Assert.Equal(expected.Triangles, mesh.Triangles);
            var clip = root.GetComponent<AudioSource>()!.Clip!;
            Assert.Equal((1, 44100, 22050), (clip.Channels, clip.Frequency, clip.Samples));
        }
        var asset = (AudioClip)load(ClipPath, typeof(AudioClip))!;
        var samples = new float[asset.Samples];
        asset.GetData(samples, 0);
        Assert.InRange(Decibels(Rms(samples), Rms(Tone(22050, 1, 44100, 0.5f))), -1.0, 1.0);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Copies a compact bundle without its binary entries. The bundle itself must still open, and
    /// the gap is reported only when an asset that needs an entry is loaded.
    /// </summary>
    [Fact]
    public void A_document_whose_binary_entry_is_missing_fails_to_load_with_a_message()
    {
        var files = Write("props").Files;
        using var memory = new MemoryStream();
        // The archive must be disposed before memory is read, because the zip's central directory
        // is written at that point. Passing true leaves the stream open afterwards.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
            foreach (var (name, bytes) in files.Where(f => !f.Key.StartsWith(CompactWriting.BlobFolder, StringComparison.Ordinal)))
            {
                // Disposed at the end of each pass, since an archive in create mode allows only
                // one open entry at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        var bundle = AssetBundle.LoadFromMemory(memory.ToArray(), "props")!;

        Assert.Null(bundle.LoadAsset<ObjectTemplate>("Assets/Test/A.prefab"));
        Assert.Contains(Errors, e => e.Text.Contains("'Assets/Test/A.prefab' could not be loaded", StringComparison.Ordinal)
            && e.Text.Contains("the binary entry", StringComparison.Ordinal) && e.Text.Contains("is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_compact_writing_a_document_keeps_its_arrays_and_sounds_exactly()
    {
        var writer = new AssetBundleWriter("plain");
        var tone = Tone(4410, 1, 44100, 0.5f);
        writer.Add("Assets/Test/A.prefab", ObjectTemplate.Build("A", root => root.AddComponent<AudioSource>().Clip = AudioClip.Create("tone", tone, 1, 44100)));
        Assert.DoesNotContain(writer.Files.Keys, k => k.StartsWith(CompactWriting.BlobFolder, StringComparison.Ordinal));

        var bundle = AssetBundle.LoadFromMemory(writer.ToZip(), "plain")!;
        var clip = bundle.LoadAsset<ObjectTemplate>("Assets/Test/A.prefab")!.Root.GetComponent<AudioSource>()!.Clip!;
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        // Compared without tolerance: outside compact writing the samples are stored as they are,
        // with no lossy Opus step.
        Assert.Equal(tone, samples);
    }
}
