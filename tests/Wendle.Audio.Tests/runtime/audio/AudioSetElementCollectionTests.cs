/*
 * Checks how several AudioSetElement components on one SceneObject act as a single sound name with
 * a mode that picks the element. Build makes an AudioSet with an object "Pick" carrying three
 * elements, and the tests then play, fade or stop either through the set by name or on the
 * collection itself. The result is read back from the clip on the returned AudioPlayer, which
 * Played turns into an element index. ElementIndex is the state between calls, so most tests set
 * it or redraw it before playing.
 */
using Engine;
using WendleAudio;

namespace Wendle.Audio.Tests.Runtime.Audio;

public class AudioSetElementCollectionTests : AudioTest
{
    readonly AudioClip[] m_Clips = { ToneFrames(0.1f, 60, "zero"), ToneFrames(0.2f, 60, "one"), ToneFrames(0.3f, 60, "two") };

    /// <summary>A set holding one object "Pick" with three elements added one at a time, as code builds them.</summary>
    (AudioSet Set, AudioSetElementCollection Collection) Build(AudioSetElementCollection.Modes mode)
    {
        var set = new SceneObject("Sounds").AddComponent<AudioSet>();
        var pick = new SceneObject("Pick");
        pick.Transform.SetParent(set.Transform, false);
        foreach (var clip in m_Clips) pick.AddComponent<AudioSetElement>().AudioClip = clip;
        // Nothing here adds the collection: it comes into being when the second element is added,
        // so this lookup has to follow the loop.
        var collection = pick.GetComponent<AudioSetElementCollection>()!;
        collection.Mode = mode;
        return (set, collection);
    }

    /// <summary>
    /// Clips are matched by reference, so the result is the element's index, or -1 for a foreign
    /// clip; a null player throws and fails the test.
    /// </summary>
    int Played(AudioPlayer? player) => Array.IndexOf(m_Clips, player!.Source.Clip);

    [Fact]
    public void A_second_element_on_an_object_forms_a_collection_of_all_of_them()
    {
        var single = new SceneObject("Single").AddComponent<AudioSetElement>();
        Assert.Null(single.SceneObject.GetComponent<AudioSetElementCollection>());

        var (_, collection) = Build(AudioSetElementCollection.Modes.Cycle);
        var elements = collection.SceneObject.GetComponents<AudioSetElement>();
        Assert.Equal(3, elements.Length);
        Assert.Equal(elements, collection.Elements);
        Assert.Single(collection.SceneObject.GetComponents<AudioSetElementCollection>());

        // Built all at once, the same.
        var atOnce = new SceneObject("AtOnce", typeof(AudioSetElement), typeof(AudioSetElement));
        Assert.Equal(2, atOnce.GetComponent<AudioSetElementCollection>()!.Elements.Count);
    }

    [Theory]
    [InlineData(AudioSetElementCollection.Modes.Cycle)]
    [InlineData(AudioSetElementCollection.Modes.RandomOnEnable)]
    [InlineData(AudioSetElementCollection.Modes.RandomOnPlay)]
    public void Playing_by_name_chooses_the_element_after_the_mode(AudioSetElementCollection.Modes mode)
    {
        var (set, collection) = Build(mode);
        const int Plays = 12;
        int[] expected;
        switch (mode)
        {
            case AudioSetElementCollection.Modes.Cycle:
                // Cycle steps before it plays: from index 2 the first play lands on (2 + 1) % 3 =
                // 0, which gives 0, 1, 2, 0 and so on.
                collection.ElementIndex = 2;
                expected = Enumerable.Range(0, Plays).Select(i => i % 3).ToArray();
                break;
            case AudioSetElementCollection.Modes.RandomOnEnable:
                RandomSource.Seed(5);
                int drawn = RandomSource.Range(0, 3);
                // The same seed again makes the draw on enabling repeat the one just taken.
                // Another draw between this line and the re-enabling would shift the result.
                RandomSource.Seed(5);
                collection.Enabled = false;
                collection.Enabled = true;
                expected = Enumerable.Repeat(drawn, Plays).ToArray();
                break;
            default:
                RandomSource.Seed(5);
                // ToArray takes all twelve draws now. Left lazy, they would run after the
                // reseeding and disturb the sequence the plays must follow.
                expected = Enumerable.Range(0, Plays).Select(_ => RandomSource.Range(0, 3)).ToArray();
                RandomSource.Seed(5);
                break;
        }

        var played = Enumerable.Range(0, Plays).Select(_ => Played(set.Play("Pick"))).ToArray();

        Assert.Equal(expected, played);
        // Twelve draws that hit all three elements rule out one value drawn once and repeated.
        if (mode == AudioSetElementCollection.Modes.RandomOnPlay) Assert.Equal(3, played.Distinct().Count());
        Assert.Same(collection, set.CollectionByName("Pick"));
        Assert.True(set.IsPlaying("Pick"));
    }

    [Fact]
    public void Enabling_draws_a_new_current_element()
    {
        var (_, collection) = Build(AudioSetElementCollection.Modes.RandomOnEnable);
        var seen = new HashSet<int>();
        // With even draws, 30 rounds miss one of three elements about once in 64,000 runs.
        for (int i = 0; i < 30; i++)
        {
            collection.SceneObject.SetActive(false);
            collection.SceneObject.SetActive(true);
            seen.Add(collection.ElementIndex);
            // The index is read before Play is called, so a Play that drew or advanced in this
            // mode would show as a mismatch.
            Assert.Equal(collection.ElementIndex, Played(collection.Play()));
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    [Fact]
    public void Fading_out_a_collection_fades_only_its_current_element_and_stop_stops_them_all()
    {
        var (set, collection) = Build(AudioSetElementCollection.Modes.Cycle);
        // From 2 the two plays choose 0 and then 1, which leaves 1 as the current element while 0
        // is still sounding.
        collection.ElementIndex = 2;
        var zero = set.Play("Pick")!;
        var one = set.Play("Pick")!;
        Assert.Equal((0, 1), (Played(zero), Played(one)));

        set.FadeOut("Pick", 0f);
        Host.Step(2);
        Assert.True(zero.IsPlaying);
        Assert.False(one.IsPlaying);
        Assert.True(set.IsPlaying("Pick"));

        // Stop has to reach element 0 too, although the current element is 1.
        set.Stop("Pick");
        Assert.False(zero.IsPlaying);
        Assert.False(set.IsPlaying("Pick"));
    }

    [Fact]
    public void Fading_in_a_collection_fades_in_the_element_it_chooses()
    {
        var (set, collection) = Build(AudioSetElementCollection.Modes.Cycle);
        collection.ElementIndex = 0;
        // A volume set on element 1 alone shows that the fade aims at the chosen element's volume,
        // not a shared one.
        collection.Elements[1].Volume = 0.5f;

        var player = set.FadeIn("Pick", 0.5f)!;

        Assert.Equal(1, Played(player));
        Assert.Equal(0f, player.Volume);
        Host.Step(30);
        Assert.Equal(0.5f, player.Volume, 5);
    }

    [Fact]
    public void A_collection_without_elements_plays_nothing()
    {
        var collection = new SceneObject("Empty").AddComponent<AudioSetElementCollection>();

        Assert.Null(collection.CurrentElement);
        Assert.Null(collection.NextElement);
        Assert.Null(collection.RandomElement);
        Assert.Null(collection.Play());
        // These calls return nothing to check; they pass by not throwing when there is no element
        // to act on.
        collection.PlayCallback();
        collection.FadeInCallback(1f);
        collection.FadeOut(1f);
        collection.Stop();
        Assert.False(collection.IsPlaying);
    }
}
