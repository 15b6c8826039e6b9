/*
 * Checks how a mesh animation drives sound: MeshAudioAnimator observes a MeshAnimator, picks one
 * of its AudioAnimations when a play starts, and sounds a cue through an AudioPlayer found among
 * its object's children. The tests build a pair through Animated, assign the list of cues, then
 * play the animator or call the observer methods directly. xUnit makes a new instance of the
 * class, and so a new HeadlessHost, for each test case.
 */
using Engine;
using WendleAudio;
using WendleMesh;

namespace Dwellton.Utils.Tests;

public class MeshAudioAnimatorTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    static AudioAnimation Cues(string name, bool loop = false)
    {
        var clip = AudioClip.Create(name, new float[480], 1, 48000);
        return new AudioAnimation
        {
            Name = name,
            FrameCount = 4,
            Elements = new[] { new AudioAnimationElement { AudioClip = clip, FrameIndex = 0, IsLoop = loop } },
        };
    }

    (MeshAnimator animator, MeshAudioAnimator audio) Animated()
    {
        var animation = new MeshAnimation { Name = "book", FramesPerSecond = 10, PixelsPerMeter = 100 };
        animation.Frames = Enumerable.Range(0, 4).Select(_ => new MeshAnimationFrame { Meshes = new Mesh?[] { Primitives.Quad } }).ToArray();
        var go = new SceneObject("animated");
        // The object stays inactive while it is put together, so the animation is assigned and all
        // three components are present before activation.
        go.SetActive(false);
        go.AddComponent<MeshAnimationSource>().Animation = animation;
        var audio = go.AddComponent<MeshAudioAnimator>();
        var animator = go.AddComponent<MeshAnimator>();
        go.SetActive(true);
        return (animator, audio);
    }

    /// <summary>
    /// A sounded cue shows up as an AudioPlayer below the audio object, so 0 means that nothing was
    /// started.
    /// </summary>
    int Players(MeshAudioAnimator audio) => audio.SceneObject.GetComponentsInChildren<AudioPlayer>().Length;

    [Fact]
    public void A_play_picks_an_animation_then_sounds_its_start_frame_and_a_shorter_list_gets_a_new_bag()
    {
        var (animator, audio) = Animated();
        audio.AudioAnimations = new List<AudioAnimation?> { Cues("a"), Cues("b"), Cues("c") };
        animator.Play(0); // the animator tells its observers, which pick and sound frame 0
        Assert.NotNull(audio.Animation);
        Assert.Equal(1, Players(audio));

        var only = Cues("only");
        audio.AudioAnimations = new List<AudioAnimation?> { only };
        // A single draw from a stale bag could still give index 0 by chance; four draws are more
        // than the three entries it held.
        for (int i = 0; i < 4; i++) audio.OnMeshAnimatorPlay(animator); // an old bag of 3 would index past the end
        Assert.Same(only, audio.Animation);
    }

    [Fact]
    public void Without_animations_or_while_stopped_nothing_sounds()
    {
        var (animator, audio) = Animated();
        animator.Stop();
        audio.AudioAnimations = new List<AudioAnimation?> { Cues("a") };
        audio.OnMeshAnimatorPlay(animator); // chooses, but the animator is not playing
        Assert.NotNull(audio.Animation);
        Assert.Equal(0, Players(audio));

        // The list is emptied in place, not replaced, and the earlier choice must still go back to
        // null at the next play.
        audio.AudioAnimations.Clear();
        animator.Play(0);
        audio.OnMeshAnimatorPlay(animator);
        Assert.Null(audio.Animation);
        Assert.Equal(0, Players(audio));
    }

    [Theory]
    [InlineData(false, true, "left alone, a looping cue plays on")]
    [InlineData(true, false, "stopped with the animation")]
    public void A_looping_cue_after_the_animation_stops(bool stopWithAnimation, bool playing, string reason)
    {
        var (animator, audio) = Animated();
        audio.SetStopAudioWithAnimation(stopWithAnimation);
        audio.AudioAnimations = new List<AudioAnimation?> { Cues("loop", loop: true) };
        animator.Play(0);
        var player = audio.SceneObject.GetComponentInChildren<AudioPlayer>()!;
        // Only the observer method is called and the animator itself is not stopped, so the result
        // rests on the setting passed in above. The cue loops because a one-shot clip could end by
        // itself.
        audio.OnMeshAnimatorStop(animator);
        Assert.True(playing == player.Source.IsPlaying, reason);
    }
}
