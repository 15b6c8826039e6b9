/*
 * Plays the music room with simulated taps and drags, then checks who holds and plays what,
 * following the beat through the manager's OnBeat event. Friends are addressed by their index in
 * MusicRoom.Band, and Current and OnShelf look things up afresh, because the radio and a drag
 * change the answer. Tap and Drag are built on Mouse, which steps the host, so the music runs on
 * during a gesture. One test plays nothing and examines the instrument clips' samples instead.
 */
using System.Numerics;
using Dwellton.Content.Rooms.Music;
using Dwellton.Content.Shell;
using Dwellton.Music;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>The baked music room, played headless with the mouse: the radio on, the band on the beat, instruments handed over.</summary>
public sealed class MusicPlayTests : SeededRoomPlay
{
    readonly AudioCapture m_Capture = new(48000, 2);

    public MusicPlayTests() : base(seed: 1)
    {
        // Set before the room opens, so that its sounds go to the capture from the start.
        AudioSettings.Output = m_Capture;
        Open(MusicRoom.Path, 3);
    }

    /// <summary>
    /// A scene unit is 72 pixels and scene (0, 0) is pixel (640, 360), so (2, 1) becomes (784,
    /// 432). Y is not flipped.
    /// </summary>
    static Vector2 Pixel(Vector2 scene) => new(640f + scene.X * 72f, 360f + scene.Y * 72f);

    void Mouse(Vector2 scene, bool down, int frames = 1)
    {
        Host.NextInput.MousePosition = Pixel(scene);
        Host.NextInput.MouseButtons[0] = down;
        Host.Step(frames);
    }

    void Tap(Vector2 at)
    {
        Mouse(at, true, 3);
        Mouse(at, false, 2);
    }

    /// <summary>
    /// Takes 30 frames in all: 2 pressed, 20 moving, 5 at rest on the target and 3 after letting
    /// go. The slide counts from 1 to 20, so it ends exactly on the target.
    /// </summary>
    void Drag(Vector2 from, Vector2 to)
    {
        Mouse(from, true, 2);
        for (int i = 1; i <= 20; i++) Mouse(Vector2.Lerp(from, to, i / 20f), true);
        Mouse(to, true, 5);
        Mouse(to, false, 3);
    }

    static PuppetMaster Friend(int i) => EngineObject.FindAll<PuppetMaster>().First(p => p.Name == MusicRoom.Band[i].Friend.Name);

    static MusicBehaviourSwitcher Switcher(int i) => Friend(i).GetComponentInChildren<MusicBehaviourSwitcher>()!;

    /// <summary>
    /// Reads the driver on the switcher's own object, so a driver elsewhere on the friend is not
    /// taken by mistake.
    /// </summary>
    static IRigBehaviour? Current(int i) => Switcher(i).GetComponent<RigBehaviourDriver>()!.Behaviour;

    static Vector2 Body(int i) => new(MusicRoom.Band[i].X, MusicRoom.FloorY + 1.2f);

    static Vector2 RadioTap => MusicRoom.RadioAt + new Vector2(0f, 0.9f);

    [Fact]
    public void The_radio_starts_the_band_a_given_drum_plays_on_its_holders_beat_and_the_stop_sends_the_others_idle()
    {
        var manager = EngineObject.FindFirst<PuppetMusicManager>()!;
        var beats = new List<int>();
        // Listens before the radio is tapped; otherwise beat 0 could be missed and the sequence
        // below would start late.
        manager.OnBeat += (_, b) => beats.Add(b);
        Tap(RadioTap);
        Host.Step(30);
        Assert.True(manager.IsMusicPlaying);
        for (int i = 0; i < MusicRoom.Band.Length; i++) Assert.IsType<InstrumentBehaviour>(Current(i));
        Host.Step(150);
        Assert.Equal(new[] { 0, 1, 2, 3 }, beats.Take(4));
        Assert.True(EngineObject.FindFirst<MusicRoomLights>()!.IsLit);

        var drum = EngineObject.FindAll<Instrument>().First(x => x.Name == "Drum");
        Drag(MusicRoom.InstrumentSpots[0], Body(1));
        Assert.Same(drum, Switcher(1).CurrentInstrument);
        var bear = (InstrumentBehaviour)Current(1)!;
        Assert.Equal(1, bear.BeatPosition);
        var played = new List<int>();
        manager.OnBeat += (_, b) => { if (bear.AudioSource.IsPlaying) played.Add(b); };
        Host.Step(240);
        // Assert.All passes on an empty list, so a silent drum has to be caught here.
        Assert.NotEmpty(played);
        Assert.All(played, b => Assert.True(b == 1 || b == 2, $"the drum sounded on beat {b}")); // it rings on into the next beat

        var horn = EngineObject.FindAll<Instrument>().First(x => x.Name == "Trumpet");
        Drag(MusicRoom.InstrumentSpots[2], Body(1));
        Host.Step();
        Assert.False(drum.Exists());
        Assert.Same(horn, Switcher(1).CurrentInstrument);

        Tap(RadioTap);
        Host.Step(5);
        Assert.False(manager.IsMusicPlaying);
        // Friend 1 was handed an instrument and keeps its playing behaviour; friend 0 was not, and
        // drops it when the radio stops.
        Assert.IsType<InstrumentBehaviour>(Current(1));
        Assert.IsNotType<InstrumentBehaviour>(Current(0));
        Assert.DoesNotContain(Problems, p => p.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Gives null for an empty shelf as well as for one holding something without an Instrument.
    /// </summary>
    static Instrument? OnShelf(int shelf) => EngineObject.FindAll<Dwellton.Exercise.Spawner>()
        .First(x => x.Name == "Shelf" + MusicRoom.ShelfSpots[shelf].First).SpawnedObject?.GetComponent<Instrument>();

    [Fact]
    public void The_music_brings_out_the_shelves_the_crab_snaps_on_its_holders_beat_and_the_bear_plays_its_own_drum()
    {
        Assert.All(Enumerable.Range(0, MusicRoom.ShelfSpots.Length), i => Assert.Null(OnShelf(i)));
        var manager = EngineObject.FindFirst<PuppetMusicManager>()!;
        Tap(RadioTap);
        Host.Step(30);
        Assert.Equal(MusicRoom.ShelfSpots.Select(s => s.First), Enumerable.Range(0, MusicRoom.ShelfSpots.Length).Select(i => OnShelf(i)?.InstrumentKey?.Name));

        // The crab goes on the bear's head; the shelf brings out the next in its turn.
        var crab = OnShelf(1)!;
        Drag(MusicRoom.ShelfSpots[1].At, Body(1));
        Assert.Same(crab, Switcher(1).CurrentInstrument);
        Host.Step(120);
        Assert.Equal("Horn", OnShelf(1)?.InstrumentKey?.Name);

        var claws = crab.GetComponentInChildren<CrabClaws>()!;
        var raised = new List<(int Beat, float Raise)>();
        // Read inside the event, so the claws must stand at exactly 1 when beat 1 arrives, not a
        // frame later.
        manager.OnBeat += (_, b) => raised.Add((b, claws.Raise));
        Host.Step(300);
        Assert.Contains(raised, r => r.Beat == 1);
        Assert.All(raised, r => Assert.True(r.Beat == 1 ? r.Raise == 1f : r.Raise < 1f, $"claws at {r.Raise} on beat {r.Beat}"));

        // The bear's drum is its own, deeper one.
        Drag(MusicRoom.InstrumentSpots[0], Body(1));
        Assert.False(crab.Exists());
        var bear = (InstrumentBehaviour)Current(1)!;
        Assert.Equal("Drum", bear.CustomInstrument is Instrument own ? own.InstrumentKey?.Name : null);
        Host.Step(240);
        // The key is plain Drum, yet the clip must be one named for the bear.
        Assert.StartsWith("BearDrum", bear.AudioSource.Clip?.Name);
        Assert.DoesNotContain(Problems, p => p.Level >= LogLevel.Error);
    }

    [Fact]
    public void Every_instrument_has_a_key_of_its_own_and_sounds_that_are_heard_unclipped_and_end_quietly()
    {
        // Found by reflection, so a new key class without an entry in Kinds fails here; comparing
        // sorted lists also shows up duplicates.
        var keys = typeof(InstrumentKey).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(InstrumentKey)) && t != typeof(Tap));
        Assert.Equal(keys.Select(k => k.Name).Order(), MusicInstruments.Kinds.Select(k => k.Key.Name).Order());
        var problems = new List<string>();
        var seen = new Dictionary<string, string>();
        foreach (var kind in MusicInstruments.Kinds)
            foreach (var sound in MusicSounds.Kinds)
            {
                var clip = ResourceBundle.LoadAsset<AudioClip>(MusicSounds.InstrumentPath(kind.Name, sound))!;
                var data = new float[clip.Samples];
                clip.GetData(data, 0);
                // The peak is the loudest sample of either sign; the tail looks at the last 8,
                // since a clip cut off far from zero clicks.
                float peak = data.Max(MathF.Abs), tail = data.TakeLast(8).Max(MathF.Abs);
                if (peak < 0.05f) problems.Add($"{kind.Name} {sound} is too quiet ({peak})");
                if (peak > 0.99f) problems.Add($"{kind.Name} {sound} clips ({peak})");
                if (tail > 0.01f) problems.Add($"{kind.Name} {sound} ends on {tail}, not quietly");
                // A fingerprint of every 997th sample, rounded to three places: 48000 samples
                // would give 49 values. Clips that differ only between those samples count as the
                // same.
                string print = string.Join(",", data.Where((_, i) => i % 997 == 0).Select(v => MathF.Round(v, 3)));
                if (seen.TryGetValue(print, out var twin)) problems.Add($"{kind.Name} {sound} sounds the same as {twin}");
                seen[print] = kind.Name + " " + sound;
            }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}
