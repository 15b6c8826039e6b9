/*
 * Builds a sandwich room in code for the test classes derived from it. The constructor makes the
 * room object and its spawner, and the helpers add looks, items with the child objects and
 * components they work on, and condiment layers. Item runs BareItem first and then Initialize with
 * a fresh Look, so an item has its parts before it is initialized against the shared Spawner.
 * Chain reads a finished stack back through its links.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM.Tests;
using Dwellton.Utils;
using Engine;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Kitchen.Tests;

/// <summary>A kitchen without a scene: a spawner at the top and hand-made ingredients registered with it.</summary>
public abstract class KitchenTest : RoomTest
{
    protected readonly SceneObject Room;
    protected readonly SandwichStackObjectSpawner Spawner;

    protected KitchenTest()
    {
        Room = new SceneObject("Room");
        Spawner = Room.AddComponent<SandwichStackObjectSpawner>();
    }

    /// <summary>An ingredient whose look puts the next item <paramref name="anchorHeight"/> above it.</summary>
    protected SandwichStackObject Item(string name, Vector3 at, float anchorHeight = 0.3f, int saltPlaces = 0)
    {
        var item = BareItem(name, at);
        item.Initialize(0, Look(name + "Look", anchorHeight, saltPlaces), Spawner);
        return item;
    }

    /// <summary>An ingredient without a look, as the spawner's template is.</summary>
    protected SandwichStackObject BareItem(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Room.Transform, false);
        obj.Transform.Position = at;
        var item = obj.AddComponent<SandwichStackObject>();
        obj.AddComponent<Mover>();
        obj.AddComponent<Layer>();
        var area = obj.AddComponent<TouchArea>();
        // Extents are half sizes: the area reaches 0.5 to each side and 0.25 up and down, so its
        // corner lies at (0.5, 0.25).
        area.Extents = new Vector2(0.5f, 0.25f);

        var asset = new SceneObject(name + "Asset");
        asset.Transform.SetParent(obj.Transform, false);
        var assetLayer = asset.AddComponent<Layer>();
        var bounce = asset.AddComponent<BounceScale>();
        // Without damping or spring force a kick is not worn down from frame to frame, so a test
        // can still compare Velocity with the exact impulse many frames later.
        bounce.Damper = 0f;
        bounce.ForceStrength = 0f;
        item.AssetLayer = assetLayer;
        item.AssetTransform = asset.Transform;
        item.AssetBounceScale = bounce;

        var dispense = new SceneObject(name + "Dispense");
        dispense.Transform.SetParent(obj.Transform, false);
        dispense.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        dispense.AddComponent<CondimentAutoDispenseArea>();
        return item;
    }

    /// <summary>
    /// The look starts with no parent. Its anchor marker decides where the next item lands: with
    /// anchorHeight 0.3, an item at the origin takes the next one at (0, 0.3).
    /// </summary>
    protected static SandwichStackObjectConfig Look(string name, float anchorHeight = 0.3f, int saltPlaces = 0, float weight = 100f)
    {
        var obj = new SceneObject(name);
        var config = obj.AddComponent<SandwichStackObjectConfig>();
        config.PriorityWeight = weight;
        var picture = new SceneObject(name + "Picture");
        picture.Transform.SetParent(obj.Transform, false);
        picture.AddComponent<MeshAnimationSource>();
        picture.AddComponent<MeshAnimator>();
        picture.AddComponent<Layer>();
        Marker<SandwichStackObjectConfig_StackAnchor>(obj, new Vector3(0f, anchorHeight, 0f));
        Marker<SandwichStackObjectConfig_CondimentPosition>(obj, new Vector3(0f, 0.1f, 0f));
        // Places run to the right from x = -0.4 in steps of 0.08, so the third is at -0.24; with 0
        // places no salt marker exists.
        for (int i = 0; i < saltPlaces; i++) Marker<SandwichStackObjectConfig_SaltPosition>(obj, new Vector3(-0.4f + 0.08f * i, 0.12f, 0f));
        var trigger = new SceneObject(name + "Trigger");
        trigger.Transform.SetParent(obj.Transform, false);
        trigger.AddComponent<BoxCollider2D>().IsTrigger = true;
        return config;
    }

    /// <summary>
    /// The component type alone tells one marker from another. The position is set before the
    /// component is added, so the marker is already in place by then.
    /// </summary>
    static void Marker<T>(SceneObject parent, Vector3 local) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        obj.AddComponent<T>();
    }

    /// <summary>A condiment layer template of a kind; its picture has <paramref name="frames"/> frames and does not loop.</summary>
    protected Condiment CondimentOf(CondimentType type, int frames = 4, SceneObject? grain = null)
    {
        var obj = new SceneObject(type + "Layer");
        obj.Transform.SetParent(Room.Transform, false);
        Condiment condiment = type switch
        {
            CondimentType.Salt => obj.AddComponent<Condiment_Salt>(),
            CondimentType.Pepper => obj.AddComponent<Condiment_Pepper>(),
            _ => obj.AddComponent<Condiment>(),
        };
        // Only salt and pepper have a grain prefab; for other kinds the grain argument is ignored.
        if (condiment is Condiment_Salt salt) salt.Prefab = grain;
        if (condiment is Condiment_Pepper pepper) pepper.Prefab = grain;
        condiment.CondimentType = type;
        obj.AddComponent<Layer>();
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(obj.Transform, false);
        picture.AddComponent<MeshAnimationSource>().Animation = Frames(type + "Frames", frames);
        var animator = picture.AddComponent<MeshAnimator>();
        animator.IsLoop = false;
        picture.AddComponent<BounceScale>();
        return condiment;
    }

    /// <summary>
    /// The frames hold no meshes, so they draw nothing and serve only for timing: 4 frames at 12
    /// per second last a third of a second.
    /// </summary>
    protected static MeshAnimation Frames(string name, int count) => new()
    {
        Name = name,
        FramesPerSecond = 12,
        Frames = Enumerable.Range(0, count).Select(_ => new MeshAnimationFrame { Meshes = Array.Empty<Mesh?>() }).ToArray(),
        Layers = Array.Empty<MeshAnimationLayer?>(),
    };

    /// <summary>
    /// Walks down to the base first and then up, so any member of a stack gives the same list, base
    /// first. A lone item gives a list of one.
    /// </summary>
    protected static SandwichStackObject[] Chain(SandwichStackObject item)
    {
        var list = new List<SandwichStackObject>();
        var b = item;
        while (b.StackedOn is { } below) b = below;
        for (var i = b; i != null; i = i.StackedOnMe) list.Add(i);
        return list.ToArray();
    }
}
