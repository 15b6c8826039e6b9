/*
 * Declares the room's content and assembles its scene when baked. Declare registers a drawing for
 * each trash kind and the scene itself, whose builder is Build. Build then runs one helper per
 * part of the room, handing them a shared RoomParts and the TrashManager, while the can's clang
 * sound goes on to the trash template. The helpers only create objects, set fields and lay out
 * state graphs; play itself happens later in those components. The manager must therefore exist
 * before the can, kinds, template and friend that refer to it.
 */
using System.Numerics;
using Dwellton.Bend;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Building;
using Dwellton.Content.Characters;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Content.Strings;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Puppet;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Engine;
using WendleMesh;
using WendleUtils;

namespace Dwellton.Content.Rooms.Vacuum;

/// <summary>
/// The tidy-up room: a living room where the creature in the trash can throws trash about, and the child vacuums it
/// up, drops it back into the can or lays it on the shelf, until the room is clean and the cat waves.
/// </summary>
public static partial class VacuumRoom
{
    /// <summary>
    /// Feeds both Path and the room shell in Build, so the scene's path and its shell stay on the
    /// same floor.
    /// </summary>
    public const int Floor = 4;
    public static string Path => PlaceholderRooms.PathOf(Floor);

    const string AnimFolder = "Assets/Dwellton/Animations/Vacuum/";

    /// <summary>
    /// Declare registers drawings under this path and Kinds and TrashTemplate fetch them by it, so
    /// a kind passed here must come from VacuumArt.TrashKinds to be found.
    /// </summary>
    public static string TrashAnimationPath(string kind) => AnimFolder + "Trash" + kind + ".asset";

    /// <summary>Where dropped trash comes to rest.</summary>
    public const float FloorLine = -3.7f;

    /// <summary>Where the friend stands.</summary>
    public const float StandY = -2.95f;

    /// <summary>
    /// These places keep z at 0 and each builder adds its own depth: 10 for the can, 2 for the
    /// vacuum, 32 for the shelf. Larger z lies further back.
    /// </summary>
    public static readonly Vector3 CanAt = new(-3.3f, -2.85f, 0f);
    public static readonly Vector3 VacuumOnAt = new(6.7f, -3.2f, 0f);
    public static readonly Vector3 VacuumOffAt = new(14.5f, -3.2f, 0f); // its head out of a 21:9 view
    public static readonly Vector3 ShelfAt = new(-5.6f, 0.35f, 0f);

    /// <summary>Five places on the floor and two on the shelf, where a friendlier hand may put trash back.</summary>
    public static readonly (Vector2 At, bool Shelf)[] Spots =
    {
        (new(-5.7f, -3.55f), false), (new(-1.7f, -4.1f), false), (new(-0.6f, -3.25f), false),
        (new(2.0f, -4.15f), false), (new(2.9f, -3.3f), false),
        (new(-6.2f, 0.62f), true), (new(-5.1f, 0.62f), true),
    };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        foreach (var kind in VacuumArt.TrashKinds)
        {
            // The builder lambda captures this name, so whenever it runs it draws the kind it was
            // registered for.
            var name = kind;
            c.Asset(TrashAnimationPath(name), _ => FlipBook.Build("Trash" + name, 1, 1, 24, 100, (_, _) => VacuumArt.Trash(name)), bundle: GameContentInfo.ResourceBundle);
        }
        // The building scene is looked up inside the lambda, so it has to be in the catalogue when
        // this scene is built, not yet when Declare runs.
        c.Scene(Path, _ => Build(new WendleCore.Scenes.SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);
    }

    /// <summary>
    /// Runs inside a bake, since it takes its context from BakeContext.Current, and expects the
    /// shell to hold a child named ExitDoor.
    /// </summary>
    static void Build(WendleCore.Scenes.SceneReference building)
    {
        var ctx = BakeContext.Current!;
        var root = PlaceholderRooms.RoomShell(Floor, building, out var camera);
        // The way back stands at the left edge, clear of the shelf and the can.
        root.Transform.Find("ExitDoor")!.Position = new Vector3(-7.5f, -2.55f, 9f); // a margin inside a 16:9 view
        // The one material made here travels in RoomParts, and the sign and the hose take it from
        // there. The trash drawing is the exception, with a bending material of its own.
        var w = new RoomParts(ctx, root, camera, new Material { Name = "Vacuum" });

        LivingRoom(w);
        var manager = Manager(w);
        // Can hands back its clang because the trash template, built two steps later, plays it
        // when a piece enters the can.
        var clang = Can(w, manager);
        Kinds(w, manager);
        manager.Prefab_Trash = TrashTemplate(w, manager, clang);
        Cleaner(w);

        // Mouths open in the room's eater map (trash is never eaten); the friend looks about through the look map.
        root.AddComponent<Dwellton.Puppet.Food.EaterMap>();
        root.AddComponent<Dwellton.Puppet.Look.LookTargetMap>();
        Friend(w, manager);
    }

    /// <summary>
    /// The scenery is stacked by depth, from the wall at 40 through window, sign, floor, rug, shelf
    /// and lamp to the sofa at 30. What the child plays with stays in front of it: can 10, trash
    /// layer 6, friend 3, vacuum 2. A new piece of furniture needs a z that fits this order.
    /// </summary>
    static void LivingRoom(RoomParts w)
    {
        var room = w.Empty(w.Root, "LivingRoom", Vector3.Zero);
        w.Part(room, "Wall", new Vector3(0f, 0f, 40f), VacuumArt.WallPaper());
        w.Part(room, "Window", new Vector3(-0.6f, 2.0f, 38f), VacuumArt.Window());
        w.Part(room, "Picture", new Vector3(3.9f, 2.3f, 38f), VacuumArt.Picture());
        RoomSigns.Board(room, "Sign", new Vector3(-5.45f, 2.75f, 37f), new Vector2(3.0f, 0.95f), Palette.Butter, Palette.Ink,
            RoomStrings.Vacuum, "Sign", 0.55f, RoomSigns.Mount.Nails, w.Material);
        w.Part(room, "Floor", new Vector3(0f, 0f, 36f), VacuumArt.Floor());
        w.Part(room, "Rug", new Vector3(0f, 0f, 34f), VacuumArt.Rug());
        w.Part(room, "Shelf", ShelfAt + new Vector3(0f, 0f, 32f), VacuumArt.Shelf());
        w.Part(room, "Sofa", new Vector3(3.6f, -2.05f, 30f), VacuumArt.Sofa());
        var lamp = w.Part(room, "Lamp", new Vector3(8.3f, -2.0f, 31f), VacuumArt.Lamp());
        lamp.AddComponent<Garden.GardenFlutter>().Configure(0.4f, 0f, 0.012f, false);

        // The floor things fall onto, and walls just outside the view so nothing is thrown out of the room.
        var ground = w.Empty(w.Root, "Ground", new Vector3(0f, FloorLine - 2f, 0f));
        // The box is 4 high and centred 2 below FloorLine, so its top edge lies exactly on the
        // line: -5.7 + 2 = -3.7. Change the height and the offset above must change by half as
        // much.
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 4f);
        // Each wall is 4 wide, so the inner faces stand at x -8.9 and 8.9.
        foreach (float x in new[] { -10.9f, 10.9f })
            w.Empty(w.Root, x < 0f ? "WallLeft" : "WallRight", new Vector3(x, 0f, 0f)).AddComponent<BoxCollider2D>().Size = new Vector2(4f, 20f);
    }

    /// <summary>
    /// Makes the manager with its layer, sounds, spots and sparkles. Its trash kinds and trash
    /// template are still missing on return; Kinds and Build add them afterwards.
    /// </summary>
    static TrashManager Manager(RoomParts w)
    {
        var obj = w.Empty(w.Root, "TrashManager", Vector3.Zero);
        var manager = obj.AddComponent<TrashManager>();
        // Depth 6 puts this layer in front of the can at 10 and behind the friend at 3.
        manager.Layer_Throw = w.Empty(obj, "TrashLayer", new Vector3(0f, 0f, 6f)).AddComponent<Layer>();
        manager.Audio_ThrowTrash = w.Sound(obj, "ThrowSound", VacuumSounds.Throw, 0.6f);
        manager.Audio_CleanRoom = w.Sound(obj, "CleanSound", VacuumSounds.Fanfare, 0.8f);
        var spots = w.Empty(obj, "Spots", Vector3.Zero);
        for (int i = 0; i < Spots.Length; i++)
        {
            var (at, shelf) = Spots[i];
            // The index runs on across both sorts of spot, so the first shelf place, number 5, is
            // named ShelfSpot5. Only the two shelf places are marked reattachable.
            var spot = w.Empty(spots, (shelf ? "ShelfSpot" : "FloorSpot") + i, new Vector3(at, 0f)).AddComponent<TrashSpot>();
            spot.ReattachableTrashSpot = shelf;
        }
        manager.CleanParticleSystems = new[]
        {
            Sparkles(w, obj, "CleanSparklesLeft", new Vector3(-3.2f, 0.8f, -1f)),
            Sparkles(w, obj, "CleanSparklesRight", new Vector3(3.2f, 0.8f, -1f)),
        };
        return manager;
    }

    /// <summary>Stars that shower the room while it is celebrated; the manager turns their emission on and off.</summary>
    static ParticleSystem Sparkles(RoomParts w, SceneObject parent, string name, Vector3 at)
    {
        var ps = w.Particles(parent, name, at, new Vector2(0.8f, 1.4f), new Vector2(1.2f, 2.6f), new Vector2(0.18f, 0.34f),
            Palette.Sun, Palette.Blush, 26f, 2.2f, 0f);
        var main = ps.Main;
        // A light downward pull, so the stars sink as they fade.
        main.GravityModifier = 0.3f;
        return ps;
    }

    /// <summary>The round can: it wobbles and rattles, and its creature peeks out or dives tail up to throw.</summary>
    static WendleAudio.AudioSetElementCollection Can(RoomParts w, TrashManager manager)
    {
        var obj = w.Empty(manager.SceneObject, "TrashCan", CanAt + new Vector3(0f, 0f, 10f));
        var can = obj.AddComponent<TrashCan>();
        // Drawn parts hang under Wobble, while the spawn place, the opening and the solid body
        // hang on the can itself. The picture can shake and squash without moving the colliders
        // that trash meets.
        var wobble = w.Empty(obj, "Wobble", Vector3.Zero);
        var scale = wobble.AddComponent<BounceScale>();
        scale.Configure(new Vector3(0.6f, -1f, 0f), false, 1f);
        var turn = wobble.AddComponent<BounceRotation>();
        turn.ShakeRotation = 8f;
        turn.ShakeFrequency = 22f;
        turn.ShakeRotationCoolEase = 4f;
        turn.ShakeFrequencyCoolEase = 1f;
        can.BounceScale = scale;
        can.BounceRotation = turn;
        w.Part(wobble, "Back", new Vector3(0f, 0f, 0.4f), VacuumArt.CanBack());
        w.Part(wobble, "Front", new Vector3(0f, 0f, -0.4f), VacuumArt.CanFront());
        can.SpawnPosition = w.Empty(obj, "SpawnPosition", new Vector3(0f, 1.9f, 0f)).Transform;
        var rattle = w.Sound(obj, "RattleSound", VacuumSounds.Rattle, 0.5f);
        rattle.SceneObject.GetComponent<WendleAudio.AudioSetElement>()!.Loop = true;
        can.Audio_TrashCanShakeLoop = rattle;

        // The creature sits between the can's inside and its front.
        var creature = w.Empty(wobble, "Creature", new Vector3(0f, 0f, 0.1f));
        var zibbo = creature.AddComponent<TrashCan_Zibbo>();
        can.TrashCan_Zibbo = zibbo;
        (Mover, BounceRotation, BounceScale) Part(string name, Vector3 active, Vector3 inactive, Mesh mesh, bool startActive)
        {
            // Leaves two markers, named with Out and In, beside the moving part. They share its
            // parent, so part and markers wobble together with the can. Head and tail both travel
            // 1.2 units: the head between y 0.75 and 1.95, the tail between 0.1 and 1.3.
            var on = w.Empty(creature, name + "Out", active).Transform;
            var off = w.Empty(creature, name + "In", inactive).Transform;
            var part = w.Empty(creature, name, startActive ? active : inactive);
            var mover = part.AddComponent<Mover>();
            mover.MoveSpace = MoverSpace.Self;
            mover.Acceleration = 160f;
            mover.Damper = 13f;
            // The first target matches the starting place, so nothing jumps when the room opens:
            // the head begins out and the tail begins in.
            mover.GoToTarget = startActive ? on : off;
            var wiggle = part.AddComponent<BounceRotation>();
            wiggle.ShakeRotation = 14f;
            wiggle.ShakeFrequency = 16f;
            wiggle.ShakeRotationCoolEase = 3f;
            wiggle.ShakeFrequencyCoolEase = 1f;
            // The drawing is a child so that squashing scales the picture alone; the mover and
            // wiggle work on the part above it, which for the head also carries the touch area.
            var art = w.Part(part, "Art", Vector3.Zero, mesh);
            var squash = art.AddComponent<BounceScale>();
            squash.Configure(new Vector3(0.5f, -1f, 0f), false, 1f);
            return (mover, wiggle, squash);
        }
        (zibbo.HeadMover, zibbo.BounceRotation_Head, zibbo.BounceScale_Head) = Part("Head", new Vector3(0f, 1.95f, 0f), new Vector3(0f, 0.75f, 0f), VacuumArt.CreatureHead(), true);
        // Looked up by the names Part gave its markers. Rename them there and these finds come
        // back empty.
        zibbo.Pos_Head_Active = creature.Transform.Find("HeadOut");
        zibbo.Pos_Head_Inactive = creature.Transform.Find("HeadIn");
        (zibbo.TailMover, zibbo.BounceRotation_Tail, zibbo.BounceScale_Tail) = Part("Tail", new Vector3(0.15f, 1.3f, 0f), new Vector3(0.15f, 0.1f, 0f), VacuumArt.CreatureTail(), false);
        zibbo.Pos_Tail_Active = creature.Transform.Find("TailOut");
        zibbo.Pos_Tail_Inactive = creature.Transform.Find("TailIn");

        // Tapped, the creature giggles.
        var head = zibbo.HeadMover.SceneObject;
        // Sits on the moving head, so the touch area goes down with it when the creature dives.
        w.Touchable(head, new Vector2(0f, 0.1f), new Vector2(0.5f, 0.5f), priority: 6);
        var giggle = w.Sound(head, "PeekSound", VacuumSounds.Peek, 0.7f);
        // The graph has one state and no transitions; a tap only sets off the two actions.
        StateGraph.Create("CreatureMachine", head.Transform).State("Peeking").FlagAction("Tapped").Flag<SF_Tap>()
            .Action<SA_PlayAudio>(a => a.Audio = giggle)
            .Action<SA_Bounce>(a => { a.Bounce = zibbo.BounceScale_Head; a.BounceForce = 0.3f; });

        // The opening takes trash that falls in; the rest of the can is solid.
        var opening = w.Empty(obj, "Opening", new Vector3(0f, 1.55f, 0f));
        var trigger = opening.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        // The trigger spans y 1.3 to 1.8 above the can's foot, and the solid box below spans 0.05
        // to 1.25. Trash falling from above therefore meets the opening before it can land on the
        // solid part.
        trigger.Size = new Vector2(1.35f, 0.5f);
        var enter = opening.AddComponent<TrashCanTrashEnterTrigger>();
        // The layer hangs under Wobble at depth 0.2, between the can's back and the creature, so
        // trash inside shakes with the can and is hidden by its front.
        enter.TrashInCan_Layer = w.Empty(wobble, "TrashInCan", new Vector3(0f, 0f, 0.2f)).AddComponent<Layer>();
        enter.TrashInCan_GoToPosition = w.Empty(obj, "TrashInCanPlace", new Vector3(0f, 0.7f, 0f)).Transform;
        var solid = obj.AddComponent<BoxCollider2D>();
        solid.Size = new Vector2(1.3f, 1.2f);
        solid.Offset = new Vector2(0f, 0.65f);
        return w.Sound(obj, "ClangSound", VacuumSounds.Clang, 0.6f);
    }

    /// <summary>
    /// Adds one config per trash kind to the manager, in the order of TrashKinds, each pairing a
    /// drawing with the colours it has as food. The drawings must already be registered under
    /// TrashAnimationPath.
    /// </summary>
    static void Kinds(RoomParts w, TrashManager manager)
    {
        var kinds = w.Empty(manager.SceneObject, "TrashKinds", Vector3.Zero);
        foreach (var kind in VacuumArt.TrashKinds)
        {
            var obj = w.Empty(kinds, kind, Vector3.Zero);
            var config = obj.AddComponent<TrashConfig>();
            var source = w.Empty(obj, "Drawing", Vector3.Zero).AddComponent<MeshAnimationSource>();
            source.Animation = w.Ctx.Get<MeshAnimation>(TrashAnimationPath(kind));
            config.MeshAnimationSource = source;
            var food = w.Empty(obj, "Food", Vector3.Zero).AddComponent<Dwellton.Puppet.Food.FoodColor>();
            // The key is worked out from the type rather than typed as text, so it follows the
            // class if that is renamed.
            food.EdibleKeyName = SubclassAttribute.GetSerializedName(typeof(Dwellton.Puppet.Food.TrashEdible));
            food.EdibleColors = VacuumArt.TrashColours(kind);
            config.Food = food;
            manager.Configs.Add(config);
        }
    }

    /// <summary>
    /// One piece of trash: it flies from the can to its spot and lies there; dragged, it is laid on the shelf or let
    /// fall to the floor; its drawing bends toward the vacuum's mouth through eight springy corner points.
    /// </summary>
    static Trash TrashTemplate(RoomParts w, TrashManager manager, WendleAudio.AudioSetElementCollection clang)
    {
        var obj = w.Empty(manager.SceneObject, "TrashTemplate", Vector3.Zero);
        // Switched off before anything is added, so the template never plays as a piece of trash
        // in the room.
        obj.SetActive(false);
        var trash = obj.AddComponent<Trash>();
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        mover.Acceleration = 180f;
        mover.Damper = 15f;
        // Through the body, so a piece caught falling into the can is carried in, not left sinking.
        mover.MoveRigidbody = true;
        // Off at first because the throw path moves the piece in flight, and two movers would
        // fight over one position. Lying and Dragging switch it on.
        mover.Enabled = false;
        var body = obj.AddComponent<Rigidbody2D>();
        // Kinematic keeps gravity off the piece while it flies, lies or is dragged; only the
        // Dropped transition below makes it fall. Frozen rotation keeps it upright when it hits
        // the ground.
        body.BodyType = RigidbodyType2D.Kinematic;
        body.FreezeRotation = true;
        obj.AddComponent<CircleCollider2D>().Radius = 0.3f;
        obj.AddComponent<Collision2DController>();
        obj.AddComponent<Dwellton.Puppet.Food.Edible>();
        w.Touchable(obj, Vector2.Zero, new Vector2(0.5f, 0.45f), priority: 20);

        // Shake, Bounce and Art are nested so that each effect has a transform of its own and none
        // overwrites another. The body and its collider stay on the outer object, untouched by all
        // three.
        var shakeObj = w.Empty(obj, "Shake", Vector3.Zero);
        var shake = shakeObj.AddComponent<TransformShake>();
        shake.Frequency = 0.03f;
        var bounceObj = w.Empty(shakeObj, "Bounce", Vector3.Zero);
        var bounce = bounceObj.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(0.6f, -1f, 0f), false, 1f);
        trash.Bounce = bounce;
        var art = w.Empty(bounceObj, "Art", Vector3.Zero);
        trash.MeshAnimationSource = art.AddComponent<MeshAnimationSource>();
        // The first kind serves as the starting drawing, and the layer's mesh below uses the same
        // one so the two agree.
        trash.MeshAnimationSource.Animation = w.Ctx.Get<MeshAnimation>(TrashAnimationPath(VacuumArt.TrashKinds[0]));
        art.AddComponent<MeshAnimator>();
        // The drawing's layer is made here, so it draws through the bending material.
        var layerObj = w.Empty(art, "L0000", Vector3.Zero);
        layerObj.AddComponent<MeshFilter>().SharedMesh = VacuumArt.Trash(VacuumArt.TrashKinds[0]);
        layerObj.AddComponent<MeshRenderer>().SharedMaterial = new Material(BoxBendShader.ShaderName) { Name = "VacuumTrashBend" };
        layerObj.AddComponent<MeshAnimatorLayer>();

        var bendable = bounceObj.AddComponent<MultiBoxBendable>();
        var points = w.Empty(bounceObj, "BendPoints", Vector3.Zero);
        var corners = new Transform?[8];
        for (int i = 0; i < 8; i++)
        {
            // The points start together at the centre of Bounce, each with its own spring, and
            // fill the corners in index order. The bendable reads their transforms while Trash
            // gets their parent, so both work on the same eight points.
            var point = w.Empty(points, "Point" + i, Vector3.Zero).AddComponent<Mover>();
            point.MoveSpace = MoverSpace.Self;
            point.Acceleration = 70f;
            point.Damper = 6f;
            corners[i] = point.Transform;
        }
        bendable.ControlPoints = corners;
        trash.BendMoverParent = points.Transform;

        var path = w.ThrowPath(obj, 1.4f, 2.4f);

        trash.Audio_EnterVacuum = w.Sound(obj, "SlurpSound", VacuumSounds.Slurp, 0.6f);
        trash.Audio_EnterTrashCan = clang;
        var land = w.Sound(obj, "LandSound", VacuumSounds.Land, 0.6f);
        var pickUp = w.Sound(obj, "PickUpSound", VacuumSounds.PickUp, 0.6f);

        // A piece goes from Flying to Lying, then to Dragging when grabbed. Letting go leads back
        // to Lying over a shelf spot and to Falling anywhere else. A fallen piece stays in Falling
        // until it is grabbed again. Flying has no grab transition, so a piece must land first.
        var graph = StateGraph.Create("TrashMachine", obj.Transform);
        var flying = graph.State("Flying");
        var lying = graph.State("Lying");
        var dragging = graph.State("Dragging");
        var falling = graph.State("Falling");
        trash.State_Drag = dragging.State;

        // The same action instance moves the piece and is asked by the Landed flag whether the
        // path is complete. A second instance would never run, and the piece would never land.
        var updater = flying.Action<SA_ThrowPathUpdater>(a =>
        {
            a.MoveTransform = obj.Transform;
            a.Speed = 1.25f;
            a.ThrowPath = path;
        });
        flying.OnUpdate(updater);
        flying.Transition("Landed", lying).Flag<SF_PathComplete>(f => f.ThrowPath = updater)
            .Action<SA_PlayAudio>(a => a.Audio = land)
            .Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.3f; });

        // Created without a target. Trash and the Shelved transition both hold this very instance,
        // so the place either of them sets is the one used on entering Lying.
        var toSpot = lying.Action<SA_SetMoverPosition>(a => a.Mover = mover);
        trash.SA_SetMoverPosition = toSpot;
        // The body is made kinematic and the mover switched on before the position is set, which
        // undoes what Dropped did to a piece that was caught again.
        lying.OnEnter(
            lying.Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = true),
            lying.Action<SA_ToggleMover>(a => a.ToggleOn = true),
            toSpot);
        lying.Transition("Grabbed", dragging).Flag<SF_Dragging>();

        dragging.OnEnter(
            dragging.Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = true),
            dragging.Action<SA_ToggleMover>(a => a.ToggleOn = true),
            dragging.Action<SA_PlayAudio>(a => a.Audio = pickUp),
            dragging.Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.25f; }));
        dragging.OnUpdate(dragging.Action<SA_DragMover>(a => a.UseOffset = true));
        // A release over a shelf spot meets the conditions of both Shelved and Dropped, so the
        // narrower one is listed first.
        dragging.Transition("Shelved", lying).Flag<SF_DragRelease>().Flag<SF_OverReAttachableTrashSpot>()
            .Action<SA_RegisterTrashToSpot>(a => a.SA_SetMoverPosition = toSpot);
        // The mover goes off first, or it would keep steering the body. The body is then freed to
        // fall, and only after that receives half the drag speed: a pull of 8 units a second
        // becomes a toss of 4.
        dragging.Transition("Dropped", falling).Flag<SF_DragRelease>()
            .Action<SA_ToggleMover>(a => a.ToggleOn = false)
            .Action<SA_ToggleRigidbody2DIsKinematic>(a => a.IsKinematic = false)
            .Action<SA_TransferMoverVelocityToRigidbody2D>(a => a.VelocityTransferScaler = 0.5f);

        falling.Transition("Grabbed", dragging).Flag<SF_Dragging>();
        // Leads back to its own state, so each new collision plays the landing sound and the piece
        // can still be grabbed.
        falling.Transition("Landed", falling).Flag<SF_OnCollisionEnter2D>().Action<SA_PlayAudio>(a => a.Audio = land);
        return trash;
    }

    /// <summary>The friend on the rug: pulled and frowning near the nozzle, waving when the room is clean.</summary>
    static void Friend(RoomParts w, TrashManager manager)
    {
        var floors = w.Empty(w.Root, "Floors", Vector3.Zero);
        floors.AddComponent<FloorManager>();
        var segment = w.Empty(floors, "Rug", Vector3.Zero);
        var floor = segment.AddComponent<FloorSegment>();
        // The ends lie at x -12 and 12, wider than the walls, and share StandY with the friend so
        // that its feet meet the floor.
        floor.LeftTransform = w.Empty(segment, "RugLeft", new Vector3(-12f, StandY, 0f)).Transform;
        floor.RightTransform = w.Empty(segment, "RugRight", new Vector3(12f, StandY, 0f)).Transform;

        var room = w.Empty(w.Root, "Friends", Vector3.Zero);
        room.AddComponent<Dwellton.Puppet.Behaviours.BehaviourKey>().SceneKeyName = "";
        var traits = CharacterCast.Cat;
        var friend = EngineObject.Instantiate(w.Ctx.Get<ObjectTemplate>(traits.TemplatePath));
        friend.Name = traits.Name;
        // Parented without keeping its world place, then positioned in world terms, so the friend
        // ends up at this point whatever its parent's own place is.
        friend.Transform.SetParent(room.Transform, false);
        friend.Transform.Position = new Vector3(0.9f, StandY, 3f);
        // The template cannot know this scene's camera, so it is set here. Priority 8 lies between
        // the creature's 6 and the trash's 20; the nozzle has 30. The character's template must
        // carry both a TouchArea and a PuppetMaster.
        var area = friend.GetComponent<WendleTouch.TouchArea>()!;
        area.Camera = w.Camera;
        area.Priority = 8;
        var puppet = friend.GetComponent<PuppetMaster>()!;

        var pulled = friend.AddComponent<Dwellton.Puppet.Behaviours.VacuumablePuppet>();
        pulled.Puppet = puppet;
        pulled.SuctionNudge = new Nudge
        {
            Name = traits.Name + "Suction",
            Elements = new[]
            {
                new NudgeElement(typeof(Head), 1f), new NudgeElement(typeof(TorsoStretch), 0.6f),
                new NudgeElement(typeof(ArmLeft), 0.8f), new NudgeElement(typeof(ArmRight), 0.8f),
            },
        };
        // The nozzle finds the friend by a trigger at its head.
        var head = friend.GetComponentsInChildren<PuppetAttachPoint>(true).FirstOrDefault(p => p.Part == PuppetAttachPart.Head);
        // Without a head attach point the trigger falls back to the friend's own origin. The
        // search above also counts inactive children.
        var headObj = w.Empty(head != null ? head.SceneObject : friend, "SuctionTrigger", Vector3.Zero);
        var circle = headObj.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 0.8f;

        // Joins the two sides: it is given the manager that tracks the trash and the puppet that
        // is to wave.
        var waver = w.Empty(room, "VacuumPuppetManager", Vector3.Zero).AddComponent<VacuumPuppetManager>();
        waver.TrashManager = manager;
        waver.Puppet = puppet;
    }
}
