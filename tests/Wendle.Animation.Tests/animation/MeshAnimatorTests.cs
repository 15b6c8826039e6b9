/*
 * Tests playback of a mesh animator: frame index rules, play, stop, pause and resume, timing,
 * notices to observers, and the lookups on the animation itself. Host.Step moves the simulated
 * clock on by one update, and a NoticeLog on the animator's object records what observers hear: P
 * for play, S for stop and J with a number for a jump to that frame. Run groups these records per
 * step, so an expected string shows both the order of the notices and the update each came in.
 */
using Engine;
using WendleMesh;

namespace Wendle.Animation.Tests.Animation;

public class MeshAnimatorTests : AnimationTest
{
    /// <summary>
    /// With four looping frames, 5 leaves a remainder of 1. In C# the remainder of -9 by 4 is -1,
    /// and adding 4 gives 3. The rows without frames guard against a remainder by zero.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 2, 2)]
    [InlineData(false, 4, 9, 3)]   // clamped to the last frame
    [InlineData(false, 4, -3, 0)]
    [InlineData(false, 0, 5, 0)]   // no frames: nothing past 0
    [InlineData(true, 4, 5, 1)]
    [InlineData(true, 4, -1, 3)]   // a negative remainder wraps to the end
    [InlineData(true, 4, -9, 3)]
    [InlineData(true, 0, 7, 0)]
    public void Normalize_wraps_when_looping_and_clamps_otherwise(bool loop, int frames, int index, int expected)
    {
        var (animator, _) = Animator(FlipBook(frames), loop);
        Assert.Equal(expected, animator.Normalize(index));
    }

    [Fact]
    public void Without_an_animation_everything_reads_as_nothing()
    {
        var (animator, notices) = Animator(null);

        Assert.Equal(0, animator.Normalize(5));
        // A duration of -1 marks "no animation", so callers must not divide by it or add it up
        // unchecked; progress is plain 0.
        Assert.Equal(-1f, animator.Duration);
        Assert.Equal(0, animator.LastIndex);
        Assert.Equal(0f, animator.Progress);
        Assert.True(animator.Layers is null or { Length: 0 });

        animator.Play();
        Host.Step(2);
        Assert.Equal("P S", notices.Text);   // a playing animator without content stops on its next round
        Assert.False(animator.IsPlaying);
    }

    /// <summary>
    /// Each expected string has one group more than there are steps. In "P|J1|J2|J3|S|" the first
    /// group belongs to Play, the fifth shows the stop, and the empty last one shows that nothing
    /// follows it. "J0 P" means that the rewind is told before the play notice.
    /// </summary>
    public static TheoryData<string, Action<MeshAnimator>, int, string> Sequences => new()
    {
        // reason, set-up before Play (notices of the set-up are dropped), steps, notices: Play's, then one group per step
        { "forward once: the last frame shows a full period, then completes", _ => { }, 5, "P|J1|J2|J3|S|" },
        { "parked on the last frame, Play starts over silently before it plays", a => a.Jump(3), 2, "J0 P|J1|J2" },
        { "reverse from frame 0 starts at the end", a => a.Reverse(), 5, "J3 P|J2|J1|J0|S|" },
        { "looping wraps", a => a.IsLoop = true, 5, "P|J1|J2|J3|J0|J1" },
        { "looping in reverse wraps", a => { a.IsLoop = true; a.Reverse(); a.Jump(1); }, 3, "P|J0|J3|J2" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Play_and_step_sequences_tell_the_observers_in_order(string reason, Action<MeshAnimator> setUp, int steps, string expected)
    {
        var (animator, notices) = Animator(FlipBook(4));
        setUp(animator);
        Assert.Equal(expected, Run(animator, notices, steps));
        Assert.False(string.IsNullOrEmpty(reason));
    }

    /// <summary>
    /// One update is 1/60 s. At 180 fps that is three frames, so three jumps fall into one group;
    /// at 30 fps it is half a frame, so each jump follows an empty group.
    /// </summary>
    [Theory]
    [InlineData(1, false, 60, 3, "P|S||")]          // one frame, once: one period, then complete
    [InlineData(1, true, 60, 3, "P|||")]            // one frame looping never jumps again
    [InlineData(4, false, 180, 3, "P|J1 J2 J3|S|")] // three frames in one update, all told in order
    [InlineData(4, false, 30, 4, "P||J1||J2")]      // half the frame rate: every other update
    public void Frame_rates_and_frame_counts(int frames, bool loop, int fps, int steps, string expected)
    {
        var (animator, notices) = Animator(FlipBook(frames, fps: fps), loop);
        Assert.Equal(expected, Run(animator, notices, steps));
    }

    /// <summary>
    /// At a target of 30 each update counts as 1/30 s, two frames of a 60 fps book. The second
    /// update therefore shows frame 3 and completes at once, which puts J3 and S in one group.
    /// </summary>
    [Theory]
    [InlineData(0, "P|||")]          // a target rate of 0 never advances
    [InlineData(-1, "P|J1|J2|J3")]   // the platform default counts each update as 1/60 s, however long it was
    [InlineData(30, "P|J1 J2|J3 S|")]   // two frames per update at a target of 30
    public void Fixed_timing_follows_the_target_frame_rate_not_the_clock(int target, string expected)
    {
        // The target rate is static and shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        int before = Application.TargetFrameRate;
        try
        {
            Application.TargetFrameRate = target;
            Host.DeltaTime = 0.2f;   // the real steps would skip far ahead
            var (animator, notices) = Animator(FlipBook(4), configure: a => a.Framerate = MeshAnimatorFramerate.Fixed);
            Assert.Equal(expected, Run(animator, notices, 3));
        }
        finally
        {
            Application.TargetFrameRate = before;
        }
    }

    [Fact]
    public void The_first_advance_comes_one_frame_after_the_routine_starts()
    {
        var (animator, notices) = Animator(FlipBook(4));
        // Lets a frame pass first, so that Play is called in the middle of a run and not in its
        // very first frame.
        Host.Step();
        animator.Play();
        Assert.True(animator.IsStepping);
        Assert.Equal(0, animator.CurrentIndex);
        Host.Step();
        Assert.Equal(1, animator.CurrentIndex);
        Assert.Equal("P J1", notices.Text);
    }

    [Fact]
    public void Stop_then_Play_in_one_frame_keeps_the_routine_and_its_carried_time()
    {
        var (animator, notices) = Animator(FlipBook(8, fps: 40), loop: true);
        animator.Play();
        Host.Step();   // 1/60 s: no frame yet at 40 fps, the time is carried
        float carried = animator.ElapsedTime;
        Assert.True(carried > 0f);

        animator.Stop();
        animator.Play();
        Assert.True(animator.IsStepping);
        // Had Play started a new routine, the carried 1/60 s would be lost. The next step would
        // then reach only 0.017 s, short of the 0.025 s period, and the index would stay at 0.
        Assert.Equal(carried, animator.ElapsedTime);
        Host.Step();   // 2/60 s carried: past one frame period
        Assert.Equal(1, animator.CurrentIndex);
        Assert.Equal("P S P J1", notices.Text);
    }

    [Fact]
    public void Disabling_pauses_without_stopping_and_enabling_resumes_from_the_same_frame()
    {
        var (animator, notices) = Animator(FlipBook(6));
        animator.Play();
        Host.Step(2);
        animator.Enabled = false;
        Assert.False(animator.IsStepping);
        Host.Step(3);
        Assert.True(animator.IsPlaying);
        Assert.Equal(2, animator.CurrentIndex);

        animator.Enabled = true;
        Assert.True(animator.IsStepping);
        // One step leads to frame 3, not further: the three updates spent disabled are not caught
        // up.
        Host.Step();
        Assert.Equal(3, animator.CurrentIndex);
        Assert.Equal("P J1 J2 J3", notices.Text);
    }

    [Theory]
    [InlineData(false)] // from outside, between frames
    [InlineData(true)]  // by an observer, inside the step that showed frame 2
    public void Switching_the_object_off_and_on_goes_on_stepping_from_the_next_frame(bool fromInsideTheStep)
    {
        var (animator, notices) = Animator(FlipBook(8), loop: true);
        var go = animator.SceneObject;
        if (fromInsideTheStep) go.AddComponent<Blinker>();
        animator.Play();
        Host.Step(2);
        if (!fromInsideTheStep)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        Assert.True(animator.IsStepping);
        Host.Step(3);
        // One jump per step shows that a single routine is running. An old routine surviving
        // beside the restarted one would advance twice per step and go past frame 5.
        Assert.Equal("P J1 J2 J3 J4 J5", notices.Text);
        // Again from outside, in the frame it stepped in: the next step still comes in the next frame, once.
        go.SetActive(false);
        go.SetActive(true);
        Host.Step(2);
        Assert.Equal("P J1 J2 J3 J4 J5 J6 J7", notices.Text);
    }

    /// <summary>Switches its object off and on again when the animator shows frame 2.</summary>
    sealed class Blinker : Behaviour, IMeshAnimatorObserver
    {
        public void OnMeshAnimatorJump(MeshAnimator animator)
        {
            if (animator.CurrentIndex != 2) return;
            // This runs inside the animator's own step, so the routine is cut off while it is
            // still telling its observers and has to be started again from there.
            SceneObject.SetActive(false);
            SceneObject.SetActive(true);
        }

        public void OnMeshAnimatorPlay(MeshAnimator animator) { }
        public void OnMeshAnimatorStop(MeshAnimator animator) { }
    }

    [Fact]
    public void Observers_are_whatever_is_on_the_object_at_that_moment()
    {
        var (animator, first) = Animator(FlipBook(4));
        var other = new SceneObject("other").AddComponent<NoticeLog>();
        animator.Jump(1);
        var late = animator.SceneObject.AddComponent<NoticeLog>();
        animator.Jump(2);
        // No observer registers or signs off: the object's components are looked up for each
        // notice. The late log therefore misses J1, and the destroyed one misses J3 but can still
        // be read.
        EngineObject.DestroyImmediate(first);
        animator.Jump(3);

        Assert.Equal("J1 J2", first.Text);
        Assert.Equal("J2 J3", late.Text);
        Assert.Empty(other.Entries);
    }

    [Fact]
    public void A_jump_to_the_frame_shown_reapplies_its_meshes_and_tells_nobody()
    {
        var (animator, notices) = Animator(FlipBook(3, layers: 2));
        Assert.Equal("0:0 0:1", Shown(animator));
        var layer = (MeshAnimatorLayer)animator.Layers![1]!;
        // Emptied by hand behind the animator's back, so that a jump which skipped the unchanged
        // frame would leave a visible gap.
        layer.MeshFilter.SharedMesh = null;

        animator.Jump(0);
        Assert.Equal("0:0 0:1", Shown(animator));
        Assert.Empty(notices.Entries);

        // Only J2 is told. The animator was not playing, so there is no stop to report.
        animator.Stop(2);   // parks without playing
        Assert.Equal("2:0 2:1", Shown(animator));
        Assert.Equal("J2", notices.Text);
    }

    [Fact]
    public void Missing_meshes_and_frames_clear_their_layers()
    {
        var animation = FlipBook(3, layers: 2);
        animation.Frames![1]!.Meshes = new Mesh?[] { null };   // frame 1 lost its second layer and has a hole in the first
        animation.Frames[2] = null;
        var (animator, _) = Animator(animation);

        // Frame 0 had filled both layers, so a layer that was skipped instead of cleared would
        // still show its old mesh. The hole, the array that is too short and the missing frame
        // must all end the same way.
        animator.Jump(1);
        Assert.Equal("- -", Shown(animator));
        animator.Jump(2);
        Assert.Equal("- -", Shown(animator));
    }

    /// <summary>
    /// The index counts against the last index: frame 2 of 5 is 2 / 4 = 0.5. The carried time
    /// counts against the number of frames: in the last row 0.0625 s at 4 fps is a quarter frame, a
    /// quarter of 4 is 0.0625, and 1/3 + 0.0625 gives 0.3958.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false, 0f)]
    [InlineData(4, 3, false, 1f)]
    [InlineData(5, 2, false, 0.5f)]
    [InlineData(1, 0, false, 0f)]      // one frame: no index term, not a division by zero
    [InlineData(4, 1, true, 0.3333333f + 0.25f / 60f * 60f / 4f)]
    public void Progress_counts_frames_and_the_carried_time_while_stepping(int frames, int index, bool stepping, float expected)
    {
        var (animator, _) = Animator(FlipBook(frames, fps: 4));
        animator.Jump(index);
        if (stepping)
        {
            animator.Play();
            Host.DeltaTime = 0.0625f;   // a quarter of a 4 fps frame
            Host.Step();
        }
        Assert.Equal(expected, animator.Progress, 4);
        Assert.False(float.IsNaN(animator.Progress));
    }

    [Fact]
    public void A_rate_below_one_does_not_advance_and_is_reported_once_per_asset()
    {
        var animation = FlipBook(4, fps: 0);
        var (a, notices) = Animator(animation);
        // Shares the asset with the first animator, so the single warning below shows that it is
        // counted per asset and not per animator.
        var (b, _) = Animator(animation);
        a.Play();
        b.Play();
        Host.Step(3);

        Assert.Equal(0, a.CurrentIndex);
        Assert.False(float.IsNaN(a.ElapsedTime));
        Assert.Equal(0f, a.Progress);
        // No S: an animator that cannot advance goes on playing and never completes.
        Assert.Equal("P", notices.Text);
        Assert.Single(Warnings, w => w.Contains("'book'") && w.Contains("does not advance"));
    }

    [Fact]
    public void Setting_an_animation_of_the_same_version_changes_nothing_until_forced()
    {
        var (animator, _) = Animator(FlipBook(3, version: "same"));
        var source = animator.GetComponent<MeshAnimationSource>()!;
        // The version alone decides whether a pull rebuilds. Although the layer count differs, the
        // old single layer stays until the forced pull.
        source.Animation = FlipBook(2, layers: 2, version: "same", name: "other");
        Assert.Single(animator.Layers!);

        animator.Pull(true);
        Assert.Equal(2, animator.Layers!.Length);

        source.Animation = null;
        Assert.Empty(animator.Layers!);
        source.Animation = FlipBook(2, version: null!);   // two missing versions are equal
        Assert.Empty(animator.Layers!);
    }

    [Fact]
    public void New_content_arrays_clear_the_version_so_animators_rebuild()
    {
        var animation = FlipBook(2, version: "v7");
        // Assigning the array it already holds is no change and keeps the version; only a
        // different array clears it.
        animation.Frames = animation.Frames;
        Assert.Equal("v7", animation.Version);
        animation.Layers = new[] { new MeshAnimationLayer(), new MeshAnimationLayer() };
        Assert.Null(animation.Version);
    }

    [Fact]
    public void The_bundle_path_is_written_once_and_only_before_it_is_read()
    {
        var animation = new MeshAnimation { AssetBundlePath = "gym" };
        var error = Assert.Throws<InvalidOperationException>(() => animation.AssetBundlePath = "garden");
        Assert.Equal("AssetBundlePath is locked.", error.Message);

        var read = new MeshAnimation();
        // Reading locks the path even while it is still null, so the path has to be set before
        // anything asks for it.
        Assert.Null(read.AssetBundlePath);
        Assert.Throws<InvalidOperationException>(() => read.AssetBundlePath = "gym");
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]   // clamped into range
    public void Bounded_lookups_give_nothing_outside_the_arrays(int index, int clamped)
    {
        var animation = FlipBook(3, layers: 2);
        bool inside = index >= 0 && index < 3;
        Assert.Equal(inside ? $"{index}:1" : null, animation.GetMesh(index, 1)?.Name);
        Assert.Equal(inside ? $"{index}:0" : null, animation.GetLayer(0)?.GetMesh(index)?.Name);
        // The lookups do not clamp. The clamped index only makes the frame valid here, so that the
        // null can come from nothing but layer 2 of two layers.
        Assert.Null(animation.GetMesh(clamped, 2));
        Assert.Null(MeshAnimation.GetMesh(null, 0, 0));
    }

    [Theory]
    [InlineData(7, "L0007")]
    [InlineData(0, "L0000")]
    [InlineData(12345, "L12345")]
    [InlineData(-1, null)]
    public void Layer_names_from_indices(int index, string? name) => Assert.Equal(name, AbstractMeshAnimatorLayer.IndexToName(index));

    /// <summary>
    /// Only a capital L followed by exactly four digits counts. Names from IndexToName can thus be
    /// read back for indices 0 to 9999.
    /// </summary>
    [Theory]
    [InlineData("L0003", 3)]
    [InlineData("L12", -1)]
    [InlineData("L10000", -1)]
    [InlineData("l0003", -1)]
    [InlineData("L0003 ", -1)]
    [InlineData(null, -1)]
    public void Layer_indices_from_names(string? name, int index) => Assert.Equal(index, AbstractMeshAnimatorLayer.NameToIndex(name));

    /// <summary>Play, then steps; the notices of Play and of each step, groups joined by "|".</summary>
    string Run(MeshAnimator animator, NoticeLog notices, int steps)
    {
        // Drops the notices of the set-up, so the first group holds only what Play itself causes.
        notices.Clear();
        animator.Play();
        var groups = new List<string> { notices.Text };
        for (int i = 0; i < steps; i++)
        {
            notices.Clear();
            Host.Step();
            groups.Add(notices.Text);
        }
        return string.Join("|", groups);
    }
}
