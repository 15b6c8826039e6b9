/*
 * Gives a room's builder ready-made pieces: drawn parts, empty objects, sounds, animations, touch
 * areas, throw paths and particle effects. A builder makes one instance and calls its methods
 * while the bake runs, since clips are fetched from the bake that it holds. Most methods start
 * from Empty, add components to the new object and return the one a caller is likely to wire up
 * further.
 */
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

    /// <summary>
    /// The position is local to the parent: parenting does not keep the world position, and the
    /// local one is set afterwards.
    /// </summary>
    public SceneObject Empty(SceneObject parent, string name, Vector3 local)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    /// <summary>
    /// A collection with one clip. The element sits on the same object as its collection, and the
    /// volume belongs to the element, so two sounds can share a clip at different volumes.
    /// </summary>
    public AudioSetElementCollection Sound(SceneObject parent, string name, string clipPath, float volume = 1f)
    {
        var obj = Empty(parent, name, Vector3.Zero);
        var collection = obj.AddComponent<AudioSetElementCollection>();
        var element = obj.AddComponent<AudioSetElement>();
        element.AudioClip = Ctx.Get<AudioClip>(clipPath);
        element.Volume = volume;
        return collection;
    }

    /// <summary>
    /// The source holding the animation is added before the animator that plays it. The animation
    /// may be null, and the object is then still made.
    /// </summary>
    public MeshAnimator Animated(SceneObject parent, string name, Vector3 local, MeshAnimation? animation)
    {
        var obj = Empty(parent, name, local);
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        animator.AutoPlay = true;
        animator.IsLoop = true;
        return animator;
    }

    /// <summary>
    /// Adds to an existing object and makes none. The area gets the room's camera, and the extents
    /// are half sizes around a centre local to the object.
    /// </summary>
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

    /// <summary>A flight path under <paramref name="parent"/>: a hidden curve of four points, laid when the throw starts.</summary>
    public ThrowPath ThrowPath(SceneObject parent, float heightMin, float heightMax)
    {
        var obj = Empty(parent, "ThrowPath", Vector3.Zero);
        var curve = obj.AddComponent<BezierRenderer>();
        // The curve is not redrawn by itself. Its four points all start at zero, so it has no
        // shape until the throw places them.
        curve.Update = BezierRenderer.UpdateMode.Manual;
        // The points are added in the order of a cubic curve, from start to end with the two
        // controls between, and each is also stored by its role.
        curve.StartPoint = curve.AddControlPoint("Start", Vector3.Zero);
        curve.StartControl = curve.AddControlPoint("StartControl", Vector3.Zero);
        curve.EndControl = curve.AddControlPoint("EndControl", Vector3.Zero);
        curve.EndPoint = curve.AddControlPoint("End", Vector3.Zero);
        var path = obj.AddComponent<ThrowPath>();
        path.Bezier = curve;
        path.HeightToMin = heightMin;
        path.HeightToMax = heightMax;
        return path;
    }

    /// <summary>
    /// A looping particle effect whose emission starts off, for something to switch on and off: particles of
    /// <paramref name="size"/> living <paramref name="life"/> seconds, starting at <paramref name="speed"/> from a circle.
    /// </summary>
    public ParticleSystem Particles(SceneObject parent, string name, Vector3 local, Vector2 life, Vector2 speed, Vector2 size,
        Color from, Color to, float rate, float radius, float endSize)
    {
        var obj = Empty(parent, name, local);
        var ps = obj.AddComponent<ParticleSystem>();
        obj.AddComponent<ParticleSystemRenderer>();
        var main = ps.Main;
        main.PlayOnAwake = true;
        main.Loop = true;
        main.StartLifetime = new MinMaxCurve(life.X, life.Y);
        main.StartSpeed = new MinMaxCurve(speed.X, speed.Y);
        main.StartSize = new MinMaxCurve(size.X, size.Y);
        main.StartColor = new MinMaxGradient(from, to);
        // The system plays and loops from the start but emits nothing, so switching the emission
        // is all it takes to start or stop the effect.
        ps.Emission.RateOverTime = rate;
        ps.Emission.Enabled = false;
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = radius;
        ps.SizeOverLifetime.Enabled = true;
        // A factor on the starting size, running evenly from 1 at birth to endSize at death. With
        // endSize 0.5, a particle born at 0.2 ends at 0.1.
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, endSize));
        return ps;
    }
}
