/*
 * Checks that audio and transition components, and AudioAnimation assets, keep their settings when
 * copied, either by Instantiate directly or by a round trip through template JSON. Each builder in
 * s_Cases configures one component on a root object, and Cases pairs each builder with both paths.
 * The main theory builds the original, sends it through Copy and hands the matching components to
 * SettingsCheck. The other tests cover the collection that elements create for themselves, and cue
 * animations copied on their own or embedded in a template.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendleNavigation;

namespace Wendle.Tests.Runtime;

/// <summary>
/// Sound sets, cue animations and transitions, configured through their public API with values off their
/// defaults, copied by Instantiate and through a template document: every public setting must come back.
/// </summary>
public class RuntimeCopyTests : WorldTest
{
    static AudioClip Clip(string name) => AudioClip.Create(name, new[] { 0.1f, -0.2f, 0.3f, 0f }, 1, 8000);

    /// <summary>
    /// The key names the test row and also the root object. A builder adds what it needs to the
    /// root it is given and returns the component under test, which must sit on the root itself
    /// because the theory looks for it there.
    /// </summary>
    static readonly Dictionary<string, Func<SceneObject, Component>> s_Cases = new()
    {
        ["AudioSetElement clip"] = root =>
        {
            var e = root.AddComponent<AudioSetElement>();
            e.AudioClip = Clip("pop");
            e.Loop = true;
            e.MaxChannels = 4;
            e.Volume = 0.4f;
            return e;
        },
        ["AudioSetElement source"] = root =>
        {
            // The source sits on a child of root, so the hierarchy being copied includes the
            // object that the element refers to.
            var voice = new SceneObject("voice");
            voice.Transform.SetParent(root.Transform, false);
            var source = voice.AddComponent<AudioSource>();
            source.Clip = Clip("hum");
            source.Volume = 0.6f;
            var e = root.AddComponent<AudioSetElement>();
            e.Type = AudioSetElementType.AudioSource;
            e.AudioSource = source;
            e.UseSourceClip = true;
            e.UseSourceLoop = true;
            e.UseSourceVolume = true;
            return e;
        },
        // Built inactive: an enabled collection draws a new element whenever it is enabled.
        ["AudioSetElementCollection"] = root =>
        {
            root.SetActive(false);
            root.AddComponent<AudioSetElement>().Volume = 0.3f;
            root.AddComponent<AudioSetElement>().Volume = 0.7f;
            root.AddComponent<AudioSetElement>().MaxChannels = 2;
            var c = root.AddComponent<AudioSetElementCollection>();
            c.Mode = AudioSetElementCollection.Modes.RandomOnPlay;
            // The three elements added above give the valid indexes 0 to 2, so this selects the
            // last one.
            c.ElementIndex = 2;
            return c;
        },
        ["FadeTransition"] = root =>
        {
            var f = root.AddComponent<FadeTransition>();
            f.CameraDepth = 50;
            f.Duration = 1.25f;
            f.Layer = 7;
            f.Direction = SceneTransition.Directions.Out;
            f.Material = new Material { Name = "veil", Color = new Color(0.1f, 0.2f, 0.3f, 1f) };
            return f;
        },
        ["EmptyTransition"] = root =>
        {
            var e = root.AddComponent<EmptyTransition>();
            e.Duration = 2f;
            e.Layer = 3;
            e.CameraDepth = 9;
            return e;
        },
    };

    /// <summary>
    /// Yields two rows per builder, so five builders give ten rows. The path text must be one that
    /// Copy understands.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in s_Cases.Keys)
        {
            data.Add(name, "instantiate");
            data.Add(name, "template json");
        }
        return data;
    }

    /// <summary>
    /// Only the exact text "instantiate" selects the direct copy. Any other path goes from object
    /// to template to JSON text, is parsed back and then instantiated, so what the text does not
    /// carry is lost.
    /// </summary>
    static SceneObject Copy(string path, SceneObject original) => path == "instantiate"
        ? EngineObject.Instantiate(original)
        : EngineObject.Instantiate(ObjectTemplate.FromJson(ObjectTemplate.FromObject(original).ToJson()));

    [Theory, MemberData(nameof(Cases))]
    public void Every_authored_setting_survives_a_copy(string name, string path)
    {
        // Built afresh for each row, so the two paths do not share an original.
        var original = new SceneObject(name);
        original.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var component = s_Cases[name](original);

        var copy = Copy(path, original);

        // A component that an element adds for itself must be matched, not doubled.
        Assert.Equal(original.GetComponents<Component>().Select(c => c.GetType()), copy.GetComponents<Component>().Select(c => c.GetType()));
        // Transform is left out of the settings comparison, though its type was still compared
        // above.
        var from = original.GetComponents<Component>().Where(c => c is not Transform).ToArray();
        var to = copy.GetComponents<Component>().Where(c => c is not Transform).ToArray();
        // The type comparison above has already proved equal length and order, so index i pairs
        // matching components.
        for (int i = 0; i < from.Length; i++) SettingsCheck.Check(from[i], to[i], assetsShared: path == "instantiate");
        // Proves that the configured component was among those compared, not left on some other
        // object.
        Assert.Contains(component, from);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("instantiate")]
    [InlineData("template json")]
    public void A_copy_of_elements_that_made_their_collection_has_one_collection_of_all_of_them(string path)
    {
        var original = new SceneObject("set");
        // Adding the first element also brings a collection onto the object. The second element
        // has to join that one, hence the check for a single collection before copying.
        original.AddComponent<AudioSetElement>();
        original.AddComponent<AudioSetElement>().Volume = 0.5f;
        Assert.Single(original.GetComponents<AudioSetElementCollection>());

        var copy = Copy(path, original);

        var collection = Assert.Single(copy.GetComponents<AudioSetElementCollection>());
        // Elements must list the copy's own elements in component order, which is why index 1 is
        // the one with volume 0.5.
        Assert.Equal(copy.GetComponents<AudioSetElement>(), collection.Elements);
        Assert.Equal(0.5f, collection.Elements[1].Volume);
    }

    /// <summary>
    /// Cues sit at frames 1 and 4, leaving frame 0 empty for the lookup test. The second cue has no
    /// clip, so a cue without one is copied as well.
    /// </summary>
    static AudioAnimation Cues() => new()
    {
        Name = "steps",
        FrameCount = 6,
        FramesPerSecond = 12,
        Elements = new[]
        {
            new AudioAnimationElement { FrameIndex = 1, AudioClip = Clip("step"), GUID = "a1", IsLoop = true, Pitch = 1.5f, Volume = 0.25f },
            new AudioAnimationElement { FrameIndex = 4, GUID = "b2", Pitch = 0.5f },
        },
    };

    [Fact]
    public void An_audio_animation_copy_has_its_cues_and_finds_them_by_frame()
    {
        var animation = Cues();
        Assert.Single(animation.ElementsAt(1)); // builds the frame index, which the copy must build for itself

        var copy = EngineObject.Instantiate(animation);

        SettingsCheck.CheckAsset(animation, copy, assetsShared: true);
        // Finding "b2" at frame 4 shows that the copy's index covers a frame the original was not
        // asked for. A frame without cues gives an empty result, not null.
        Assert.Equal("b2", Assert.Single(copy.ElementsAt(4)).GUID);
        Assert.Empty(copy.ElementsAt(0));
    }

    [Fact]
    public void An_audio_animation_made_in_code_is_embedded_in_a_template_with_its_cues()
    {
        var root = new SceneObject("flip book");
        var animation = Cues();
        // The animation exists only in memory, so the JSON has to carry its content. The NotSame
        // check below shows that the copy holds a newly built animation and not a reference to
        // this one.
        root.AddComponent<CueHolder>().Animation = animation;

        var copy = EngineObject.Instantiate(ObjectTemplate.FromJson(ObjectTemplate.FromObject(root).ToJson()));

        var embedded = copy.GetComponent<CueHolder>()!.Animation!;
        Assert.NotSame(animation, embedded);
        Assert.Equal("steps", embedded.Name);
        SettingsCheck.CheckAsset(animation, embedded, assetsShared: false);
        Assert.Empty(Errors);
    }
}
