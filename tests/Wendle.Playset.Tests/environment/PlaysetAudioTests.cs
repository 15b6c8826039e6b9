/*
 * Checks the components that start, stop and shape sounds: one-shots on enable and on socket
 * attach, a loop driven by a body's speed, and music mixed by a MusicManager. OwnSource and Loop
 * build objects whose AudioSource serves as the sound to play, and the tests read the result from
 * the AudioPlayer that the component obtained. Static IsEnabled gates decide whether anything may
 * start, so tests set them before the step that should make a sound. Levels and pitches ease
 * towards their targets, so frames are stepped before they are compared.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendleUtils.Depth;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class PlaysetAudioTests : PlaysetTest
{
    /// <summary>
    /// 48000 samples in one channel at 48000 Hz make one second of silence.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.Create(name, new float[48000], 1, 48000);

    static SceneObject OwnSource(string name, float volume = 1f, bool loop = false)
    {
        var obj = Make(name);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(name);
        source.Volume = volume;
        source.Loop = loop;
        return obj;
    }

    [Theory]
    // gate open, stop on disable -> plays on the second enable, still playing after the next disable
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, false)]
    public void A_sound_plays_when_its_object_comes_back(bool gate, bool stopOnDisable, bool plays, bool playingAfterDisable)
    {
        AudioOnEnable.IsEnabled = gate;
        var obj = Make("Lamp");
        var onEnable = obj.AddComponent<AudioOnEnable>();
        onEnable.Audio = OwnSource("Click");
        onEnable.StopOnDisable = stopOnDisable;
        Assert.Null(onEnable.AudioPlayer);
        // Adding the component enabled it once, with no sound set. That first enable neither plays
        // nor arms; the disable below arms it.
        Assert.False(onEnable.IsArmed);

        onEnable.Enabled = false;
        Assert.True(onEnable.IsArmed);
        onEnable.Enabled = true;
        Assert.Equal(plays, onEnable.AudioPlayer != null && onEnable.AudioPlayer.IsPlaying);
        // Playing uses up the arming. With the gate shut nothing plays, and the component stays
        // armed.
        Assert.Equal(!plays, onEnable.IsArmed);

        onEnable.Enabled = false;
        Assert.Equal(playingAfterDisable, onEnable.AudioPlayer?.IsPlaying ?? false);
    }

    [Fact]
    public void Socket_sounds_roll_off_by_distance_without_shrinking_on_every_play()
    {
        SocketAudio.IsEnabled = true;
        var seat = Make("Seat", x: 7f);
        var socket = seat.AddComponent<Socket>();
        var audio = seat.AddComponent<SocketAudio>();
        audio.AttachAudio = OwnSource("Clack", 0.5f);
        var block = Make("Block");
        block.AddComponent<Layer>();
        block.AddComponent<Moveable>();
        block.AddComponent<Socketable>();
        var socketable = block.AddComponent<WendlePlayset.Pieces.Piece>();

        socket.Attach(socketable);
        var player = AudioManager.Instance!.Transform.Children.Select(c => c.SceneObject.GetComponent<AudioPlayer>()).Single(p => p != null)!;
        Assert.Equal(0.5f / 5f, player.Volume, 5);

        socket.Detach(socketable);
        socket.Attach(socketable);
        // The volume must again be 0.5 / 5 = 0.1. Dividing the already reduced level once more
        // would give 0.02.
        Assert.Equal(0.5f / 5f, player.Volume, 5);

        SocketAudio.IsEnabled = false;
        // The player is stopped first, so that it could be playing afterwards only if the attach
        // had got past the shut gate.
        player.Stop();
        socket.Detach(socketable);
        socket.Attach(socketable);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The speed's place in its range, held between 0 and 1, picks both values. Speed 0.5 gives
    /// volume 0.8 * (0.2 + 0.5 * 0.8) = 0.48 and pitch 1.5; speed 2 is held at 1, which gives 0.8
    /// and 2.
    /// </summary>
    [Theory]
    // min speed, max speed, body speed -> volume and pitch the loop settles at (base volume 0.8, volume 0.2 to 1, pitch 1 to 2)
    [InlineData(0f, 1f, 0.5f, 0.8f * 0.6f, 1.5f)]
    [InlineData(0f, 1f, 2f, 0.8f, 2f)]
    [InlineData(0.2f, 0.2f, 0.9f, 0.8f * 0.2f, 1f)]  // an empty speed range stays at the minimum
    public void A_motion_loop_follows_its_bodys_speed(float minSpeed, float maxSpeed, float speed, float volume, float pitch)
    {
        var body = Body("Tractor");
        body.Velocity = new Vector2(speed, 0f);
        var loop = body.SceneObject.AddComponent<MotionControlledAudio>();
        loop.Audio = OwnSource("Engine", 0.8f);
        loop.Moveable = body;
        loop.Configure(new Vector2(minSpeed, maxSpeed), new Vector2(0.2f, 1f), 0.3f, new Vector2(1f, 2f), 0.3f);

        Host.Step(80);

        Assert.Equal(0.8f, loop.BaseVolume, 5);
        // The source was built with Loop off, so the component has to turn looping on for its
        // player.
        Assert.True(loop.AudioPlayer!.Source.Loop);
        Assert.Equal(volume, loop.AudioPlayer.Volume, 3);
        Assert.Equal(pitch, loop.AudioPlayer.Source.Pitch, 3);
    }
}

public class MusicManagerTests : PlaysetTest
{
    static AudioClip Clip(string name) => AudioClip.Create(name, new float[48000], 1, 48000);

    MusicManager Manager(float master = 1f)
    {
        // The gate is static and would otherwise keep whatever value an earlier test left. It must
        // be open before Loop reads it.
        MusicManager.IsEnabled = true;
        var manager = Make("Music").AddComponent<MusicManager>();
        manager.MasterVolume = master;
        return manager;
    }

    MusicOnEnable Loop(string name, float x, float rolloff = 10f, float volume = 1f)
    {
        // As in a scene: the gate is shut while objects are built, so the loop starts once everything is active.
        var gate = MusicManager.IsEnabled;
        MusicManager.IsEnabled = false;
        var obj = Make(name, x: x);
        var body = obj.AddComponent<Moveable>();
        var sound = Make(name + " loop", obj);
        var source = sound.AddComponent<AudioSource>();
        source.Clip = Clip(name);
        source.Loop = true;
        var music = obj.AddComponent<MusicOnEnable>();
        music.Audio = sound;
        music.Moveable = body;
        music.AudioRolloffDistance = rolloff;
        // Falls from 1 at the line to 0 at the roll-off distance. At x -5 with roll-off 10 the
        // distance is 0.5 and the curve gives 0.5, so a point volume of 0.8 settles at 0.4.
        music.RolloffCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        music.Volume = volume;
        MusicManager.IsEnabled = gate;
        // One frame lets the waiting music start, so callers may use AudioPlayer at once. With the
        // gate shut the player is still null on return.
        if (gate) Host.Step();
        return music;
    }

    [Theory]
    // x, roll-off, point volume, master -> settled volume
    [InlineData(0f, 10f, 1f, 1f, 1f)]      // on the line: full volume
    [InlineData(10f, 10f, 1f, 1f, 0f)]     // at the roll-off distance: silent
    [InlineData(-5f, 10f, 0.8f, 1f, 0.4f)] // half way down the ease: half
    [InlineData(0f, 10f, 1f, 0.3f, 0.3f)]  // the master volume caps it
    [InlineData(0f, 0f, 1f, 1f, 1f)]       // roll-off 0 at x 0: 0/0 counts as 0
    [InlineData(2f, 0f, 1f, 1f, 0f)]       // roll-off 0 elsewhere: counts as 1
    public void Sources_ease_to_a_level_set_by_their_distance_from_the_line(float x, float rolloff, float volume, float master, float expected)
    {
        Manager(master);
        var music = Loop("Tune", x, rolloff, volume);
        Host.Step(40);
        Assert.Equal(expected, music.AudioPlayer!.Volume, 3);
        Assert.DoesNotContain(Logged, m => m.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_point_moving_at_speed_one_aims_at_pitch_one_and_three_quarters()
    {
        Manager();
        var music = Loop("Tune", 0f);
        // The length of (0.6, 0.8) is 1 while neither component is, so reading a single axis would
        // give a different pitch.
        music.Moveable!.Velocity = new Vector2(0.6f, 0.8f);
        Host.Step(40);
        Assert.Equal(1.75f, music.AudioPlayer!.Source.Pitch, 3);
    }

    [Fact]
    public void Only_one_inactive_player_leaves_the_map_per_frame()
    {
        var manager = Manager();
        var a = Loop("A", 0f);
        var b = Loop("B", 0f);
        a.PauseOnDisable = b.PauseOnDisable = true;
        a.AudioPlayer!.SceneObject.SetActive(false);
        b.AudioPlayer!.SceneObject.SetActive(false);
        // Both players are inactive by now, but a frame removes just one entry: two, then one,
        // then none.
        Host.Step();
        Assert.Single(manager.AudioProximityPoints);
        Host.Step();
        Assert.Empty(manager.AudioProximityPoints);
    }

    [Fact]
    public void A_paused_source_resumes_the_same_player_and_a_closed_gate_waits()
    {
        var manager = Manager();
        var music = Loop("Tune", 0f);
        music.PauseOnDisable = true;
        var player = music.AudioPlayer;
        music.Enabled = false;
        Assert.True(player!.Source.IsPaused);
        music.Enabled = true;
        Assert.Same(player, music.AudioPlayer);
        Assert.False(player.Source.IsPaused);
        // Resuming must not enter the same player a second time.
        Assert.Single(manager.AudioProximityPoints);

        MusicManager.IsEnabled = false;
        var late = Loop("Crickets", 0f);
        Host.Step(3);
        Assert.Null(late.AudioPlayer);
        MusicManager.IsEnabled = true;
        // Opening the gate is enough: the waiting source starts on the next frame without being
        // enabled again.
        Host.Step();
        Assert.NotNull(late.AudioPlayer);
    }

    [Fact]
    public void Without_a_manager_a_disabled_source_stops_its_own_loop()
    {
        var manager = Manager();
        var music = Loop("Tune", 0f);
        var player = music.AudioPlayer!;
        // The player outlives the manager here, so the source has to stop it itself when disabled.
        EngineObject.DestroyImmediate(manager.SceneObject);
        music.Enabled = false;
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Fades_run_side_by_side_and_land_on_their_ends()
    {
        var manager = Manager(0f);
        manager.StartFadeDuration = 0.5f;
        manager.FadeIn();
        // 15 frames are 0.25 s, half of the 0.5 s fade, so the level should be near 0.5.
        Host.Step(15);
        Assert.InRange(manager.MasterVolume, 0.45f, 0.55f);
        // The fade-out does not cancel the fade-in: both write until each ends, the later one last.
        manager.FadeOut();
        Host.Step(10);
        // The fade-in still has about 5 of its 30 frames to go and both fades write the level, so
        // only a wide range can be expected.
        Assert.InRange(manager.MasterVolume, 0.2f, 1f);
        Host.Step(30);
        Assert.Equal(0f, manager.MasterVolume);
    }
}
