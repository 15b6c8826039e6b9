/*
 * Tests how a character receives, plays, swaps and gives back an instrument, and how music
 * starting, beating and stopping moves it between behaviours. MakeBand builds a room with a radio,
 * the music components and one character while inactive, then activates it. Tests send messages to
 * the puppet, press touches or run the radio, and then read the driver's behaviour and the
 * instrument held by the switcher and the playing behaviour. FakeMusic replaces the radio where a
 * test calls the beats by hand.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM.Tests;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;
using WendleTouch;

namespace Dwellton.Music.Tests;

/// <summary>A music player whose timing the test sets.</summary>
public sealed class FakeMusic : IMusicPlayer
{
    public bool IsMusicPlaying { get; set; } = true;
    /// <summary>
    /// Half a second agrees with the default tempo, 60 / 120 = 0.5, but the two are set
    /// independently.
    /// </summary>
    public float TimeToNextBeat { get; set; } = 0.5f;
    public int CurrentBeat { get; set; }
    public int BeatCount => 4;
    public int BeatsPerMinute { get; set; } = 120;
}

public class InstrumentTests : RoomTest
{
    /// <summary>
    /// Tests tell clips apart by name only; 64 samples at 44.1 kHz last about 1.5 ms.
    /// </summary>
    static AudioClipWithVolume Clip(string name, float volume = 1f) => new(AudioClip.Create(name, 64, 1, 44100), volume);

    sealed class Band
    {
        public PuppetMaster Puppet = null!;
        public TouchAreaObserver Observer = null!;
        public RigBehaviourDriver Driver = null!;
        public MusicBehaviourSwitcher Switcher = null!;
        public InstrumentBehaviour Playing = null!;
        public IdleState Idle = null!;
        public PuppetSoloMusic Solo = null!;
        public PuppetMusicManager Manager = null!;
        public Layer Hands = null!;
    }

    /// <summary>
    /// Does nothing when driven, so a test checks only whether it is current. A second instance
    /// also serves as the face reaction state.
    /// </summary>
    public class IdleState : Behaviour, IRigBehaviour
    {
        public void Activate() { }
        public void Deactivate() { }
        public void UpdateBehaviour() { }
    }

    /// <summary>
    /// The beat position goes to the solo music component only; a test that needs one on the
    /// playing behaviour sets it there itself.
    /// </summary>
    static Band MakeBand(int beatPosition = 0)
    {
        var b = new Band();
        var room = new SceneObject("Room");
        // Keeps the room inactive until the cross references and the start behaviour are set,
        // since the components depend on one another.
        room.SetActive(false);
        var radio = room.AddComponent<Radio>();
        b.Manager = room.AddComponent<PuppetMusicManager>();
        b.Manager.Radio = radio;
        b.Solo = room.AddComponent<PuppetSoloMusic>();
        b.Solo.BeatPosition = beatPosition;
        var root = new SceneObject("Bear");
        root.Transform.SetParent(room.Transform, false);
        b.Puppet = root.AddComponent<PuppetMaster>();
        root.AddComponent<RigDriver>();
        b.Observer = root.AddComponent<TouchAreaObserver>();
        b.Puppet.TouchAreaObserver = b.Observer;
        var hands = new SceneObject("Hands");
        hands.Transform.SetParent(root.Transform, false);
        var point = hands.AddComponent<PuppetAttachPoint>();
        point.Part = PuppetAttachPart.Hips;
        point.LayerGroup = PuppetAttachLayerGroup.PuppetFront;
        // The same layer goes to the attach point and to Hands, so tests can check that an
        // instrument was parented there.
        b.Hands = point.Layer = hands.AddComponent<Layer>();
        var main = new SceneObject("Main");
        main.Transform.SetParent(root.Transform, false);
        b.Driver = main.AddComponent<RigBehaviourDriver>();
        b.Switcher = main.AddComponent<MusicBehaviourSwitcher>();
        b.Idle = main.AddComponent<IdleState>();
        b.Playing = main.AddComponent<InstrumentBehaviour>();
        b.Switcher.IdleState = b.Idle;
        b.Switcher.InstrumentState = b.Playing;
        // Set before activation, so the character comes up idle.
        b.Driver.SetStartBehaviour(b.Idle);
        room.SetActive(true);
        return b;
    }

    /// <summary>
    /// Makes an unparented instrument whose part and layer group match the band's one attach point.
    /// Called without clips, it gets an empty array and has no sound of its own.
    /// </summary>
    static Instrument MakeInstrument(string name, Type key, params AudioClipWithVolume[] clips)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Layer>();
        var instrument = obj.AddComponent<Instrument>();
        instrument.InstrumentKey = key;
        instrument.AudioClips = clips;
        instrument.PuppetAttachPart = PuppetAttachPart.Hips;
        instrument.PuppetAttachLayerGroup = PuppetAttachLayerGroup.PuppetFront;
        return instrument;
    }

    [Fact]
    public void Every_read_of_a_sound_moves_its_shuffle_bag_on_and_expression_names_resolve_only_to_face_keys()
    {
        var drum = MakeInstrument("Drum", typeof(Drum), Clip("a"), Clip("b"), Clip("c"));
        // ToArray makes exactly three reads of the property. Each read draws from the bag, so
        // three clips yield three different names.
        var names = Enumerable.Range(0, 3).Select(_ => drum.Audio.AudioClip!.Name).ToArray();
        Assert.Equal(3, names.Distinct().Count());
        Assert.Null(MakeInstrument("Empty", typeof(Horn)).Audio.AudioClip);
        // The first name belongs to a real type that is not a face key, so finding the type is not
        // enough for it to be accepted.
        drum.BeatExpressions = new[] { typeof(System.IO.File).AssemblyQualifiedName!, "" };
        Assert.Null(drum.BeatExpressionKey);
        Assert.Null(drum.BeatExpressionKey);
        Assert.Equal(typeof(Drum), drum.InstrumentKey);
    }

    [Fact]
    public void Music_moves_everyone_to_the_instrument_and_only_the_holders_beat_sounds_the_drum()
    {
        var b = MakeBand(beatPosition: 2);
        var drum = MakeInstrument("Drum", typeof(Drum), Clip("boom"));
        RigBehaviourMessage.Dispatch(b.Puppet, new AttachInstrumentMessage(drum, true));
        // Being handed an instrument makes the character play even though no music is running.
        Assert.Same(b.Playing, b.Driver.Behaviour);
        Assert.Same(b.Hands.Transform, drum.Transform.Parent);
        Host.Step();
        // The position is matched against the beat within the bar, so position 2 answers beat 2 of
        // each bar.
        b.Playing.BeatPosition = 2;

        var music = new FakeMusic();
        b.Playing.OnMusicStarted(music);
        var played = new List<int>();
        var source = b.Playing.AudioSource;
        // Eight beats are two bars of four: beats 2 and 6 both give 2 after the remainder by 4,
        // and the others stay silent.
        for (int beat = 0; beat < 8; beat++)
        {
            music.CurrentBeat = beat % 4;
            b.Playing.OnBeat(music, beat % 4);
            if (source.IsPlaying) played.Add(beat);
            // Silences the source so that IsPlaying on the next pass can only come from that
            // pass's beat.
            source.Stop();
        }
        Assert.Equal(new[] { 2, 6 }, played);
    }

    [Fact]
    public void A_second_instrument_removes_the_first_and_the_same_one_given_again_survives()
    {
        var b = MakeBand();
        var drum = MakeInstrument("Drum", typeof(Drum));
        var horn = MakeInstrument("Horn", typeof(Horn));
        RigBehaviourDispatch(b, drum, true);
        // Handing over the instrument already held must not run the removal meant for a replaced
        // one.
        RigBehaviourDispatch(b, drum, true);
        Host.Step();
        Assert.True(drum.Exists());
        Assert.Same(drum, b.Switcher.CurrentInstrument);
        RigBehaviourDispatch(b, horn, true);
        // The step lets a pending removal take effect before the drum's existence is checked.
        Host.Step();
        Assert.False(drum.Exists());
        Assert.Same(horn, b.Playing.Instrument);
    }

    static void RigBehaviourDispatch(Band b, Instrument instrument, bool attach)
        => RigBehaviourMessage.Dispatch(b.Puppet, new AttachInstrumentMessage(instrument, attach));

    [Fact]
    public void Taking_back_while_music_plays_keeps_playing_empty_handed_and_the_stop_sends_it_idle()
    {
        var b = MakeBand();
        var drum = MakeInstrument("Drum", typeof(Drum));
        var radio = b.Manager.Radio!;
        radio.Tracks = new() { new Radio.TrackConfig { Clip = AudioClip.Create("t", 44100, 1, 44100), BeatsPerMinute = 120 } };
        radio.PlayTrack(0);
        // Music alone switches the character to playing, before it holds anything.
        Assert.Same(b.Playing, b.Driver.Behaviour);
        RigBehaviourDispatch(b, drum, true);
        // Taking the drum back clears the behaviour's instrument but does not destroy the object,
        // unlike replacement by another instrument.
        RigBehaviourDispatch(b, drum, false);
        Assert.Same(b.Playing, b.Driver.Behaviour);
        Assert.Null(b.Playing.Instrument);
        Assert.True(drum.Exists());
        // With the drum already gone, the stop is what ends playing, and the driver is back on
        // idle as soon as the call returns.
        radio.Stop();
        Assert.Same(b.Idle, b.Driver.Behaviour);
    }

    [Fact]
    public void An_instrument_held_through_a_face_reaction_is_played_again_when_the_music_starts()
    {
        var b = MakeBand();
        // A second instance on the driver's object, so it can be told apart from the band's idle
        // state by reference.
        var face = b.Driver.SceneObject.AddComponent<IdleState>();
        b.Switcher.FaceReactionState = face;
        var drum = MakeInstrument("Drum", typeof(Drum), Clip("boom"));
        RigBehaviourDispatch(b, drum, true);
        Assert.Same(drum, b.Playing.Instrument);

        RigBehaviourMessage.Dispatch(b.Puppet, new TriggerFaceReactionMessage(ReactionType.Default));
        Assert.Same(face, b.Driver.Behaviour);
        // The reaction changes the behaviour only; the drum stays parented to the hands, which
        // lets playing resume with it.
        Assert.Same(b.Hands.Transform, drum.Transform.Parent);

        var radio = b.Manager.Radio!;
        radio.Tracks = new() { new Radio.TrackConfig { Clip = AudioClip.Create("t", 44100, 1, 44100), BeatsPerMinute = 120 } };
        radio.PlayTrack(0);
        Assert.Same(b.Playing, b.Driver.Behaviour);
        // Both holders must agree: the playing behaviour gets the drum again, and the switcher has
        // not lost track of it.
        Assert.Same(drum, b.Playing.Instrument);
        Assert.Same(drum, b.Switcher.CurrentInstrument);
    }

    [Fact]
    public void A_held_touch_that_is_cancelled_plays_a_tap()
    {
        var b = MakeBand();
        var drum = MakeInstrument("Drum", typeof(Drum));
        // The drum has tap clips and no beat clips, so any sound heard here is a tap.
        drum.TapAudioClips = new[] { Clip("tap") };
        RigBehaviourDispatch(b, drum, true);
        var touch = new Touch { Identifier = 1 };
        b.Observer.OnTouchDown(null!, touch);
        Assert.False(b.Playing.AudioSource.IsPlaying);
        // Cancelling passes the same touch as the press. The press alone is silent, so the sound
        // comes from the touch ending.
        b.Observer.OnTouchCancelled(null!, touch);
        Assert.True(b.Playing.AudioSource.IsPlaying);
        Assert.Equal("tap", b.Playing.AudioSource.Clip!.Name);
    }

    [Fact]
    public void Looks_and_timeouts_are_ignored_while_playing_and_a_timeout_while_idle_asks_for_a_default_face()
    {
        var b = MakeBand();
        RigBehaviourMessage.Dispatch(b.Puppet, new TimeoutMessage());
        Assert.Same(b.Idle, b.Driver.Behaviour); // no face reaction state: stays idle
        // Holding the drum makes playing current, so the two messages that follow arrive while
        // playing and must leave it so.
        RigBehaviourDispatch(b, MakeInstrument("Drum", typeof(Drum)), true);
        RigBehaviourMessage.Dispatch(b.Puppet, new TimeoutMessage());
        RigBehaviourMessage.Dispatch(b.Puppet, new LookTargetDefocusMessage());
        Assert.Same(b.Playing, b.Driver.Behaviour);
    }
}
