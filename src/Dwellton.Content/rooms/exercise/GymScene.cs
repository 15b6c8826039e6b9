/*
 * Builds the gym's scene for the content catalog. Declare registers the scene with a builder that
 * runs Build, which lays out the room shell, the backdrop and the walkable floor, calls Station
 * for each entry of Stations, and finally puts a spawn controller on each station's spawner.
 * Station calls Burst, GiveProps and Pickups for its particles, worn props and pick-ups. Stations,
 * StationX and CaptionKeys are read with one index, so they must keep the same order and length.
 * Build needs a current BakeContext, which supplies the templates and clips.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Strings;
using Dwellton.Content.Building;
using Dwellton.Content.Characters;
using Dwellton.Depth;
using Dwellton.Exercise;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Exercise;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Content.Rooms.Exercise;

/// <summary>
/// The gym: a sunny hall with five stations, each a mat with a friend under a chalkboard that counts its
/// repetitions, and a rack beside it that holds the next prop. A prop dropped on a friend starts that exercise.
/// </summary>
public static class GymScene
{
    /// <summary>
    /// Both Path and the room shell are made from this number, so the scene's address and its shell
    /// stay in step.
    /// </summary>
    public const int Floor = 6;
    public const float FloorY = -2.4f;
    public const float BoardShownY = 2.5f;
    public const float BoardHiddenY = 9.5f; // above the view of a 5:4 window

    public static string Path => PlaceholderRooms.PathOf(Floor);

    /// <summary>Station x positions, left to right; each friend stands at its x, its rack 1.05 to the right.</summary>
    public static readonly float[] StationX = { -4.25f, -1.45f, 1.35f, 4.15f, 6.95f };

    /// <summary>
    /// Stations are 2.8 apart, so a rack at 1.05 leaves 1.75 before the next friend; the last rack
    /// ends up at x 8.
    /// </summary>
    public const float RackOffset = 1.05f;
    /// <summary>
    /// Measured from the rack's own origin, which stands at FloorY: the spawner is at -2.4 + 0.62 =
    /// -1.78 in the room.
    /// </summary>
    public const float RackTop = 0.62f;

    /// <summary>
    /// The row number also picks the station's x and its caption key. A row added here without a
    /// partner in StationX and CaptionKeys makes Station throw an index error.
    /// </summary>
    public static readonly (CharacterTraits Friend, ExerciseType Exercise, Color Mat)[] Stations =
    {
        (CharacterCast.Cat, ExerciseType.Dumbbell, Palette.Teal),
        (CharacterCast.Bear, ExerciseType.Barbell, Palette.Berry),
        (CharacterCast.Rabbit, ExerciseType.BalanceBlock, Palette.Leaf),
        (CharacterCast.Sprout, ExerciseType.HulaHoop, Palette.Lilac),
        (CharacterCast.Mouse, ExerciseType.HopperBall, Palette.Tangerine),
    };

    // The rep boards' captions in the string table, one per station.
    static readonly string[] CaptionKeys = { "Dumbbells", "Barbell", "Balance", "HulaHoop", "HopperBall" };

    /// <summary>
    /// The building scene is looked up inside the lambda, so it has to be in the catalog only when
    /// the builder runs, not when this declaration does. The result is used without a null check.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c)
        => c.Scene(Path, scene => Build(new SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);

    static void Build(SceneReference building)
    {
        // Current has to be set while the scene is being built; the exclamation mark only quiets
        // the compiler and checks nothing.
        var ctx = BakeContext.Current!;
        var root = PlaceholderRooms.RoomShell(Floor, building, out var camera);
        var material = new Material { Name = "Gym" };
        // Smaller z is nearer the viewer: hall 30, banner 25, floor 20, boards 5, mats 2, racks 1,
        // friends from -0.5 to -0.9. Text and numerals get a slightly negative z so that they lie
        // in front of their board.
        ScenePart.MakeChild(root, "Hall", new Vector3(0f, 0f, 30f), GymArt.Hall(FloorY), material);
        ScenePart.MakeChild(root, "GymFloor", new Vector3(0f, 0f, 20f), GymArt.Floor(FloorY), material);
        var banner = ScenePart.MakeChild(root, "Banner", new Vector3(1.3f, 4.35f, 25f), GymArt.Banner(), material);
        var bannerBounce = banner.AddComponent<BounceScale>();
        bannerBounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        RoomSigns.Text(banner, "Text", new Vector3(0f, 0f, -0.05f), 0.7f, 3.3f, Palette.Cream, RoomStrings.Gym, "Banner", Palette.Darker(Palette.Berry, 0.45f));

        // One straight segment at the friends' standing height. Its ends at x -14 and 14 reach
        // past the first friend at -4.25 and the last rack at 8.
        var floors = new SceneObject("Floors");
        floors.Transform.SetParent(root.Transform, false);
        floors.AddComponent<FloorManager>();
        var left = Node(floors, "Left", new Vector3(-14f, FloorY, 0f));
        var right = Node(floors, "Right", new Vector3(14f, FloorY, 0f));
        var floor = floors.AddComponent<FloorSegment>();
        floor.LeftTransform = left.Transform;
        floor.RightTransform = right.Transform;

        var gym = new SceneObject("Gym");
        gym.Transform.SetParent(root.Transform, false);
        gym.AddComponent<BehaviourKey>().SceneKeyName = GymCharacters.SceneKeyName;
        gym.AddComponent<Dwellton.Puppet.Look.LookTargetMap>();
        gym.AddComponent<Layer>();

        // Two passes are needed because every controller receives the counters of all stations,
        // not just its own: the first pass fills the array, the second hands it out.
        var counters = new Component?[Stations.Length];
        var spawners = new Spawner[Stations.Length];
        for (int i = 0; i < Stations.Length; i++)
            (counters[i], spawners[i]) = Station(gym, i, camera, material, ctx);
        for (int i = 0; i < Stations.Length; i++)
        {
            var control = spawners[i].SceneObject.AddComponent<ExerciseSpawnController>();
            control.Spawner = spawners[i];
            control.RepCounters = counters;
            control.RepCountRequiredToSpawn = 3;
        }
    }

    /// <summary>
    /// The position is in the parent's space, and the object is parented before it is placed.
    /// </summary>
    static SceneObject Node(SceneObject parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    /// <summary>
    /// Builds one station under the gym node and returns the two parts that Build still has to
    /// connect to the other stations.
    /// </summary>
    static (ExerciseRepCounter, Spawner) Station(SceneObject gym, int index, Camera camera, Material material, BakeContext ctx)
    {
        var (traits, exercise, matColor) = Stations[index];
        float x = StationX[index];
        // Only x is shifted, so children can use room heights such as FloorY and BoardShownY
        // directly as local y values.
        var station = Node(gym, "Station" + traits.Name, new Vector3(x, 0f, 0f));
        var counter = station.AddComponent<ExerciseRepCounter>();
        // Ten is also the highest numeral mesh, the numeral shown at first, and the last index of
        // the value and voice clips. Raising it means extending all of these, and the clips
        // declared in GymSounds.
        counter.MaxReps = 10;

        // The board on its ropes, sliding between its markers.
        var shown = Node(station, "BoardShown", new Vector3(0f, BoardShownY, 5f));
        var hidden = Node(station, "BoardHidden", new Vector3(0f, BoardHiddenY, 5f));
        // The board starts at the hidden marker. Both are children of the station, so the marker's
        // local position can be used as it is.
        var board = ScenePart.MakeChild(station, "Board", hidden.Transform.LocalPosition, GymArt.Board(), material);
        var mover = board.AddComponent<Mover>();
        mover.Damper = 9f;
        mover.Acceleration = 90f;
        RoomSigns.Board(board, "Caption", new Vector3(0f, -0.96f, -0.04f), new Vector2(2f, 0.5f), Palette.Butter, Palette.Ink,
            RoomStrings.Gym, "Caption." + CaptionKeys[index], 0.33f, material: material);
        var number = ScenePart.MakeChild(board, "Number", new Vector3(0f, 0f, -0.05f), GymArt.Numeral(10), material);
        var bounce = number.AddComponent<BounceScaleBehaviour>();
        bounce.AmplitudeInPercent = 25f;
        bounce.DurationInFrames = 40;
        // Disabled until something switches it on; the display below is given the reference.
        bounce.Enabled = false;
        var display = number.AddComponent<NumberMeshDisplay>();
        display.MeshFilter = number.GetComponent<MeshFilter>();
        display.Bounce = bounce;
        // Range takes a start and a count, so this gives the numerals 0 to 10 and the array index
        // equals the number shown.
        display.Numbers = Enumerable.Range(0, 11).Select(GymArt.Numeral).ToArray<Mesh?>();
        var boardArea = board.AddComponent<TouchArea>();
        boardArea.Extents = new Vector2(0.85f, 0.75f);
        boardArea.Camera = camera;
        // The board's 30 stands apart from the friends' priorities, which run from 10 to 14.
        boardArea.Priority = 30;
        var boardObserver = board.AddComponent<TouchAreaObserver>();

        var sounds = Node(station, "Sounds", Vector3.Zero).AddComponent<AudioSet>();
        // The range must stay within the clips that GymSounds declares, which are also 0 to 10
        // inclusive.
        for (int n = 0; n <= 10; n++)
        {
            GymProps.Element(sounds, $"Value ({n})", ctx.Get<AudioClip>(GymSounds.ValuePath(n)));
            GymProps.Element(sounds, $"Voice ({n})", ctx.Get<AudioClip>(GymSounds.VoicePath(n)));
        }
        // The element is named by the counter's own constant, so the two cannot drift apart.
        GymProps.Element(sounds, ExerciseRepCounter.AudioMax, ctx.Get<AudioClip>(GymSounds.FanfarePath));

        // The counter was added before its parts existed, so its references are filled in only
        // here.
        counter.Display = display;
        counter.Audio = sounds;
        counter.TouchAreaObserver = boardObserver;
        counter.ShowingPosition = shown.Transform;
        counter.HidingPosition = hidden.Transform;
        counter.ShowHideMover = mover;
        counter.BurstPosition = shown.Transform;
        counter.MaxRepParticleBurstPrefab = Burst(station);

        // The mat and the friend on it.
        ScenePart.MakeChild(station, "Mat", new Vector3(0f, FloorY - 0.05f, 2f), GymArt.Mat(matColor), material);
        var friend = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(traits.TemplatePath));
        friend.Name = traits.Name;
        friend.Transform.SetParent(station.Transform, false);
        // Each friend is 0.1 nearer than the one to its left, so no two of them share a depth
        // where they overlap.
        friend.Transform.LocalPosition = new Vector3(0f, FloorY, -0.5f - 0.1f * index);
        // A template without a touch area is left as it is. The camera has to be set here because
        // it belongs to this room's shell.
        if (friend.GetComponent<TouchArea>() is { } area)
        {
            area.Camera = camera;
            area.Priority = 10 + index;
        }
        // Every friend is given the props of all five exercises, whatever its own rack holds, so a
        // prop carried over from another station finds its configuration too.
        var set = GymCharacters.Equip(friend, traits);
        GiveProps(set, friend, ctx);

        // The rack and its spawner.
        var rack = ScenePart.MakeChild(station, "Rack", new Vector3(RackOffset, FloorY, 1f), GymArt.Rack(), material);
        // Local z -3 on a rack at z 1 gives -2, in front of all the friends.
        var spawnAt = Node(rack, "Spawner", new Vector3(0f, RackTop, -3f));
        spawnAt.AddComponent<Layer>();
        var spawner = spawnAt.AddComponent<Spawner>();
        spawner.NoDelayUntilHasSpawned = 1;
        spawner.DelayRange = new Vector2(1.2f, 2.2f);
        spawner.SpawnIfOutOfArea = new Bounds(Vector3.Zero, new Vector3(1.6f, 1.4f, 0f));
        // Random has a real choice only at the dumbbell rack; the other sets hold a single
        // pick-up.
        spawner.SpawnSets = new Spawner.SpawnSet?[] { new(Spawner.Mode.Random, Pickups(exercise, ctx)) };
        var spawnSound = Node(spawnAt, "Sounds", Vector3.Zero).AddComponent<AudioSet>();
        GymProps.Element(spawnSound, "Spawn", ctx.Get<AudioClip>(GymSounds.SpawnPath));
        return (counter, spawner);
    }

    /// <summary>
    /// Dumbbells yield one pick-up per weight colour, and any other exercise yields only its
    /// variant 0.
    /// </summary>
    static SceneObject?[] Pickups(ExerciseType exercise, BakeContext ctx) => exercise == ExerciseType.Dumbbell
        ? Enumerable.Range(0, GymProps.WeightColors.Length).Select(v => (SceneObject?)ctx.Get<SceneObject>(GymProps.PickupPath(exercise, v))).ToArray()
        : new SceneObject?[] { ctx.Get<SceneObject>(GymProps.PickupPath(exercise, 0)) };

    /// <summary>Each exercise of the friend's set gets its props; the lifting ones need the hands' positions.</summary>
    static void GiveProps(GymCharacters.GymSet set, SceneObject friend, BakeContext ctx)
    {
        // Each weight adds two entries with the same prefab, left hand then right hand, the right
        // one flipped. The weight's index is cast straight to ExercisePropType, so the enum's
        // values must follow the order of WeightColors; the cast itself does not check that.
        var weights = new List<ExerciseDumbbellBehaviour.PropConfig>();
        for (int v = 0; v < GymProps.WeightColors.Length; v++)
        {
            var template = ctx.Get<SceneObject>(GymProps.WeightPath(v));
            weights.Add(new() { PropType = (ExercisePropType)v, Prefab = template, AttachPart = PuppetAttachPart.LeftHand, PositionOffset = new Vector2(0f, -0.05f) });
            weights.Add(new() { PropType = (ExercisePropType)v, Prefab = template, AttachPart = PuppetAttachPart.RightHand, PositionOffset = new Vector2(0f, -0.05f), Flip = true });
        }
        set.Dumbbells.PropConfigs = weights.ToArray();
        // The barbell is held as two halves, one per fist, which meet as the arms go up.
        var half = ctx.Get<SceneObject>(GymProps.BarbellPath);
        // The barbell uses the dumbbell's PropConfig type, since it too is held as one piece per
        // hand.
        set.Barbell.PropConfigs = new[]
        {
            new ExerciseDumbbellBehaviour.PropConfig { PropType = ExercisePropType.Standard, Prefab = half, AttachPart = PuppetAttachPart.LeftHand, PositionOffset = new Vector2(0f, -0.05f) },
            new ExerciseDumbbellBehaviour.PropConfig { PropType = ExercisePropType.Standard, Prefab = half, AttachPart = PuppetAttachPart.RightHand, PositionOffset = new Vector2(0f, -0.05f), Flip = true },
        };
        set.Balance.PropConfigs = new[] { new ExerciseBalanceBlockBehaviour.PropConfig { PropType = ExercisePropType.Standard, Prefab = ctx.Get<SceneObject>(GymProps.BlockPath) } };
        set.Hula.PropConfigs = new[] { new ExerciseHulaHoopBehaviour.PropConfig { PropType = ExercisePropType.Standard, Prefab = ctx.Get<SceneObject>(GymProps.HoopPath) } };
        set.Hopper.PropConfigs = new[] { new ExerciseHopperBallBehaviour.PropConfig { PropType = ExercisePropType.Standard, Prefab = ctx.Get<SceneObject>(GymProps.BallPath) } };
    }

    /// <summary>A burst of stars and confetti, played when a series is done.</summary>
    static SceneObject Burst(SceneObject station)
    {
        var burst = Node(station, "Burst", new Vector3(0f, BoardShownY, 4f));
        var ps = burst.AddComponent<ParticleSystem>();
        burst.AddComponent<ParticleSystemRenderer>();
        var main = ps.Main;
        // Neither plays on load nor repeats, so the burst shows only when it is started.
        main.PlayOnAwake = false;
        main.Loop = false;
        main.Duration = 0.6f;
        main.StartLifetime = new MinMaxCurve(0.8f, 1.3f);
        main.StartSpeed = new MinMaxCurve(2.5f, 4.5f);
        main.StartSize = new MinMaxCurve(0.16f, 0.3f);
        main.StartColor = new MinMaxGradient(Palette.Sun, Palette.Berry);
        main.GravityModifier = 0.6f;
        // With no steady rate, all 36 particles come from the single burst at time 0. They live
        // 0.8 to 1.3 seconds, so the last fades well after the 0.6 second duration.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 36));
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = 0.4f;
        ps.SizeOverLifetime.Enabled = true;
        // Particles shrink to a fifth over their life: one that starts at 0.3 ends at 0.06.
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
        return burst;
    }
}
