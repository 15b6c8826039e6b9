using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Content.Rooms;

/// <summary>What a room's builder shares while it makes the room: the bake, the root, the camera and one material.</summary>
public class RoomParts(BakeContext ctx, SceneObject root, Camera camera, Material material)
{
    public BakeContext Ctx { get; } = ctx;
    public SceneObject Root { get; } = root;
    public Camera Camera { get; } = camera;
    public Material Material { get; } = material;

    public SceneObject Part(SceneObject parent, string name, Vector3 local, Mesh mesh) => ScenePart.MakeChild(parent, name, local, mesh, Material);

    public SceneObject Empty(SceneObject parent, string name, Vector3 local)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    public AudioSetElementCollection Sound(SceneObject parent, string name, string clipPath, float volume = 1f)
    {
        var obj = Empty(parent, name, Vector3.Zero);
        var collection = obj.AddComponent<AudioSetElementCollection>();
        var element = obj.AddComponent<AudioSetElement>();
        element.AudioClip = Ctx.Get<AudioClip>(clipPath);
        element.Volume = volume;
        return collection;
    }

    public MeshAnimator Animated(SceneObject parent, string name, Vector3 local, MeshAnimation? animation)
    {
        var obj = Empty(parent, name, local);
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        animator.AutoPlay = true;
        animator.IsLoop = true;
        return animator;
    }

    public TouchArea Touchable(SceneObject obj, Vector2 center, Vector2 extents, int priority = 0)
    {
        var area = obj.AddComponent<TouchArea>();
        area.Camera = Camera;
        area.Center = center;
        area.Extents = extents;
        area.Priority = priority;
        obj.AddComponent<TouchController>();
        return area;
    }
}
