/*
 * Looks up an audio animation's cues by frame number and plays them through the audio manager,
 * checking lookups by object and playback by the captured output. The playback test attaches the
 * private FlipBook behaviour, which turns host frames into animation frames and asks for their
 * cues. Its clips end up at different constant levels, so the span of samples at one level tells
 * when that cue began and ended.
 */
using Engine;
using WendleAudio;

namespace Wendle.Audio.Tests.Runtime.Audio;

public class AudioAnimationTests : AudioTest
{
    // Cues 0..5 at frames 0, 2, 2, 4, -1 and 3 of a four-frame animation.
    static readonly AudioAnimationElement[] s_Cues = new[] { 0, 2, 2, 4, -1, 3 }
        .Select((frame, i) => new AudioAnimationElement { FrameIndex = frame, GUID = i.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        .ToArray();

    static AudioAnimation FourFrames() => new() { FrameCount = 4, Elements = s_Cues };

    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new int[0])]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 5 })]
    [InlineData(4, new int[0])]    // the frame count itself is outside the animation
    [InlineData(-1, new int[0])]
    [InlineData(600, new int[0])]
    public void The_cues_of_a_frame_in_the_order_given(int frame, int[] expected)
    {
        var found = FourFrames().ElementsAt(frame);

        Assert.NotNull(found);
        Assert.Equal(expected.Select(i => s_Cues[i]), found);
    }

    [Fact]
    public void Each_lookup_gives_a_new_array_and_the_index_follows_new_cues_and_frame_counts()
    {
        var animation = FourFrames();
        var first = animation.ElementsAt(2);
        // Overwriting the returned array must not reach the animation's own index, which the
        // second lookup shows by still finding both cues.
        first[0] = null!;
        Assert.Equal(new[] { s_Cues[1], s_Cues[2] }, animation.ElementsAt(2));

        animation.Elements = new[] { s_Cues[3] };
        Assert.Empty(animation.ElementsAt(2));
        // With a count of 4 the valid frames are 0 to 3, so this cue is out of reach; raising the
        // count to 5 brings it in without assigning the cues again.
        Assert.Empty(animation.ElementsAt(4));

        animation.FrameCount = 5;
        Assert.Equal(new[] { s_Cues[3] }, animation.ElementsAt(4));

        animation.Elements = null;
        Assert.Empty(animation.ElementsAt(4));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(600, 600)]
    public void The_frame_count_is_at_least_one(int value, int stored) => Assert.Equal(stored, new AudioAnimation { FrameCount = value }.FrameCount);

    [Theory]
    [InlineData(100, 60)]
    [InlineData(0, 1)]
    [InlineData(24, 24)]
    public void The_frame_rate_is_one_to_sixty(int value, int stored) => Assert.Equal(stored, new AudioAnimation { FramesPerSecond = value }.FramesPerSecond);

    /// <summary>Stands in for the flip-book player: at each new frame of its animation it plays that frame's cues.</summary>
    sealed class FlipBook : Behaviour
    {
        public AudioAnimation Animation = null!;
        int m_Updates;
        int m_Shown = -1;

        protected override void OnUpdate()
        {
            // Integer division holds an animation frame for several updates: at 30 per second,
            // updates 0 and 1 show frame 0, and update 6 is the first to show frame 3. The loop
            // below also plays frames that were jumped over, and a frame still showing plays
            // nothing again. Nothing here stops at FrameCount, so the animation itself has to
            // refuse later frames.
            int frame = m_Updates++ * Animation.FramesPerSecond / 60;
            for (int f = m_Shown + 1; f <= frame; f++) Animation.PlayElementsAt(f, Transform);
            m_Shown = frame;
        }
    }

    [Fact]
    public void Cues_sound_at_their_frames_with_their_volume_pitch_and_looping()
    {
        var animation = new AudioAnimation
        {
            FrameCount = 5,
            FramesPerSecond = 30, // an animation frame every two frames of the world
            Elements = new[]
            {
                new AudioAnimationElement { FrameIndex = 0, AudioClip = ToneFrames(0.1f, 1) },
                new AudioAnimationElement { FrameIndex = 3, AudioClip = ToneFrames(0.4f, 2), Volume = 0.5f, Pitch = 2f },
                new AudioAnimationElement { FrameIndex = 4, AudioClip = ToneFrames(0.05f, 1), IsLoop = true },
                new AudioAnimationElement { FrameIndex = 5, AudioClip = ToneFrames(0.7f, 1) },
            },
        };
        var book = new SceneObject("Book").AddComponent<FlipBook>();
        book.Animation = animation;

        Host.Step(14);

        Assert.Equal((0, PerFrame - 1), Span(0.1f));
        Assert.Equal((6 * PerFrame, 7 * PerFrame - 1), Span(0.2f)); // twice as fast: one frame instead of two
        // Frame 4 begins at update 8 and its cue loops through the last of the 14 steps. The cue
        // at frame 5 is asked for too, but lies outside a count of 5, so 0.7 is not heard.
        Assert.Equal((8 * PerFrame, 14 * PerFrame - 1), Span(0.05f));
        Assert.Equal(-1, Span(0.7f).First);
        // Players that finished have gone back to the pool, so the one still under the book is the
        // looping one.
        var looping = book.SceneObject.GetComponentInChildren<AudioPlayer>();
        Assert.NotNull(looping);
        Assert.True(looping.Source.Loop);
        Assert.Same(book.Transform, looping.Transform.Parent);
    }

    [Fact]
    public void Without_a_manager_cues_play_nothing()
    {
        var animation = new AudioAnimation { Elements = new[] { new AudioAnimationElement { AudioClip = ToneFrames(0.1f, 1) } } };
        Host.Shutdown();

        // The cue exists, as the lookup after it shows; it is the missing manager after the
        // shutdown that leaves nothing played.
        Assert.Empty(animation.PlayElementsAt(0, null));
        Assert.Single(animation.ElementsAt(0));
    }
}
