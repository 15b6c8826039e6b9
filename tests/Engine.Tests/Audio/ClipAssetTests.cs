/*
 * Follows an audio clip through the ways it can be stored or copied and checks that samples,
 * format and identity come out as they should. Chime makes the source clip and Samples reads a
 * clip back whole for comparison. Store writes it to a bundle or to the resources folder and
 * returns one loading function, so the same test body covers both. The remaining tests cover raw
 * sound files, clips without data, copies and unusable stored values.
 */
using Engine;
using Engine.Tests.Bundles;

namespace Engine.Tests.Audio;

/// <summary>Clips as assets: stored in bundles and the built-in resources, embedded in documents, copied.</summary>
public class ClipAssetTests : ContentTest
{
    const string ClipPath = "Assets/Test/Sounds/Chime.wav";
    const string SpeakerPath = "Assets/Test/Speaker.prefab";

    /// <summary>Stereo, with values a 16-bit file would round and some past full scale, which must come back exactly.</summary>
    static AudioClip Chime()
    {
        var data = new float[2 * 3001];
        // Even indexes are the left channel and swing to about 1.3. Odd ones combine a sine of
        // 1e-7 with steps of 0.001, and that sine is far finer than a 16-bit step of about
        // 0.00003.
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.013f) * (i % 2 == 0 ? 1.3f : 1e-7f) - (i % 7) * 1e-3f;
        return AudioClip.Create("made in code", data, 2, 22050);
    }

    static float[] Samples(AudioClip clip)
    {
        // Samples counts frames per channel, so the buffer needs that count times the channels:
        // 3001 * 2 = 6002 values, left and right alternating.
        var data = new float[clip.Samples * clip.Channels];
        Assert.True(clip.GetData(data, 0));
        return data;
    }

    /// <summary>Writes the clip and a template whose source plays it, then loads them the way the game does.</summary>
    Func<string, EngineObject?> Store(string where, AudioClip clip)
    {
        var w = new AssetBundleWriter(where == "bundle" ? "sounds" : BuiltInResources.FolderName);
        w.Add(ClipPath, clip, resourcePath: "Sounds/Chime");
        w.Add(SpeakerPath, ObjectTemplate.Build("Speaker", root =>
        {
            var s = root.AddComponent<AudioSource>();
            s.Clip = clip;
            // The source starts by itself once the template is instantiated, so the test never
            // calls Play.
            s.PlayOnAwake = true;
        }), resourcePath: "Speaker");
        if (where == "bundle")
        {
            var bundle = AssetBundle.LoadFromMemory(w.ToZip(), "sounds")!;
            // The requested type is picked from the path. A path other than the clip's is taken to
            // be the template.
            return path => bundle.LoadAsset(path, path == ClipPath ? typeof(AudioClip) : typeof(ObjectTemplate));
        }
        w.WriteFolder(ResourcesFolder);
        return path => path == ClipPath ? BuiltInResources.Load<AudioClip>("Sounds/Chime") : BuiltInResources.Load<ObjectTemplate>("Speaker");
    }

    [Theory]
    [InlineData("bundle")]
    [InlineData("built-in resources")]
    public void A_stored_clip_keeps_its_samples_and_is_decoded_once(string where)
    {
        var original = Chime();
        var load = Store(where, original);

        var clip = (AudioClip)load(ClipPath)!;

        Assert.NotSame(original, clip);
        Assert.Equal((2, 22050, 3001), (clip.Channels, clip.Frequency, clip.Samples));
        // Compared without a tolerance, so storage must not go through a format that rounds or
        // clamps.
        Assert.Equal(Samples(original), Samples(clip));
        // The stored clip takes its name from Chime.wav; the name given in code is not kept.
        Assert.Equal("Chime", clip.Name);
        Assert.Same(clip, load(ClipPath));
        // A template that refers to the clip gets that same clip, and its source plays it.
        var template = (ObjectTemplate)load(SpeakerPath)!;
        Assert.Same(clip, template.Root.GetComponent<AudioSource>()!.Clip);
        // The capture runs at the clip's own rate and becomes the output before the speaker
        // exists, so it receives the sound from its start.
        var capture = new AudioCapture(22050);
        AudioSettings.Output = capture;
        var speaker = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Same(clip, speaker.Clip);
        // The clip lasts 3001 / 22050, about 0.14 seconds, so it is still playing after two
        // frames.
        Host.Step(2);
        Assert.True(speaker.IsPlaying);
        Assert.Contains(capture.Samples.ToArray(), v => v != 0f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_raw_wav_or_ogg_entry_loads_as_a_clip()
    {
        var w = new AssetBundleWriter("raw");
        w.AddRaw("Assets/Test/Beep.wav", typeof(AudioClip), Chime().EncodeToWav(WavFormat.Pcm16));
        var bundle = AssetBundle.LoadFromMemory(w.ToZip(), "raw")!;

        var clip = bundle.LoadAsset<AudioClip>("Assets/Test/Beep.wav")!;

        // Only the format, length and name are compared, because 16-bit encoding rounds the
        // samples and cannot hold the values past 1.
        Assert.Equal((2, 22050, 3001, "Beep"), (clip.Channels, clip.Frequency, clip.Samples, clip.Name));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_clip_without_samples_cannot_be_stored()
    {
        var clip = Chime();
        // Destroying the clip drops its samples while the variable still refers to it, which gives
        // a clip with nothing to store.
        EngineObject.DestroyImmediate(clip);
        var w = new AssetBundleWriter("empty");

        Assert.Throws<ArgumentException>(() => w.Add(ClipPath, clip));
        // The refusal must come before the entry is registered, or the writer would be left with a
        // path that has no content.
        Assert.Empty(w.AssetPaths);
    }

    public static TheoryData<string> Copies => new() { "instantiate", "json utility", "embedded in a template" };

    [Theory, MemberData(nameof(Copies))]
    public void A_copied_clip_has_samples_of_its_own(string how)
    {
        var original = Chime();
        // The last arm handles the embedded case: the template goes to JSON and back, so the clip
        // must travel inside that text, with no bundle to fetch it from.
        AudioClip copy = how switch
        {
            "instantiate" => EngineObject.Instantiate(original),
            "json utility" => JsonUtility.FromJson<AudioClip>(JsonUtility.ToJson(original)),
            _ => ObjectTemplate.FromJson(ObjectTemplate.FromObject(Holder(original)).ToJson()).Root.GetComponent<AudioSource>()!.Clip!,
        };

        Assert.NotSame(original, copy);
        Assert.Equal((original.Channels, original.Frequency, original.Samples), (copy.Channels, copy.Frequency, copy.Samples));
        Assert.Equal(Samples(original), Samples(copy));
        // Overwrites the first frame of the copy. The original starts at sin(0) = 0, so finding
        // 0.5 there would mean that both clips share one array.
        copy.SetData(new[] { 0.5f, 0.5f }, 0);
        Assert.NotEqual(0.5f, Samples(original)[0]);
        Assert.Empty(Errors);
    }

    static SceneObject Holder(AudioClip clip)
    {
        var obj = new SceneObject("holder");
        obj.AddComponent<AudioSource>().Clip = clip;
        return obj;
    }

    /// <summary>
    /// Each row spoils one property: the channel count, the frequency or the byte length. The
    /// second value is the text the logged error must contain.
    /// </summary>
    [Theory]
    [InlineData("""{"m_Channels":0,"m_Frequency":44100,"m_PackedSamples":"AAAAAA=="}""", "0 channels")]
    [InlineData("""{"m_Channels":1,"m_Frequency":10,"m_PackedSamples":"AAAAAA=="}""", "10 Hz")]
    [InlineData("""{"m_Channels":2,"m_Frequency":44100,"m_PackedSamples":"AAAAAAAA"}""", "6 bytes")]
    public void A_stored_clip_that_cannot_play_is_logged_and_holds_nothing(string json, string named)
    {
        var clip = JsonUtility.FromJson<AudioClip>(json);

        Assert.False(clip.HasData);
        Assert.Equal(0, clip.Samples);
        // The clip object is still returned, and its channel count must be usable even when the
        // stored one was 0.
        Assert.InRange(clip.Channels, 1, 8);
        Assert.Contains(Errors, e => e.Text.Contains(named, StringComparison.Ordinal));
    }
}
