/*
 * Builds a scene with five animated exhibits in front of a plain sky and lawn, each driving the
 * flip-book animators another way. Declare registers Build under Path, and Build lays out the
 * camera, backdrop and exhibits in one pass. Most exhibits go through the Animator helpers, which
 * attach an animation source and a looping, self-starting animator; Build then changes what
 * differs, such as direction or render mode. Those animations come ready-made from the current
 * bake context, while the flag holds only an asset id and loads at run time.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendleMesh;
using WendleMesh.Audio;

namespace Dwellton.Content.Placeholder;

/// <summary>
/// A scene for looking at the flip-book animators by eye: the brand animation in scene space, the spinner in a
/// canvas, a spinner playing in reverse, a round friend whose multiplexer a tap switches between idle and a hop,
/// and a flag on the older single-mesh animator whose animation arrives from its own bundle.
/// </summary>
public static class AnimationCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/AnimationCheck.scene";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    public static void Build(Scene scene)
    {
        var camera = ScenePart.MainCamera(Palette.SkyTop);
        var material = new Material { Name = "AnimationCheck" };
        Span<Vector2> sky = stackalloc Vector2[] { new(-14f, -8f), new(14f, -8f), new(14f, 8f), new(-14f, 8f) };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), new ShapeBuilder().Gradient(sky, Palette.SkyTop, Palette.SkyBottom).ToMesh("Sky"), material);
        Span<Vector2> lawn = stackalloc Vector2[] { new(-14f, -8f), new(14f, -8f), new(14f, -2.2f), new(-14f, -2.2f) };
        ScenePart.Make("Lawn", new Vector3(0f, 0f, 30f), new ShapeBuilder().Gradient(lawn, Palette.HillFar, Palette.Grass).ToMesh("Lawn"), material);

        // Build needs a bake in progress: without a current context the first Get below fails on
        // null.
        var ctx = BakeContext.Current!;
        var brand = Animator("Brand", ctx.Get<MeshAnimation>(BrandAnimation.Path), loop: true);
        brand.Transform.Position = new Vector3(-3.2f, -2.6f, 0f);
        brand.SceneObject.AddComponent<MeshAnimatorAudioObserver>();

        var reversed = Animator("ReversedSpinner", ctx.Get<MeshAnimation>(SpinnerAnimation.Path), loop: true);
        reversed.Direction = MeshAnimatorDirection.Reverse;
        reversed.Transform.Position = new Vector3(5.2f, 2.6f, 0f);
        reversed.Transform.LocalScale = new Vector3(1.6f);

        var friend = new SceneObject("Friend");
        friend.Transform.Position = new Vector3(1.6f, -3.4f, 0f);
        var mux = friend.AddComponent<MeshAnimatorMultiplexer>();
        // Idle and reaction sit on children of the friend at the same spot, so the multiplexer and
        // the tap handler on the parent can treat them as two states of one figure.
        var idle = Animator(Child(friend, "Idle"), ctx.Get<MeshAnimation>(FriendAnimations.IdlePath), loop: true);
        var reaction = Animator(Child(friend, "Reaction"), ctx.Get<MeshAnimation>(FriendAnimations.ReactionPath), loop: true);
        reaction.SceneObject.AddComponent<MeshAnimatorAudioObserver>();
        // The helper has just switched AutoPlay on for both. It is cleared again here, or the two
        // overlapping figures would each start by themselves.
        idle.AutoPlay = reaction.AutoPlay = false;
        var area = friend.AddComponent<WendleTouch.TouchArea>();
        area.Camera = camera;
        area.Center = new Vector2(0f, 0.8f);
        area.Extents = new Vector2(0.9f, 0.9f);
        var tap = friend.AddComponent<TapSwitch>();
        tap.Multiplexer = mux;
        tap.First = idle;
        tap.Second = reaction;

        var flag = new SceneObject("Flag");
        flag.Transform.Position = new Vector3(4.2f, -3.2f, 0f);
        var older = flag.AddComponent<WendleEngine.MeshAnimator>();
        older.IsAsync = true;
        // The id is worked out from the path alone, so the flag's animation is not fetched from
        // the bake context. LoadOnStart, added below on this same object because it looks there
        // for the animator, calls Load and then Play.
        older.AnimationAssetGuid = AssetIdentity.IdFromPath(FlagAnimation.Path);
        older.Loop = -1;
        flag.AddComponent<WendleEngine.MeshAnimatorDelegate>();
        flag.AddComponent<LoadOnStart>();

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var spinnerObject = new SceneObject("Spinner", typeof(RectTransform));
        var rect = (RectTransform)spinnerObject.Transform;
        rect.SetParent(canvasObject.Transform, false);
        // Both anchors sit in the canvas's bottom right corner, so the offset of (-110, 110) below
        // moves the spinner left and up from there.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0f);
        rect.SizeDelta = new Vector2(140f, 140f);
        rect.AnchoredPosition = new Vector2(-110f, 110f);
        var spinner = Animator(spinnerObject, ctx.Get<MeshAnimation>(SpinnerAnimation.Path), loop: true);
        spinner.RenderMode = MeshAnimatorRenderMode.Canvas;
        spinner.EnableCanvasOptimization = true;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Passing false keeps the child's local position, so it lands on the parent's origin.
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    static MeshAnimator Animator(string name, MeshAnimation animation, bool loop) => Animator(new SceneObject(name), animation, loop);

    static MeshAnimator Animator(SceneObject obj, MeshAnimation animation, bool loop)
    {
        // The source goes on first, so it already holds its animation when the animator joins it.
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        animator.IsLoop = loop;
        animator.AutoPlay = true;
        return animator;
    }
}
