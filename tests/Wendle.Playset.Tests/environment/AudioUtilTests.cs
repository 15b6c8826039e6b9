/*
 * Checks which player PlayAudio gives for an object: one for its entry in a surrounding audio set,
 * one for its own source, or none when there is nothing to play. Clips are built in code, so no
 * sound files are needed.
 */
using Engine;
using WendleAudio;
using WendlePlayset.Audio;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class AudioUtilTests : PlaysetTest
{
    /// <summary>
    /// 4800 samples at 48000 a second make a clip a tenth of a second long.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.Create(name, new float[4800], 1, 48000);

    [Fact]
    public void A_sound_in_a_set_plays_the_entry_named_like_it()
    {
        var setObj = Make("Sounds");
        setObj.AddComponent<AudioSet>();
        var pop = Make("Pop", setObj);
        pop.AddComponent<AudioSetElement>().AudioClip = Clip("pop");

        var player = AudioUtil.PlayAudio(pop);

        Assert.NotNull(player);
        Assert.True(player!.IsPlaying);
        Assert.Equal("pop", player.Source.Clip!.Name);
    }

    [Fact]
    public void An_own_source_plays_under_the_audio_service_and_stops_when_its_scene_unloads()
    {
        const string path = "Assets/Tests/Leash.scene";
        SceneManager.RegisterBuilder(path, _ =>
        {
            var source = new SceneObject("Crackle").AddComponent<AudioSource>();
            source.Clip = Clip("crackle");
            // Looping keeps the short clip from running out, so the player's end can only be put
            // down to the unload.
            source.Loop = true;
        });
        var load = SceneManager.LoadSceneAsync(path);
        Host.StepUntil(() => load.IsDone);
        var scene = SceneManager.GetSceneByPath(path)!;
        var obj = scene.GetRootObjects().Single(o => o.Name == "Crackle");

        var player = AudioUtil.PlayAudio(obj);

        Assert.NotNull(player);
        Assert.Same(AudioManager.Instance!.Transform, player!.Transform.Parent);
        // Playing the same object again gives back the player it already has.
        Assert.Same(player, AudioUtil.PlayAudio(obj));

        SceneManager.UnloadSceneAsync(scene);
        // Unloading is asynchronous, so frames have to run before the player is gone.
        Host.Step(2);
        Assert.False(player.Exists());
    }

    [Fact]
    public void Nothing_to_play_gives_no_player()
    {
        Assert.Null(AudioUtil.PlayAudio((SceneObject?)null));
        Assert.Null(AudioUtil.PlayAudio(Make("Silent")));
        var noClip = Make("No clip");
        noClip.AddComponent<AudioSource>();
        // A source without a clip counts as nothing to play.
        Assert.Null(AudioUtil.PlayAudio(noClip));
    }
}
