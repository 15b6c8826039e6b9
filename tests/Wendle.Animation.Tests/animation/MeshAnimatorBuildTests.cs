/*
 * Tests how a mesh animator turns an animation into layer child objects, and the canvas
 * components, bounds and sounds that go with them. A test either prepares an inactive object by
 * hand and activates it once its settings are in place, or takes an animator from the inherited
 * Animator helper. It then compares child names, layer slots and components. Checks on destroyed
 * objects come after Host.Step, because destruction waits for the end of the frame.
 */
using Engine;
using WendleAudio;
using WendleMesh;
using WendleMesh.Audio;
using WendleUI;

namespace Wendle.Animation.Tests.Animation;

public class MeshAnimatorBuildTests : AnimationTest
{
    /// <summary>Children of a new object, each a layer object unless its name starts with "plain:".</summary>
    static SceneObject Parent(params string[] children)
    {
        var parent = new SceneObject("animator");
        // Stays inactive until the caller has added the animation and the animator, so the build
        // on activation finds the children and the settings in place.
        parent.SetActive(false);
        foreach (var entry in children)
        {
            bool plain = entry.StartsWith("plain:", StringComparison.Ordinal);
            var child = new SceneObject(plain ? entry[6..] : entry);
            child.Transform.SetParent(parent.Transform, false);
            if (!plain) child.AddComponent<MeshAnimatorLayer>();
        }
        return parent;
    }

    /// <summary>
    /// The last two columns differ in order: childrenAfter follows the sibling order, slots the
    /// layer index. In the twin row the first L0003 is destroyed, the second moves up to child 0,
    /// and L0000 to L0002 are appended behind it, while its slot is still the last of the four.
    /// </summary>
    [Theory]
    [InlineData(new[] { "L0000", "L0001" }, 2, "L0000 L0001", "L0000 L0001")]
    [InlineData(new[] { "L0003", "L0003" }, 4, "L0003 L0000 L0001 L0002", "L0000 L0001 L0002 L0003")] // the later twin is kept
    [InlineData(new[] { "L12", "L10000", "L0000" }, 1, "L0000", "L0000")]                               // misnamed ones go
    [InlineData(new[] { "L0000", "L0005" }, 2, "L0000 L0001", "L0000 L0001")]                            // past the layer count
    [InlineData(new[] { "plain:L0000", "L0000" }, 1, "L0000 L0000", "L0000")]                            // a child without a layer component is left alone
    public void A_build_keeps_layer_objects_by_name_and_replaces_the_rest(string[] children, int layers, string childrenAfter, string slots)
    {
        var parent = Parent(children);
        // Taken before the build, since the sibling indices shift once the first twin is gone.
        // Null for rows whose two entries differ, which skips the identity check below.
        var keptTwin = children.Length == 2 && children[0] == children[1] ? parent.Transform.GetChild(1).SceneObject : null;
        parent.AddComponent<MeshAnimationSource>().Animation = FlipBook(2, layers);
        var animator = parent.AddComponent<MeshAnimator>();
        parent.SetActive(true);
        Host.Step();   // destruction waits for the end of the frame

        Assert.Equal(childrenAfter, string.Join(" ", Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).Name)));
        Assert.Equal(slots, string.Join(" ", animator.Layers!.Select(l => l!.Name)));
        if (keptTwin != null) Assert.Same(keptTwin, animator.Layers![3]!.SceneObject);
        Assert.All(animator.Layers!, l => Assert.True(l.Exists()));
    }

    [Fact]
    public void A_forced_build_replaces_every_layer_object_and_a_second_build_in_the_frame_keeps_none_that_are_doomed()
    {
        var (animator, _) = Animator(FlipBook(2, layers: 2));
        var first = animator.Layers!.ToArray();

        // The version has not changed, so only the forced pull makes new objects.
        animator.Pull(true);
        var second = animator.Layers!.ToArray();
        // Runs before the frame ends, while objects of the earlier builds may still be children
        // with matching names. Adopting one of them would leave a slot pointing at an object that
        // is gone after the step. Six layers are made in all and two survive.
        animator.Pull(true);
        var third = animator.Layers!.ToArray();
        Host.Step();

        Assert.All(first.Concat(second), l => Assert.False(l.Exists()));
        Assert.All(third, l => Assert.True(l.Exists()));
        Assert.Equal(2, animator.Transform.ChildCount);
        Assert.Equal("0:0 0:1", Shown(animator));
    }

    [Fact]
    public void A_locked_animator_never_rebuilds_on_a_pull()
    {
        // Locked is set through the configure callback, so even the first build is skipped. The
        // version still reads as that of the new animation, although no layer was built for it.
        var (animator, _) = Animator(FlipBook(2, layers: 1), configure: a => a.Locked = true);
        animator.GetComponent<MeshAnimationSource>()!.Animation = FlipBook(2, layers: 3, version: "v2");
        Assert.True(animator.Layers is null or { Length: 0 });
        Assert.Equal("v2", animator.Version);
    }

    /// <summary>
    /// The sub canvas follows optimize alone; the raycaster needs optimize and raycast together.
    /// The last row shows that raycast without optimize leaves neither.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    public void Canvas_layers_with_and_without_their_own_sub_canvas(bool optimize, bool raycast, bool canvas, bool raycaster)
    {
        var root = new SceneObject("root", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var go = new SceneObject("animator", typeof(RectTransform));
        go.Transform.SetParent(root.Transform, false);
        go.SetActive(false);
        // Left over from an earlier build with other settings.
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<MeshAnimationSource>().Animation = FlipBook(2, layers: 2);
        var animator = go.AddComponent<MeshAnimator>();
        animator.EnableCanvasOptimization = optimize;
        animator.RaycastTarget = raycast;
        go.SetActive(true);

        // Read without a Host.Step, so leftovers that the settings rule out must be gone as soon
        // as the object is active.
        Assert.Equal(canvas, go.GetComponent<Canvas>() != null);
        Assert.Equal(raycaster, go.GetComponent<GraphicRaycaster>() != null);
        if (canvas) Assert.True(go.GetComponent<Canvas>()!.OverridePixelPerfect && !go.GetComponent<Canvas>()!.PixelPerfect);
        var layer = Assert.IsType<MeshAnimatorCanvasLayer>(animator.Layers![1]);
        Assert.Equal(raycast, layer.Renderer!.RaycastTarget);
        Assert.Equal(100, layer.Renderer.PixelsPerUnit);   // the artwork's scale, so it draws
        Assert.Equal(MeshGraphicScaleMode.None, layer.Renderer.ScaleMode);
        Assert.Equal("0:1", layer.Renderer.Mesh!.Name);
    }

    [Fact]
    public void Bounds_cover_every_layer_flat_in_depth()
    {
        var (animator, _) = Animator(FlipBook(1, layers: 2));
        animator.Transform.Position = new System.Numerics.Vector3(10f, 0f, 5f);
        animator.Layers![1]!.Transform.LocalPosition = new System.Numerics.Vector3(2f, 1f, 0f);
        Host.Step();

        // Layer 0 covers x 9.5 to 10.5 and y -0.5 to 0.5; layer 1, moved by (2, 1), covers x 11.5
        // to 12.5 and y 0.5 to 1.5. Together that is 3 x 2 around (11, 0.5).
        var b = animator.Bounds;
        Assert.Equal(new System.Numerics.Vector3(11f, 0.5f, 5f), b.Center);
        Assert.Equal(new System.Numerics.Vector3(3f, 2f, 0f), b.Size);
    }

    [Fact]
    public void The_audio_observer_sounds_each_reached_frame_and_the_start_frame_once()
    {
        var clips = Enumerable.Range(0, 4).Select(i => AudioClip.Create($"c{i}", new float[4800], 1, 48000)).ToArray();
        var animation = FlipBook(4);
        for (int f = 0; f < 4; f++) animation.Frames![f]!.AudioClips = new AudioClip?[] { clips[f] };
        var (animator, _) = Animator(animation);
        var observer = animator.SceneObject.AddComponent<MeshAnimatorAudioObserver>();
        animator.Jump(3);   // parked and silent: not playing

        animator.Play();    // rewinds silently, then frame 0 sounds through the play notice
        Host.Step(2);

        // Each clip is named after its frame, so the names tell which frames sounded. The absent
        // c3 shows that the parked jump was silent, and the single c0 that the rewind did not add
        // a second one.
        var played = animator.GetComponentsInChildren<AudioPlayer>(true).Select(p => p.Source.Clip!.Name).ToArray();
        Assert.Equal(new[] { "c0", "c1", "c2" }, played);
        Assert.All(animator.GetComponentsInChildren<AudioPlayer>(true), p => Assert.Same(observer.Transform, p.Transform.Parent));
    }
}
