/*
 * Checks how an AudioSet finds sounds by name and how an AudioSetElement turns a play request into
 * an AudioPlayer. The Element helper builds one named object with one element, loose or under a
 * set; a test then plays it, advances time with Host.Step and looks at the player, the element's
 * AudioPlayers list and the mixed output. Span gives the first and last sample at which a level
 * was heard, so each clip gets a level of its own where sounds must be told apart. Control runs
 * from the set's name map to the element, which creates or reuses players as its own children up
 * to MaxChannels.
 */
using Engine;
using WendleAudio;

namespace Wendle.Audio.Tests.Runtime.Audio;

public class AudioSetTests : AudioTest
{
    /// <summary>
    /// The object's name is what a set looks up. A null parent leaves the object at the root, for
    /// tests that call the element directly without a set.
    /// </summary>
    static AudioSetElement Element(string name, Transform? parent, AudioClip? clip, int maxChannels = 1)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        var element = obj.AddComponent<AudioSetElement>();
        element.AudioClip = clip;
        element.MaxChannels = maxChannels;
        return element;
    }

    [Fact]
    public void Names_are_mapped_once_parent_before_children_and_the_first_of_a_name_wins()
    {
        var set = new SceneObject("Sounds").AddComponent<AudioSet>();
        var folder = new SceneObject("Folder");
        folder.Transform.SetParent(set.Transform, false);
        // This one sits deeper but its folder comes first among the set's children. The walk
        // finishes the folder's subtree before the next sibling, so this "Bark" wins over the 0.2
        // one; a level-by-level walk would choose the other.
        var deep = Element("Bark", folder.Transform, ToneFrames(0.1f, 1));
        Element("Bark", set.Transform, ToneFrames(0.2f, 1));
        var hidden = Element("Hidden", set.Transform, ToneFrames(0.3f, 1));
        hidden.SceneObject.SetActive(false);

        // The first lookup builds the map. The objects above were added after the set component
        // and are still found, while what changes after this line is not.
        Assert.Same(deep.Transform, set.TransformByName("Bark"));
        Assert.Same(deep, set.ElementByName("Bark"));
        Assert.Null(set.TransformByName("Folder")); // carries no element
        Assert.Null(set.TransformByName("Hidden"));

        // Neither waking an object nor adding one refreshes the map, so both names stay unknown to
        // the set.
        hidden.SceneObject.SetActive(true);
        Element("Late", set.Transform, ToneFrames(0.4f, 1));
        Assert.Null(set.TransformByName("Hidden"));
        Assert.Null(set.Play("Late"));

        // The player sits on a child object of its element, so its parent tells which "Bark" was
        // played.
        Assert.Same(deep, set.Play("Bark")!.Transform.Parent!.SceneObject.GetComponent<AudioSetElement>());
        Host.Step();
        // A one-frame clip fills samples 0 to PerFrame - 1; a First of -1 means the other level
        // was not heard at all.
        Assert.Equal((0, PerFrame - 1), Span(0.1f));
        Assert.Equal(-1, Span(0.2f).First);
    }

    [Fact]
    public void An_unknown_name_plays_nothing()
    {
        var set = new SceneObject("Sounds").AddComponent<AudioSet>();

        Assert.Null(set.Play("Nope"));
        Assert.Null(set.FadeIn("Nope", 1f));
        // FadeOut and Stop return nothing, so not throwing is the check here, together with the
        // empty Problems after a frame.
        set.FadeOut("Nope", 1f);
        set.Stop("Nope");
        Assert.False(set.IsPlaying("Nope"));
        Assert.Null(set.CollectionByName("Nope"));
        Assert.Null(set.ElementByName("Nope"));
        Host.Step();
        Assert.Empty(Problems);
    }

    [Fact]
    public void With_one_channel_every_play_restarts_the_same_player()
    {
        var element = Element("Bark", null, Tone(0.5f, 3 * PerFrame));
        var first = element.Play()!;
        Host.Step(2);

        // The tone has one of its three frames left at this point, so the single channel is taken
        // from a sound still playing.
        var second = element.Play();
        Host.Step(3);

        Assert.Same(first, second);
        Assert.Equal(new[] { first }, element.AudioPlayers);
        Assert.Single(element.SceneObject.GetComponentsInChildren<AudioPlayer>());
        // Two frames of the first play, then the full three of the restart.
        Assert.Equal((0, 5 * PerFrame - 1), Span(0.5f));
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void A_finished_player_is_reused_and_listed_twice_then_taken_from_the_head()
    {
        // A one-frame clip has ended after two steps, so the player is idle when the next request
        // comes.
        var element = Element("Bark", null, ToneFrames(0.5f, 1), maxChannels: 2);
        var first = element.Play()!;
        Host.Step(2);
        Assert.False(first.IsPlaying);

        // The list has one entry and room for two, so the idle player is reused and appended
        // again: [first] becomes [first, first].
        Assert.Same(first, element.Play());
        Assert.Equal(new[] { first, first }, element.AudioPlayers);

        // The list is now full, so its head is taken off and put back at the end: [first, first]
        // reads the same afterwards. Entries count against MaxChannels even when they name the
        // same player.
        Assert.Same(first, element.Play());
        Assert.Equal(new[] { first, first }, element.AudioPlayers);
        Assert.Single(element.SceneObject.GetComponentsInChildren<AudioPlayer>());
    }

    [Fact]
    public void More_requests_than_channels_cut_off_the_oldest_sound()
    {
        var element = Element("Bark", null, ToneFrames(0.5f, 10), maxChannels: 2);
        var a = element.Play()!;
        Host.Step();
        var b = element.Play()!;
        Host.Step();

        // Both ten-frame sounds are still running and the two channels are used up. The head of
        // the list, a, is cut off and moved to the end, so [a, b] becomes [b, a].
        var c = element.Play();

        Assert.NotSame(a, b);
        Assert.Same(a, c);
        Assert.Equal(new[] { b, a }, element.AudioPlayers);
        // Position 0 shows a real restart; after two frames a would otherwise stand at a later
        // sample.
        Assert.Equal(0, a.Source.TimeSamples);
        Assert.True(element.IsPlaying);
    }

    [Fact]
    public void Element_players_live_under_the_element_and_never_go_to_the_pool()
    {
        var element = Element("Bark", null, ToneFrames(0.5f, 1));
        element.Volume = 0.5f;
        element.Loop = false;

        var player = element.Play()!;

        Assert.True(player.DontPool);
        Assert.Same(element.Transform, player.Transform.Parent);
        Assert.Equal("Bark", player.SceneObject.Name);
        Assert.False(player.Source.PlayOnAwake);
        // Five frames go well past the one-frame clip, so this is the point where a poolable
        // player would have moved to the manager's pool.
        Host.Step(5);
        Assert.Same(element.Transform, player.Transform.Parent);
        Assert.Equal(0, AudioManager.Instance!.AudioPlayerPool.ChildCount);
        // The clip's 0.5 times the element volume 0.5 is heard as 0.25.
        Assert.Equal((0, PerFrame - 1), Span(0.25f));

        // The players are children of the element's object, so destroying that object takes them
        // along; the step lets the destruction happen.
        EngineObject.Destroy(element.SceneObject);
        Host.Step();
        Assert.True(player.IsDestroyed);
    }

    /// <summary>
    /// Columns after the three inputs are the expected clip, loop and volume. Row one shows that
    /// the AudioClip type ignores the source flags, and the last row that a wanted but absent
    /// template yields no clip, no loop and volume 1. As a method it runs after the static clips
    /// below are initialized.
    /// </summary>
    public static TheoryData<AudioSetElementType, bool, bool, AudioClip?, bool, float> Derived() => new()
    {
        // type, use the source's settings, has a template: the element's own clip, loop and volume unless the source's are used.
        { AudioSetElementType.AudioClip, true, true, s_OwnClip, false, 0.4f },
        { AudioSetElementType.AudioSource, false, true, s_OwnClip, false, 0.4f },
        { AudioSetElementType.AudioSource, true, true, s_SourceClip, true, 0.7f },
        { AudioSetElementType.AudioSource, true, false, null, false, 1f },
    };

    /// <summary>
    /// Static, because Assert.Same compares instances: the rows and the test body must share the
    /// very same clips.
    /// </summary>
    static readonly AudioClip s_OwnClip = AudioClip.Create("own", new float[] { 0.1f }, 1, Rate);
    static readonly AudioClip s_SourceClip = AudioClip.Create("source", new float[] { 0.2f }, 1, Rate);

    [Theory]
    [MemberData(nameof(Derived))]
    public void What_an_element_plays_comes_from_its_own_settings_or_its_template_source(
        AudioSetElementType type, bool useSource, bool hasTemplate, AudioClip? clip, bool loop, float volume)
    {
        var template = new SceneObject("Template").AddComponent<AudioSource>();
        template.PlayOnAwake = false;
        template.Clip = s_SourceClip;
        template.Loop = true;
        template.Volume = 0.7f;
        var element = Element("Bark", null, s_OwnClip);
        element.Volume = 0.4f;
        element.Type = type;
        // One flag drives all three settings, so a row takes clip, loop and volume either all from
        // the template or all from the element.
        element.UseSourceClip = element.UseSourceLoop = element.UseSourceVolume = useSource;
        element.AudioSource = hasTemplate ? template : null;

        Assert.Same(clip, element.PlaybackClip);
        Assert.Equal(loop ? AudioSetElementPlaybackMode.Loop : AudioSetElementPlaybackMode.PlayOnce, element.PlaybackMode);
        Assert.Equal(volume, element.PlaybackVolume);
    }

    [Fact]
    public void A_source_type_element_plays_a_copy_of_its_template()
    {
        // The holder gives the template a parent of its own, so the last assertion can tell that
        // playing copied it and did not move it.
        var holder = new SceneObject("Holder");
        var template = new SceneObject("Template").AddComponent<AudioSource>();
        template.Transform.SetParent(holder.Transform, false);
        template.PlayOnAwake = false;
        template.Clip = ToneFrames(0.5f, 1);
        template.Pitch = 1.5f;
        template.Volume = 0.2f;
        var element = Element("Bark", null, null);
        element.Type = AudioSetElementType.AudioSource;
        element.AudioSource = template;
        // Clip alone is taken from the source settings here. The volume therefore comes out as the
        // element's 1 instead of the template's 0.2, while the pitch of 1.5 arrives with the copy.
        element.UseSourceClip = true;

        var player = element.Play()!;

        Assert.NotSame(template, player.Source);
        // The copy keeps the template's object name, unlike a player made for a clip element,
        // which carries the element's name.
        Assert.Equal("Template", player.SceneObject.Name);
        Assert.Same(element.Transform, player.Transform.Parent);
        Assert.Same(template.Clip, player.Source.Clip);
        Assert.Equal(1.5f, player.Source.Pitch);
        Assert.Equal(1f, player.Source.Volume); // the element's own volume
        Assert.False(template.IsPlaying);
        Assert.Same(holder.Transform, template.Transform.Parent);
    }

    [Fact]
    public void Fading_in_reaches_the_element_volume_and_fading_out_stops_the_players()
    {
        var element = Element("Hum", null, ToneFrames(0.5f, 1));
        // Looping keeps a one-frame clip sounding through the 60 frames of both fades, so a stop
        // can be blamed on the fade.
        element.Loop = true;
        element.Volume = 0.6f;

        var player = element.FadeIn(0.5f)!;
        Assert.Equal(0f, player.Volume);
        Host.Step(30);
        Assert.Equal(0.6f, player.Volume, 5);

        element.FadeOut(0.5f);
        // Half a second is 30 frames: after 29 the player must still run, and the next one ends
        // the fade and stops it.
        Host.Step(29);
        Assert.True(player.IsPlaying);
        Host.Step();
        Assert.False(player.IsPlaying);
        Assert.False(element.IsPlaying);
    }

    [Fact]
    public void Stop_stops_every_player_of_the_element()
    {
        var element = Element("Hum", null, ToneFrames(0.5f, 10), maxChannels: 3);
        // Three requests in the same frame with three channels find no finished player to reuse,
        // so each gets its own.
        var players = new[] { element.Play()!, element.Play()!, element.Play()! };

        element.Stop();

        Assert.All(players, p => Assert.False(p.IsPlaying));
        // Without this check a single player returned three times would satisfy the assertion
        // above.
        Assert.Equal(3, players.Distinct().Count());
    }

    [Fact]
    public void Without_a_manager_or_a_clip_nothing_plays()
    {
        var set = new SceneObject("Sounds").AddComponent<AudioSet>();
        var silent = Element("Silent", set.Transform, null);
        var bark = Element("Bark", set.Transform, ToneFrames(0.5f, 1));

        Assert.Null(silent.Play());
        Assert.Null(set.Play("Silent"));

        // Shutting down takes the manager away while the set and its elements remain. Bark has a
        // clip, so the null below comes from the missing manager.
        Host.Shutdown();
        Assert.Null(bark.Play());
        Assert.Null(set.Play("Bark"));
        Assert.False(set.IsPlaying("Bark"));
        // A refused play must leave no entry behind, or it would use up a channel.
        Assert.Empty(bark.AudioPlayers);
    }
}
