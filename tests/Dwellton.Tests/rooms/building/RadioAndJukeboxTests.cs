/*
 * Checks the music jukebox and the effects of the elevator radio: the speaker that pops out, and
 * the bursts of notes. Objects with several linked components are built switched off and activated
 * once they are wired, so nothing starts half set up. Tests then step frames at 60 a second and
 * record what changed in each, which lets them judge both the timing and the order of fades, clip
 * changes and removals. Log messages are collected for each test, because some problems would show
 * only there.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Tests;

public class RadioAndJukeboxTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    /// <summary>
    /// The list is locked while adding because a message may be logged from another thread.
    /// </summary>
    public RadioAndJukeboxTests() => Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    IEnumerable<string> Problems() => Logged.Where(m => m.Level >= LogLevel.Warning).Select(m => m.Text ?? "");

    /// <summary>
    /// The length is given in samples at 44100 a second on one channel, so 4 s becomes 176400.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 44100), 1, 44100);

    static (MusicJukebox jukebox, AudioSource player) Jukebox(float volume, params AudioClip[] clips)
    {
        var obj = new SceneObject("Jukebox");
        // The jukebox would otherwise wake with no player and no clips; activating it at the end
        // lets it start with everything assigned.
        obj.SetActive(false);
        var player = obj.AddComponent<AudioSource>();
        player.Volume = volume;
        var jukebox = obj.AddComponent<MusicJukebox>();
        jukebox.MusicPlayer = player;
        jukebox.Music = clips;
        obj.SetActive(true);
        return (jukebox, player);
    }

    /// <summary>Steps frames, noting each frame at which the player started a clip (was silent, now plays).</summary>
    List<(int frame, AudioClip? clip)> Starts(AudioSource player, int frames)
    {
        var starts = new List<(int, AudioClip?)>();
        bool was = player.IsPlaying;
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            // Only a change from silent to playing counts, so a clip swapped without a silent
            // frame in between is not seen as a start.
            if (player.IsPlaying && !was) starts.Add((i, player.Clip));
            was = player.IsPlaying;
        }
        return starts;
    }

    [Fact]
    public void The_jukebox_starts_at_once_from_silence_and_replays_a_single_clip_after_each_fade_out()
    {
        var clip = Clip("Only", 4f);
        var (jukebox, player) = Jukebox(0f, clip);
        // 12 s has room for the start, the 4 s clip, the fade of about 3 s and the replay near 7
        // s.
        var starts = Starts(player, 60 * 12);
        Assert.True(starts.Count >= 2, $"{starts.Count} starts");
        Assert.All(starts, s => Assert.Same(clip, s.clip));
        // At volume 0 there is nothing to fade out, so the first clip has to start within the
        // first frames.
        Assert.True(starts[0].frame <= 2, $"first start at frame {starts[0].frame}");
        // It ends at 4 s; the fade-out over silence takes about 3 s before the replay.
        Assert.InRange(starts[1].frame - starts[0].frame, 60 * 6.5, 60 * 7.5);
        Assert.Empty(Problems());
    }

    [Fact]
    public void A_change_asked_for_during_a_change_is_ignored_and_the_change_completes()
    {
        var a = Clip("A", 30f);
        var b = Clip("B", 30f);
        var (jukebox, player) = Jukebox(0f, a, b);
        // Four seconds is enough for the first fade-in to finish, so the change below starts from
        // full volume.
        Host.Step(60 * 4);
        Assert.False(jukebox.Transitioning);
        Assert.Equal(1f, player.Volume);
        var first = player.Clip;

        var change = new SceneObject("Radio").AddComponent<SA_ChangeMusic>();
        change.Run();
        Assert.True(jukebox.Transitioning);
        Host.Step(60);
        float falling = player.Volume;
        change.Run(); // under way: must not restart the fade
        var volumes = new List<float>();
        var clips = new List<AudioClip?>();
        // Volume and clip are stored together for each frame, so an index in one list fits the
        // other. The limit of 600 frames stops the loop if the change never ends.
        while (jukebox.Transitioning && volumes.Count < 60 * 10)
        {
            Host.Step();
            volumes.Add(player.Volume);
            clips.Add(player.Clip);
        }
        Assert.False(jukebox.Transitioning);
        Assert.True(falling is < 0.8f and > 0.2f, $"one second into the fade-out: {falling}");
        // The first frame with a different clip divides the record: fade-out before it, new clip
        // after it.
        int changed = clips.FindIndex(c => c != first);
        Assert.True(changed > 0, "the clip changed once the fade-out ended");
        // The volume read just before the second request is put in front, so a jump back up in the
        // very next frame is caught too.
        var fadeOut = volumes.Take(changed).Prepend(falling).ToList();
        Assert.True(fadeOut.Zip(fadeOut.Skip(1)).All(p => p.Second <= p.First), "the fade-out went on without a restart");
        // Once changed, the clip has to stay the same, which shows that the ignored request was
        // not carried out afterwards.
        Assert.All(clips.Skip(changed), c => Assert.Same(clips[changed], c));
        Assert.NotSame(first, player.Clip); // two clips: the bag never repeats across a change
        Assert.Equal(1f, player.Volume);
    }

    [Fact]
    public void A_jukebox_without_clips_does_nothing()
    {
        var (jukebox, player) = Jukebox(0.5f);
        Host.Step(30);
        // Asking for a change is tried as well as the automatic start, since both have to cope
        // with an empty list.
        new SceneObject("Radio").AddComponent<SA_ChangeMusic>().Run();
        Host.Step(30);
        Assert.False(jukebox.Transitioning);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.5f, player.Volume);
        // Warnings are allowed here; only messages at error level or above fail the test.
        Assert.Empty(Logged.Where(m => m.Level >= LogLevel.Error).Select(m => m.Text));
    }

    [Fact]
    public void A_speaker_activated_twice_stays_out_until_0_8_s_after_the_second()
    {
        var obj = new SceneObject("Speaker");
        var bounce = obj.AddComponent<BounceScale>();
        // The speaker's resting scale is zero, so a goal of one means that it is out.
        bounce.GoToScale = Vector3.Zero;
        var speaker = obj.AddComponent<ElevatorRadioSpeakerUpdate>();
        speaker.TransformShake = obj.AddComponent<TransformShake>();
        var action = new SceneObject("Radio").AddComponent<SA_ActivateRadioSpeakers>();
        action.RadioSpeaker = speaker;

        action.Run();
        Assert.Equal(Vector3.One, bounce.GoToScale);
        Assert.True(speaker.TransformShake.Shake);
        Host.Step(30);
        action.Run();
        // The first activation alone would have ended at frame 48, and this is frame 75. The
        // second is 0.75 s old here and 0.817 s old after four more frames.
        Host.Step(45); // 1.25 s from the first: still out
        Assert.Equal(Vector3.One, bounce.GoToScale);
        Assert.True(speaker.TransformShake.Shake);
        Host.Step(4);
        Assert.Equal(Vector3.Zero, bounce.GoToScale);
        Assert.False(speaker.TransformShake.Shake);
    }

    static SceneObject BurstTemplate(int amount, SceneObject? note)
    {
        var obj = new SceneObject("Burst");
        // The template stays inactive so that it does not run as a burst of its own; only copies
        // made from it are meant to play.
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        var burst = obj.AddComponent<ElevatorRadioParticleSystem>();
        burst.Amount = amount;
        burst.Prefab_ElevatorRadioParticle = note;
        return obj;
    }

    static SceneObject NoteTemplate()
    {
        var obj = new SceneObject("Note");
        obj.SetActive(false);
        var top = new SceneObject("Top");
        top.Transform.SetParent(obj.Transform, false);
        // The top part starts at zero scale, which is why reaching full scale can later be taken
        // as the pop.
        top.Transform.LocalScale = Vector3.Zero;
        var body = new SceneObject("Body");
        body.Transform.SetParent(obj.Transform, false);
        var note = obj.AddComponent<ElevatorRadioParticle>();
        note.TA = top.Transform;
        note.TB = body.Transform;
        return obj;
    }

    [Theory]
    [InlineData(5, "the usual ring")]
    [InlineData(0, "no notes: the burst still goes away")]
    public void A_burst_rings_its_notes_around_the_spot_and_goes_after_its_duration(int amount, string why)
    {
        var radio = new SceneObject("Radio");
        radio.Transform.Position = new Vector3(2f, 3f, 0f);
        var parentLayer = radio.AddComponent<Layer>();
        var before = new SceneObject("Before");
        before.Transform.SetParent(radio.Transform, false);
        // A child layer is already present, so finding the burst in the last place shows that it
        // was added on top, not merely as the only child.
        parentLayer.Add(before.AddComponent<Layer>());
        var spawn = radio.AddComponent<SA_SpawnRadioParticleSystem>();
        spawn.Prefab = BurstTemplate(amount, NoteTemplate());
        spawn.Run();
        Host.Step();

        var burst = EngineObject.FindFirst<ElevatorRadioParticleSystem>()!;
        Assert.Same(burst.Layer, parentLayer.GetChildAt(parentLayer.ChildCount - 1));
        // Only x and y are compared, as the burst's depth is not part of this check.
        Assert.Equal(new Vector2(2f, 3f), new Vector2(burst.Transform.Position.X, burst.Transform.Position.Y));
        var notes = burst.SceneObject.GetComponentsInChildren<ElevatorRadioParticle>();
        Assert.Equal(amount, notes.Length);
        foreach (var note in notes)
        {
            var offset = note.Transform.Position - burst.Transform.Position;
            Assert.InRange(offset.Length(), 0.5f - 1e-4f, 0.8f + 1e-4f);
            // The up axis of each note points away from the centre; a dot product above 0.999
            // allows less than 3 degrees of error.
            Assert.True(Vector3.Dot(Vector3.Normalize(offset), note.Transform.Up) > 0.999f, why);
        }
        // With the frame stepped earlier this makes 298, just under the 300 frames of 5 s. Four
        // more make 302, when the burst must be gone.
        Host.Step(60 * 5 - 3);
        Assert.True(burst.Exists(), why);
        Host.Step(4);
        Assert.False(burst.Exists(), why);
    }

    [Fact]
    public void A_note_pops_up_then_squashes_away_and_destroys_itself()
    {
        var note = EngineObject.Instantiate(NoteTemplate());
        var particle = note.GetComponent<ElevatorRadioParticle>()!;
        // The copy is inactive like its template and has to be switched on before it can run.
        note.SetActive(true);
        int popped = -1, gone = -1;
        for (int frame = 1; frame <= 150 && gone < 0; frame++)
        {
            Host.Step();
            // The scale is read only until the pop has been seen, so the top part is not touched
            // after the note has destroyed itself.
            if (popped < 0 && particle.TA!.LocalScale == Vector3.One) popped = frame;
            if (!note.Exists()) gone = frame;
        }
        Assert.InRange(popped, 52, 60); // about 0.95 s at 60 frames a second
        Assert.InRange(gone - popped, 42, 48); // about 0.77 s
    }
}
