/*
 * Drives the audio manager and its pooled players through a headless world, judging them by
 * captured samples, player state and their place in the scene tree. A player started from a clip
 * sits under its owner, or under the manager when none is given. Once a per-frame check notices
 * that the sound has ended, the player raises its completion delegate and moves to the inactive
 * pool object. That check comes a frame after the end, which is why tests often step one frame
 * more than the clip lasts.
 */
using System.Numerics;
using Engine;
using WendleAudio;

namespace Wendle.Audio.Tests.Runtime.Audio;

public class AudioManagerTests : AudioTest
{
    /// <summary>
    /// Reading Instance creates the manager when there is none yet, so the first use in a test also
    /// sets it up. After a shutdown it is null, so tests that quit must not come through here
    /// again.
    /// </summary>
    static AudioManager Manager => AudioManager.Instance!;

    [Fact]
    public void The_manager_is_made_once_with_a_listener_and_kept_across_scenes()
    {
        var manager = AudioManager.Instance;

        Assert.NotNull(manager);
        Assert.Same(manager, AudioManager.Instance);
        Assert.Equal("AudioManager", manager.SceneObject.Name);
        Assert.NotNull(manager.SceneObject.GetComponent<AudioListener>());
        Assert.Equal("KeepAcrossScenes", manager.SceneObject.Scene.Name);

        var pool = manager.AudioPlayerPool;
        Assert.Equal("AudioPlayerPool", pool.SceneObject.Name);
        Assert.Same(manager.Transform, pool.Parent);
        Assert.False(pool.SceneObject.ActiveSelf);

        // A second manager never lives.
        var second = new SceneObject("Another").AddComponent<AudioManager>();
        // The duplicate is gone, object and all, once a frame has run, and the single listener
        // shows that it left none behind.
        Host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(manager, AudioManager.Instance);
        Assert.Single(EngineObject.FindAll<AudioListener>());
    }

    [Fact]
    public void A_manager_authored_in_the_scene_is_the_instance()
    {
        var authored = new SceneObject("Sound", typeof(AudioManager)).GetComponent<AudioManager>();

        Assert.Same(authored, AudioManager.Instance);
        Assert.NotNull(authored!.SceneObject.GetComponent<AudioListener>());
    }

    [Fact]
    public void The_load_time_initialiser_creates_the_manager()
    {
        // The inherited host is closed so that a new one can run the audio assembly's
        // initialisers. The base class disposes it again when the test ends, so Dispose has to
        // bear a second call.
        Host.Dispose();
        using var host = new HeadlessHost(options: new HostOptions
        {
            LogToConsole = false,
            InitializerAssemblies = new[] { typeof(AudioManager).Assembly },
        });
        // Searched for by type, because reading Instance would itself make a manager and hide
        // whether Start did.
        Assert.Null(EngineObject.FindFirst<AudioManager>());

        host.Start(null);

        var manager = EngineObject.FindFirst<AudioManager>();
        Assert.NotNull(manager);
        Assert.Same(manager, AudioManager.Instance);
    }

    [Fact]
    public void After_quitting_there_is_no_manager_and_none_is_made()
    {
        var manager = Manager;
        Host.Shutdown();

        Assert.Equal(AudioManagerState.Quit, AudioManager.State);
        Assert.Null(AudioManager.Instance);
        // The old manager object outlives the quit, so Instance is null because of the state and
        // not because the object is gone.
        Assert.False(manager.IsDestroyed);
        Assert.Single(EngineObject.FindAll<AudioManager>());
    }

    [Fact]
    public void Quitting_before_any_manager_existed_makes_none()
    {
        Host.Shutdown();

        Assert.Null(AudioManager.Instance);
        Assert.Equal(AudioManagerState.Quit, AudioManager.State);
        Assert.Null(EngineObject.FindFirst<AudioManager>(true));
    }

    [Fact]
    public void A_played_clip_sounds_from_the_next_frame_and_its_player_returns_to_the_pool_after_it_ends()
    {
        var owner = new SceneObject("Owner");
        owner.Transform.Position = new Vector3(3f, 4f, 5f);
        var completed = new List<(AudioPlayer? Player, int Frame)>();

        var player = Manager.Play(ToneFrames(0.5f, 2), owner.Transform)!;
        player.PlaybackCompleteDelegate = p => completed.Add((p, Clock.FrameCount));

        Assert.Same(owner.Transform, player.Transform.Parent);
        Assert.Equal(Vector3.Zero, player.Transform.LocalPosition);
        Assert.True(player.IsPlaying);
        Assert.True(player.PlaybackCompleteEnabled);

        Host.Step(2);
        Assert.False(player.IsPlaying);
        Assert.Empty(completed); // the end is noticed by the next frame's check

        // This third frame is the first whose check finds the sound ended. The player is then
        // disarmed and pooled, and the two frames stepped later must not report it again.
        Host.Step();
        Assert.Equal(new[] { (player, 3) }, completed.Select(c => (c.Player!, c.Frame)));
        Assert.False(player.PlaybackCompleteEnabled);
        Assert.Same(Manager.AudioPlayerPool, player.Transform.Parent);

        Host.Step(2);
        Assert.Equal((0, 2 * PerFrame - 1), Span(0.5f));
        Assert.Equal(0f, ValueInFrame(3));
        Assert.Single(completed);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(20, false)]
    [InlineData(20, true)]
    public void One_clip_started_many_times_on_a_frame_sounds_once_a_little_louder(int starts, bool fromSets)
    {
        var clip = ToneFrames(0.1f, 3);
        var completed = 0;
        var players = new List<AudioPlayer>();
        for (int i = 0; i < starts; i++)
        {
            // Only the last start gets 0.6, so the output shows which volume counts. In the direct
            // case the volume is set after Play, so the level must not be fixed at the moment of
            // the start.
            float volume = i == starts - 1 ? 0.6f : 0.5f;
            AudioPlayer player;
            if (fromSets)
            {
                // Props in a room, each with its own element of the same cue.
                var element = new SceneObject($"Prop{i}").AddComponent<AudioSetElement>();
                element.AudioClip = clip;
                element.Volume = volume;
                player = element.Play()!;
            }
            else
            {
                player = Manager.Play(clip)!;
                player.Volume = volume; // set just after the start, as callers do
            }
            player.PlaybackCompleteDelegate = _ => completed++;
            players.Add(player);
        }

        Host.Step();
        // One player sounds for all of them: 0.6 * 0.1 times the gain for the number of starts.
        // The silenced ones still count as playing, run to their end and report completion, and
        // have lost their mute by then, so a reused player does not start out silent.
        Assert.Equal(0.6f * AudioManager.RepeatGain(starts) * 0.1f, ValueInFrame(0), 5);
        Assert.All(players, p => Assert.True(p.IsPlaying));
        Assert.Equal(starts - 1, players.Count(p => p.IsSilenced));

        Host.Step(3);
        Assert.Equal(starts, completed);
        Assert.All(players, p => Assert.False(p.Source.Mute));
    }

    [Fact]
    public void Other_clips_on_the_same_frame_one_player_started_twice_and_the_same_clip_a_frame_later_each_sound()
    {
        var a = ToneFrames(0.1f, 4, "a");
        var b = ToneFrames(0.2f, 4, "b");
        // Frame 0 holds 0.1 + 0.2 = 0.3, because starting b's own player twice is not a repeat. In
        // frame 1 the first player of a is still running, so the new one brings the sum to 0.1 +
        // 0.2 + 0.1 = 0.4.
        Manager.Play(a);
        Manager.Play(b)!.Play();
        Host.Step();
        Manager.Play(a);
        Host.Step();
        Assert.Equal(0.3f, ValueInFrame(0), 5);
        Assert.Equal(0.4f, ValueInFrame(1), 5);
        Assert.DoesNotContain(Manager.GetComponentsInChildren<AudioPlayer>(true), p => p.IsSilenced);
    }

    [Fact]
    public void A_silenced_player_started_again_sounds()
    {
        var clip = ToneFrames(0.1f, 3);
        var element = new SceneObject("Cue").AddComponent<AudioSetElement>();
        element.AudioClip = clip;
        // A single channel makes the element's second Play use the same player again, which is why
        // owned is the one checked.
        element.MaxChannels = 1;
        var first = Manager.Play(clip)!;
        var owned = element.Play()!;
        Host.Step();
        Assert.True(owned.IsSilenced);
        // With the first player stopped, 0.1 in the next frame can come from owned alone; had it
        // stayed silenced, the value would be 0.
        first.Stop();
        element.Play();
        Host.Step();
        Assert.False(owned.IsSilenced);
        Assert.Equal(0.1f, ValueInFrame(1), 5);
    }

    [Fact]
    public void A_player_without_a_parent_plays_under_the_manager()
    {
        var player = Manager.Play(ToneFrames(0.5f, 1))!;

        Assert.Same(Manager.Transform, player.Transform.Parent);
        Host.Step();
        Assert.Equal((0, PerFrame - 1), Span(0.5f));
    }

    [Fact]
    public void Free_players_are_reused_first_in_first_out_and_new_ones_made_only_when_the_pool_is_empty()
    {
        // Finish in the order b, c, a: that is the order they wait in the pool.
        var a = Manager.Play(ToneFrames(0.1f, 3))!;
        var b = Manager.Play(ToneFrames(0.2f, 1))!;
        var c = Manager.Play(ToneFrames(0.3f, 2))!;
        // b ends after one frame, c after two and a after three; the fourth step runs the check
        // that brings a back.
        Host.Step(4);
        Assert.Equal(new[] { b, c, a }, Pool());

        var reused = new[] { Manager.Play(ToneFrames(0.4f, 1)), Manager.Play(ToneFrames(0.4f, 1)), Manager.Play(ToneFrames(0.4f, 1)) };
        Assert.Equal(new[] { b, c, a }, reused);
        Assert.Empty(Pool());

        var fresh = Manager.Play(ToneFrames(0.4f, 1))!;
        Assert.DoesNotContain(fresh, new[] { a, b, c });
        Assert.Equal(4, EngineObject.FindAll<AudioPlayer>(true).Count);
    }

    /// <summary>
    /// The order of the pool's children is the order of the queue: the first child is the next
    /// player handed out.
    /// </summary>
    AudioPlayer[] Pool()
    {
        var pool = Manager.AudioPlayerPool;
        return Enumerable.Range(0, pool.ChildCount).Select(i => pool.GetChild(i).SceneObject.GetComponent<AudioPlayer>()!).ToArray();
    }

    [Fact]
    public void A_pooled_player_comes_back_with_its_source_reset_but_its_own_settings_kept()
    {
        AudioPlayer.Delegate callback = _ => { };
        var player = Manager.Play(ToneFrames(0.5f, 10))!;
        var source = player.Source;
        source.Loop = true;
        source.Pitch = 2f;
        source.PanStereo = -0.5f;
        source.SpatialBlend = 1f;
        player.Volume = 0.3f;
        player.PlaybackCompleteDelegate = callback;

        // Called while the clip still plays, so pooling has to stop the source as well as reset
        // it. The completion delegate belongs to the player, not the source, and stays in place.
        Manager.PoolAudioPlayer(player);

        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.False(source.Loop);
        Assert.False(source.PlayOnAwake);
        Assert.Equal((1f, 0f, 0f, 1f), (source.Pitch, source.PanStereo, source.SpatialBlend, source.Volume));
        Assert.Same(callback, player.PlaybackCompleteDelegate);
        Assert.Same(player, Manager.Play(ToneFrames(0.5f, 1)));
        Assert.Equal((1f, 1f, false), (source.Pitch, source.Volume, source.Loop));
    }

    [Fact]
    public void Nothing_to_play_gives_no_player()
    {
        var bare = new SceneObject("Bare").AddComponent<AudioSource>();

        Assert.Null(Manager.Play((AudioClip?)null));
        Assert.Null(Manager.Play((AudioClip?)null, bare.Transform));
        Assert.Null(Manager.Play((AudioSource?)null, null));
        Assert.Null(Manager.Play(bare, null));
        // The refusal comes before any set-up: a source without a clip does not even get a player
        // component, and nothing is logged as a problem.
        Assert.Null(bare.SceneObject.GetComponent<AudioPlayer>());
        Assert.Empty(Problems);
    }

    [Fact]
    public void Playing_a_source_uses_the_player_on_its_object_moves_it_under_the_parent_and_never_pools_it()
    {
        var owner = new SceneObject("Owner");
        var obj = new SceneObject("Voice");
        obj.Transform.LocalScale = new Vector3(2f);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = ToneFrames(0.5f, 1);
        var existing = obj.AddComponent<AudioPlayer>();

        var player = Manager.Play(source, owner.Transform);

        Assert.Same(existing, player);
        Assert.Same(source, player!.Source);
        // The object belongs to the caller, so it is marked to stay out of the pool and remains
        // under its owner after completing. Moving it under the parent also resets its local
        // scale, here from 2 to 1.
        Assert.True(player.DontPool);
        Assert.Same(owner.Transform, obj.Transform.Parent);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        bool completed = false;
        player.PlaybackCompleteDelegate = _ => completed = true;
        Host.Step(3);
        Assert.True(completed);
        Assert.Same(owner.Transform, obj.Transform.Parent);
        Assert.Equal((0, PerFrame - 1), Span(0.5f));
    }

    [Fact]
    public void A_source_without_a_player_gets_one()
    {
        var source = new SceneObject("Voice").AddComponent<AudioSource>();
        source.Clip = ToneFrames(0.5f, 1);

        var player = Manager.Play(source, null)!;

        Assert.Same(player, source.SceneObject.GetComponent<AudioPlayer>());
        // With no parent given, the source's own object is moved under the manager, just as a
        // pooled player would be.
        Assert.Same(Manager.Transform, source.Transform.Parent);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_stopped_player_is_disarmed_and_stays_with_its_owner()
    {
        var owner = new SceneObject("Owner");
        bool completed = false;
        var player = Manager.Play(ToneFrames(0.5f, 5), owner.Transform)!;
        player.PlaybackCompleteDelegate = _ => completed = true;
        Host.Step();

        // Stopped after one of its five frames. Stop disarms the completion check, so ten more
        // frames, well past the natural end, bring neither the callback nor the return to the
        // pool.
        player.Stop();
        Host.Step(10);

        Assert.False(completed);
        Assert.False(player.PlaybackCompleteEnabled);
        Assert.Same(owner.Transform, player.Transform.Parent);
        Assert.Equal((0, PerFrame - 1), Span(0.5f));
    }

    [Fact]
    public void Stopping_a_player_that_ended_but_was_not_yet_checked_leaves_it_armed_so_it_still_returns()
    {
        bool completed = false;
        var player = Manager.Play(ToneFrames(0.5f, 1), new SceneObject("Owner").Transform)!;
        player.PlaybackCompleteDelegate = _ => completed = true;
        Host.Step();
        Assert.False(player.IsPlaying);

        // The sound is over but not yet reported. Disarming now would lose both the callback and
        // the return to the pool, so Stop leaves the player armed for the next check.
        player.Stop();
        Assert.True(player.PlaybackCompleteEnabled);

        Host.Step();
        Assert.True(completed);
        Assert.Same(Manager.AudioPlayerPool, player.Transform.Parent);
    }

    [Fact]
    public void A_sound_that_ends_while_the_app_is_paused_is_reported_only_after_it_resumes()
    {
        bool completed = false;
        var player = Manager.Play(ToneFrames(0.5f, 1))!;
        player.PlaybackCompleteDelegate = _ => completed = true;
        Host.Step(); // the sound ends in this frame's mix

        // The sound ended before the pause, but no check has seen it yet. The report is held back
        // while paused, and the player stays armed so that the first frame after the resume can
        // deliver it.
        Host.SendPause(true);
        Host.Step(5);
        Assert.False(completed);
        Assert.True(player.PlaybackCompleteEnabled);

        Host.SendPause(false);
        Host.Step();
        Assert.True(completed);
    }

    [Fact]
    public void A_pause_holds_a_sound_and_it_finishes_after_the_resume()
    {
        bool completed = false;
        var player = Manager.Play(ToneFrames(0.5f, 3))!;
        player.PlaybackCompleteDelegate = _ => completed = true;
        Host.Step();

        Host.SendPause(true);
        Host.Step(4);
        Assert.False(completed);
        // A held sound still counts as playing, so the completion check does not mistake the pause
        // for the end.
        Assert.True(player.IsPlaying);

        Host.SendPause(false);
        Host.Step(3);
        Assert.True(completed);
        // Frame 0 sounded, frames 1 to 4 were silent, frames 5 and 6 played the rest.
        Assert.Equal(new[] { 0.5f, 0f, 0f, 0f, 0f, 0.5f, 0.5f, 0f }, Enumerable.Range(0, 8).Select(ValueInFrame));
    }

    [Fact]
    public void A_player_taken_from_the_pool_while_the_app_is_paused_knows_it()
    {
        var first = Manager.Play(ToneFrames(0.5f, 1))!;
        Host.Step(2);
        // The pause arrives while the player waits under the inactive pool object, yet its flag
        // has to be right when it is handed out.
        Host.SendPause(true);

        var again = Manager.Play(ToneFrames(0.5f, 1))!;

        Assert.Same(first, again);
        Assert.True(again.ApplicationIsPaused);
    }

    [Fact]
    public void A_player_that_finishes_without_a_manager_destroys_its_object()
    {
        var player = Manager.Play(ToneFrames(0.5f, 1), new SceneObject("Owner").Transform)!;
        // The player outlives the quit and its check still runs; with no manager to take it back,
        // it destroys its own object.
        Host.Shutdown();

        Host.Step(2);

        Assert.True(player.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_player_destroyed_with_its_owner_takes_the_sound_with_it()
    {
        var owner = new SceneObject("Owner");
        var player = Manager.Play(ToneFrames(0.5f, 10), owner.Transform)!;
        Host.Step();

        // The player is a child of the owner and goes with it, which cuts a ten-frame clip after
        // the one frame already mixed.
        EngineObject.Destroy(owner);
        Host.Step(2);

        Assert.True(player.IsDestroyed);
        Assert.Equal((0, PerFrame - 1), Span(0.5f));
    }
}
