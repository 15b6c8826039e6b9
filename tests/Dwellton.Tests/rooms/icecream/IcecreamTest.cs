/*
 * Builds by hand the objects an ice-cream test needs, so that a derived test class starts with a
 * room holding an IcecreamManager and adds what it wants. The constructor makes the room first,
 * because the builders hang their objects beneath it. Cones and scoops share one generic builder
 * and differ in component type, name and readiness, while syrups are built separately around a
 * picture animation. A finished stack can be read back as an ordered array.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM.Tests;
using Dwellton.Puppet.Food;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton.Kitchen.Tests;

/// <summary>An ice-cream room without a scene: the manager at the top, cones and scoops made by hand under it.</summary>
public abstract class IcecreamTest : RoomTest
{
    protected readonly SceneObject Room;
    protected readonly IcecreamManager Manager;

    protected IcecreamTest()
    {
        Room = new SceneObject("Parlour");
        Manager = Room.AddComponent<IcecreamManager>();
    }

    protected T Stackable<T>(string name, Vector3 at, bool ready = true) where T : IcecreamStackObject, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Room.Transform, false);
        obj.Transform.Position = at;
        obj.AddComponent<Layer>();
        // Cones and scoops are placed through their movers in their parents' space.
        obj.AddComponent<Mover>().MoveSpace = MoverSpace.Self;
        var o = obj.AddComponent<T>();
        o.ReadyForStacking = ready;
        var point = new SceneObject(name + "Top");
        point.Transform.SetParent(obj.Transform, false);
        // The resting point for the next piece sits 0.4 above this one's origin, so an unscaled,
        // unrotated cone at y 0 offers its top at y 0.4.
        point.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        o.StackAreaPosition = point.AddComponent<Layer>();
        o.Rotator = obj.AddComponent<RotatorSpring>();
        o.Rotator.Acceleration = 0f;
        o.Rotator.Damper = 0f;
        var bounce = obj.AddComponent<BounceScale>();
        bounce.Damper = 0f;
        bounce.ForceStrength = 0f;
        o.BounceScale = bounce;
        o.SquashVector = new Vector3(1f, -1f, 0f);
        obj.AddComponent<FoodColor>();
        obj.AddComponent<Edible>();
        var source = new SceneObject(name + "Picture");
        source.Transform.SetParent(obj.Transform, false);
        o.MeshAnimationSource = source.AddComponent<MeshAnimationSource>();
        source.AddComponent<MeshAnimator>();
        return o;
    }

    protected IcecreamCone Cone(Vector3 at) => Stackable<IcecreamCone>("Cone", at);

    protected IcecreamBall Scoop(Vector3 at, bool ready = true) => Stackable<IcecreamBall>("Scoop", at, ready);

    /// <summary>
    /// The frames hold empty mesh arrays, so only the name, the frame count and the timing matter:
    /// 6 frames at 12 a second last half a second.
    /// </summary>
    protected static MeshAnimation Frames(string name, int count) => new()
    {
        Name = name,
        FramesPerSecond = 12,
        Frames = Enumerable.Range(0, count).Select(_ => new MeshAnimationFrame { Meshes = Array.Empty<Mesh?>() }).ToArray(),
        Layers = Array.Empty<MeshAnimationLayer?>(),
    };

    protected IcecreamSyrup Syrup(MeshAnimation kind, Vector3 at)
    {
        var obj = new SceneObject("Syrup" + kind.Name);
        obj.Transform.SetParent(Room.Transform, false);
        obj.Transform.Position = at;
        obj.AddComponent<Layer>();
        var syrup = obj.AddComponent<IcecreamSyrup>();
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(obj.Transform, false);
        picture.AddComponent<MeshAnimationSource>().Animation = kind;
        var animator = picture.AddComponent<MeshAnimator>();
        animator.IsLoop = false;
        picture.AddComponent<BounceScale>();
        return syrup;
    }

    /// <summary>
    /// Walks down to the lowest piece before collecting upwards, so any member of a stack gives the
    /// same array, bottom first: asked from the middle of cone, scoop, scoop, it still returns all
    /// three. The links must not form a ring, or the walk would not end.
    /// </summary>
    protected IcecreamStackObject[] Chain(IcecreamStackObject o)
    {
        while (o.StackedOn is { } below) o = below;
        var list = new List<IcecreamStackObject>();
        for (var i = o; i != null; i = i.StackObject) list.Add(i);
        return list.ToArray();
    }
}
