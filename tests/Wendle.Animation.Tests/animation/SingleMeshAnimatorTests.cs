/*
 * Checks the WendleEngine mesh animator by stepping it by hand with chosen times, then comparing
 * the shown index with what the delegate was told. Asset makes a flip book of squares, and
 * Animator puts it on an object together with a DelegateLog. CurrentFrame counts on through the
 * repeats, while CurrentIndex is the mesh shown within one pass. The last tests cover the crop,
 * the table of audio clips per frame, and a MeshSet that shows one of several animators.
 */
using System.Numerics;
using Engine;
using WendleEngine;

namespace Wendle.Animation.Tests.Animation;

public class SingleMeshAnimatorTests : AnimationTest
{
    /// <summary>Records what a single-mesh animator tells its delegate: "F2" (frame, with the shown index), "P", "S".</summary>
    public sealed class DelegateLog : Behaviour, IMeshAnimatorDelegate
    {
        public readonly List<string> Entries = new();
        public string Text => string.Join(" ", Entries);
        /// <summary>
        /// The index is read during the call, so an entry such as F2 also shows that the animator
        /// had already moved to that frame when it told the delegate.
        /// </summary>
        public void OnMeshAnimatorFrame(WendleEngine.MeshAnimator animator) => Entries.Add("F" + animator.CurrentIndex);
        public void OnMeshAnimatorPlay(WendleEngine.MeshAnimator animator) => Entries.Add("P");
        public void OnMeshAnimatorStop(WendleEngine.MeshAnimator animator) => Entries.Add("S");
    }

    /// <summary>
    /// The duration covers the whole pass, so four frames in one second last 0.25 s each.
    /// </summary>
    static MeshAnimationAsset Asset(int frames, float duration)
        => new()
        {
            Name = "older",
            Duration = duration,
            Meshes = Enumerable.Range(0, frames).Select(i => new MeshAsset { Name = $"m{i}", Mesh = Square($"{i}"), ContentSize = Vector2.One, AnchorPoint = new Vector2(0.5f) }).ToArray(),
        };

    static (WendleEngine.MeshAnimator Animator, DelegateLog Log) Animator(MeshAnimationAsset? asset, int loop = 0)
    {
        var go = new SceneObject("older");
        // The object stays inactive until the asset and loop are set, so the animator is first
        // enabled with its settings complete. The log is not assigned anywhere: the animator finds
        // it on its own object.
        go.SetActive(false);
        var log = go.AddComponent<DelegateLog>();
        var animator = go.AddComponent<WendleEngine.MeshAnimator>();
        animator.AnimationAsset = asset;
        animator.Loop = loop;
        go.SetActive(true);
        return (animator, log);
    }

    /// <summary>
    /// Loop counts the extra passes, so 1 plays 2 x 4 = 8 frames. The stop comes only after the
    /// last frame has had its full time: frame 3 of the second pass shows at step 7, and S follows
    /// at step 8 with the index still 3. A loop of -1 never completes.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "P F0 F1 F2 F3 S", "1 2 3 3 3")]              // once: completes on the last frame
    [InlineData(1, 8, "P F0 F1 F2 F3 F0 F1 F2 F3 S", "1 2 3 0 1 2 3 3")]
    [InlineData(-1, 6, "P F0 F1 F2 F3 F0 F1 F2", "1 2 3 0 1 2")]    // for ever: the counter wraps
    public void Quarter_second_steps_through_a_four_frame_second(int loop, int steps, string told, string shown)
    {
        var (animator, log) = Animator(Asset(4, 1f), loop);
        animator.Play();
        var seen = new List<int>();
        for (int i = 0; i < steps; i++)
        {
            animator.Step(0.25f);
            seen.Add(animator.CurrentIndex);
        }
        Assert.Equal(told, log.Text);
        Assert.Equal(shown, string.Join(" ", seen));
        Assert.Equal(loop >= 0, animator.IsComplete);
        Assert.Equal(animator.MeshFilter.SharedMesh, animator.SharedMesh!.Mesh);
    }

    [Fact]
    public void A_long_step_shows_and_reports_every_frame_it_passes()
    {
        var (animator, log) = Animator(Asset(4, 1f));
        animator.Play();
        // 0.8 s holds three frame steps of 0.25 s, and the remaining 0.05 s is carried over in
        // AccumulatedTime.
        animator.Step(0.8f);
        Assert.Equal("P F0 F1 F2 F3", log.Text);
        Assert.Equal(0.05f, animator.AccumulatedTime, 4);
    }

    [Fact]
    public void One_frame_never_advances_and_a_disabled_renderer_halts_without_stopping()
    {
        var (single, _) = Animator(Asset(1, 1f));
        single.Play();
        // With a single frame even 5 s is not added up, so both the time and the progress stay at
        // zero.
        single.Step(5f);
        Assert.Equal(0f, single.AccumulatedTime);
        Assert.Equal(0f, single.Progress);

        var (animator, log) = Animator(Asset(4, 1f));
        animator.Play();
        animator.Step(0.25f);
        animator.MeshRenderer.Enabled = false;
        // Time passed while the renderer is off is dropped, not saved up. The next 0.25 s
        // therefore moves just one frame, from 1 to 2.
        animator.Step(0.5f);
        Assert.True(animator.IsPlaying);
        Assert.Equal(1, animator.CurrentIndex);
        animator.MeshRenderer.Enabled = true;
        animator.Step(0.25f);
        Assert.Equal(2, animator.CurrentIndex);
        Assert.Equal("P F0 F1 F2", log.Text);
    }

    [Fact]
    public void Play_while_playing_changes_nothing_and_play_of_a_frame_while_playing_only_jumps()
    {
        var (animator, log) = Animator(Asset(4, 1f));
        animator.Play();
        animator.Step(0.25f);
        animator.Play();
        // The jump shows frame 3 at once but tells the delegate nothing, so the log has neither a
        // second P nor an F3.
        animator.Play(3);
        Assert.Equal(3, animator.CurrentIndex);
        Assert.Equal("P F0 F1", log.Text);
    }

    /// <summary>
    /// Without repeats the counter is held to 0 to 3, and with one repeat to 0 to 7, so 6 stays and
    /// shows index 6 - 4 = 2. Endless looping wraps: 9 becomes 1, and -1 becomes 3, where the C#
    /// remainder operator alone would give -1.
    /// </summary>
    [Theory]
    [InlineData(0, -2, 0)]     // a negative frame clamps to the first
    [InlineData(0, 9, 3)]
    [InlineData(1, 6, 6)]      // the counter runs through the repeats
    [InlineData(-1, -1, 3)]    // looping for ever wraps with a true modulo
    [InlineData(-1, 9, 1)]
    public void Frames_are_clamped_or_wrapped(int loop, int frame, int counter)
    {
        var (animator, _) = Animator(Asset(4, 1f), loop);
        animator.Jump(frame);
        Assert.Equal(counter, animator.CurrentFrame);
        Assert.InRange(animator.CurrentIndex, 0, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_does_not_advance_and_is_reported_once(float duration)
    {
        var asset = Asset(4, duration);
        var (a, _) = Animator(asset);
        // Both animators share one asset, so the single warning below shows that the report is
        // made once for the asset and not once for each animator.
        var (b, _) = Animator(asset);
        a.Play();
        b.Play();
        a.Step(0.5f);
        b.Step(0.5f);
        Assert.Equal((0, 0), (a.CurrentIndex, b.CurrentIndex));
        Assert.Single(Warnings, w => w.Contains("'older'") && w.Contains("does not advance"));
    }

    [Fact]
    public void A_new_animator_draws_with_the_opaque_vertex_colour_shader_without_a_fallback_warning()
    {
        var (animator, log) = Animator(Asset(2, 1f));
        Host.Step();
        Assert.Equal(VertexColorOpaqueShader.ShaderName, animator.MeshRenderer.SharedMaterial!.ResolvedShader.Name);
        Assert.Empty(Warnings);
        Assert.Same(log, animator.Delegate);
    }

    [Fact]
    public void The_crop_follows_the_animation_and_the_animator_placement()
    {
        var asset = Asset(2, 1f);
        asset.RecalculateCrop();
        var (animator, _) = Animator(asset);
        // The unscaled crop runs from -0.5 to 0.5. Scaled by 2 and 3 it reaches 1 and 1.5 to each
        // side, and the position then moves it to 9 and 11 in x.
        animator.Transform.Position = new Vector3(10f, 0f, 2f);
        animator.Transform.LocalScale = new Vector3(2f, 3f, 1f);

        var crop = animator.Crop;
        Assert.Equal(new Vector3(9f, -1.5f, 2f), crop.Min);
        Assert.Equal(new Vector3(11f, 1.5f, 2f), crop.Max);
        // The crop is worked out from the current transform, so moving the object shows in the
        // next read without a step.
        animator.Transform.Position = Vector3.Zero;
        Assert.Equal(new Vector3(-1f, -1.5f, 0f), animator.Crop.Min);
    }

    [Fact]
    public void Audio_bindings_per_frame_with_the_later_binding_winning_and_frames_in_order()
    {
        var audio = new MeshAudioAsset();
        var a = AudioClip.Create("a", new float[10], 1, 48000);
        var b = AudioClip.Create("b", new float[10], 1, 48000);
        Assert.True(audio.AddAudioClip(3, a));
        Assert.False(audio.AddAudioClip(3, a));
        // Added after frame 3, yet listed before it: GetFrames sorts by frame number. Adding the
        // same clip to the same frame twice is refused with false.
        Assert.True(audio.AddAudioClip(1, b));
        Assert.Equal(new[] { 1, 3 }, audio.GetFrames());
        Assert.Null(audio.GetAudioClips(2));
        // Removing a frame's last clip also takes the frame out of GetFrames.
        Assert.True(audio.RemoveAudioClip(1, b));
        Assert.False(audio.RemoveAudioClip(1, b));
        Assert.Equal(new[] { 3 }, audio.GetFrames());
    }

    [Fact]
    public void A_mesh_set_plays_one_element_by_key_and_an_unknown_key_hides_all()
    {
        var root = new SceneObject("set");
        // Kept inactive so that the set wakes only when all the animators below it have their
        // assets.
        root.SetActive(false);
        var arms = new SceneObject("Arms");
        arms.Transform.SetParent(root.Transform, false);
        var parts = new Dictionary<string, WendleEngine.MeshAnimator>();
        foreach (var (name, parent) in new[] { ("Wave", arms.Transform), ("Hop", root.Transform) })
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(parent, false);
            var animator = go.AddComponent<WendleEngine.MeshAnimator>();
            animator.AnimationAsset = Asset(4, 1f);
            animator.Loop = -1;
            parts[name] = animator;
        }
        var set = root.AddComponent<MeshSet>();
        root.SetActive(true);

        // Keys are paths below the set's own object, so Wave carries its parent's name and the
        // root's name is left out.
        Assert.Equal(new[] { "Arms/Wave", "Hop" }, set.Elements.Keys.Order());
        Assert.True(parts["Wave"].MeshRenderer.Enabled);   // the first active one stays as it is
        Assert.False(parts["Hop"].MeshRenderer.Enabled);

        set.Play("Hop");
        Assert.True(parts["Hop"].IsPlaying && parts["Hop"].MeshRenderer.Enabled);
        Assert.False(parts["Wave"].MeshRenderer.Enabled);
        Assert.Same(parts["Hop"], set.ActiveElement!.Animator);

        // An unknown key does not leave the old element running: Hop, which was playing, is
        // stopped and hidden as well.
        set.Play("Nobody");
        Assert.All(parts.Values, p => Assert.False(p.IsPlaying || p.MeshRenderer.Enabled));
        Assert.Null(set.Find(""));
    }
}
