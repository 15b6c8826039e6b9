/*
 * Registers with the content catalog a looping tune for each upper floor, one shared exit-door
 * sound, and a simple scene for any floor that no dedicated room claims. Such a scene starts from
 * the common shell, then gets a wall, a floor and a bouncing sign, with meshes drawn in the
 * floor's colour. Dedicated rooms can call the same shell, as CounterRoom does, and put their own
 * objects under the root it returns. The floor number ties everything together: it picks the name,
 * scene type, controller, colour, tune and door, so the tables indexed by it must stay in step.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Building;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleTouch;

namespace Dwellton.Content.Rooms;

/// <summary>
/// One room per upper floor until each room is built: the room's colour, its big sign, a looping tune and a round
/// exit door back to the building. Each uses the room's real root class and type, so a real room replaces only
/// what is inside.
/// </summary>
public static class PlaceholderRooms
{
    /// <summary>
    /// Indexed by floor - 1, because floor 0 has no room here, while BuildingArt.FloorColors is
    /// indexed by the floor itself. The order must match s_Types and the cases in AddController.
    /// These names also form scene and tune paths, so PathOf(1) ends in Sandwich.scene.
    /// </summary>
    public static readonly string[] Names = { "Sandwich", "IceCream", "Garden", "Vacuum", "Puzzles", "Exercise", "Music" };

    public static string PathOf(int floor) => $"Assets/Dwellton/Scenes/Rooms/{Names[floor - 1]}.scene";

    static string TunePath(int floor) => $"Assets/Dwellton/Sounds/Rooms/{Names[floor - 1]}Tune.wav";

    public const string ExitDoorSoundPath = "Assets/Dwellton/Sounds/Rooms/ExitDoor.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(ExitDoorSoundPath, _ => Synth.Pop("ExitDoor", 1.2f), bundle: GameContentInfo.ResourceBundle);
        // Starts at 1 to leave out floor 0. Names needs an entry for each floor below FloorCount,
        // or TunePath throws on its index.
        for (int floor = 1; floor < BuildingArt.FloorCount; floor++)
        {
            // A for loop shares one variable across its passes, so the lambdas below capture this
            // copy; otherwise they would all see the floor at which the loop ended.
            int f = floor;
            // Declared before the skips below, since RoomShell fetches the tune for dedicated
            // rooms too.
            c.Asset(TunePath(f), _ => RoomTunes.Tune(Names[f - 1], f), bundle: GameContentInfo.ResourceBundle);
            // From here on, a floor with its own room is skipped, so this class does not declare a
            // scene at that floor's path.
            if (f == Sandwich.KitchenScene.Floor) continue;
            if (f == IceCream.ParlourScene.Floor) continue;
            if (f == Garden.GardenRoom.Floor) continue;
            if (f == Vacuum.VacuumRoom.Floor) continue;
            if (f == Puzzles.PuzzleRoom.Floor) continue;
            if (f == Dwellton.Content.Rooms.Exercise.GymScene.Floor) continue;
            if (f == Dwellton.Content.Rooms.Music.MusicRoom.Floor) continue;
            // The building scene is looked up inside the callback, so it has to be in the catalog
            // by the time this scene is built, not when it is declared.
            c.Scene(PathOf(f), scene => Build(f, new SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);
        }
    }

    /// <summary>
    /// The last arm takes floor 7 and anything unlisted. In RoomShell an out-of-range floor has
    /// already thrown on Names before it gets here.
    /// </summary>
    static DwelltonSceneController AddController(SceneObject root, int floor) => floor switch
    {
        1 => root.AddComponent<SceneController_Sandwich>(),
        2 => root.AddComponent<SceneController_IceCream>(),
        3 => root.AddComponent<SceneController_Garden>(),
        4 => root.AddComponent<SceneController_Vacuum>(),
        5 => root.AddComponent<SceneController_Puzzles>(),
        6 => root.AddComponent<SceneController_Exercise>(),
        _ => root.AddComponent<SceneController_Music>(),
    };

    /// <summary>
    /// Same order as Names: floor 3 reads index 2, Gardening.
    /// </summary>
    static readonly SceneType[] s_Types = { SceneType.Sandwich, SceneType.IceCream, SceneType.Gardening, SceneType.Vacuum, SceneType.Puzzle, SceneType.Exercise, SceneType.Music };

    static void Build(int floor, SceneReference building)
    {
        var root = RoomShell(floor, building, out _);
        var material = new Material { Name = Names[floor - 1] + "Room" };
        ScenePart.MakeChild(root, "Wall", new Vector3(0f, 0f, 30f), Wall(floor), material);
        ScenePart.MakeChild(root, "Floor", new Vector3(0f, 0f, 20f), FloorBoards(floor), material);
        // The sign's post reaches down to y -3.1 in its own mesh, so placing it at 0.9 puts its
        // foot at -2.2, just under the floor's top edge at -2.1.
        var sign = ScenePart.MakeChild(root, "Sign", new Vector3(0.6f, 0.9f, 10f), BigSign(floor), material);
        var signBounce = sign.AddComponent<BounceScale>();
        signBounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        var signArea = sign.AddComponent<TouchArea>();
        signArea.Extents = new Vector2(2.6f, 2f);
        sign.AddComponent<TouchController>();
        // A single state is enough: the tap runs the bounce as a flag action and never leaves
        // Showing, so the sign can be tapped again and again.
        StateGraph.Create("SignMachine", sign.Transform).State("Showing").FlagAction("Tapped").Flag<SF_Tap>()
            .Action<SA_Bounce>(a => { a.Bounce = signBounce; a.BounceForce = 0.3f; });
    }

    /// <summary>What every room keeps whatever is inside: its root and type, the way back, the camera, the tune and the exit door.</summary>
    public static SceneObject RoomShell(int floor, SceneReference building, out Camera camera)
    {
        // Needs a current bake context, from which the tune and door sound are fetched.
        var ctx = BakeContext.Current!;
        var root = new SceneObject(Names[floor - 1] + "Room");
        var controller = AddController(root, floor);
        controller.SceneType = s_Types[floor - 1];
        controller.ReturnToSceneReference = building;

        camera = ScenePart.MainCamera(BuildingArt.FloorColors[floor]);
        camera.Transform.SetParent(root.Transform, false);
        // Clears just the transition layer's bit, so this camera does not draw objects on that
        // layer while its other layers stay as they were.
        camera.CullingMask &= ~(1 << TransitionTemplates.TransitionLayer);
        camera.SceneObject.AddComponent<GameCamera>();
        var material = new Material { Name = Names[floor - 1] + "Door" };

        var musicObject = new SceneObject("Music");
        musicObject.Transform.SetParent(root.Transform, false);
        var music = musicObject.AddComponent<AudioSource>();
        music.Clip = ctx.Get<AudioClip>(TunePath(floor));
        music.Loop = true;
        music.PlayOnAwake = true;
        // The tune starts on awake but silent; the controller gets the source below, and nothing
        // is heard until the volume is raised.
        music.Volume = 0f;
        controller.Music = music;

        // CounterRoom finds this child by the name "ExitDoor" to move and scale it; under another
        // name its lookup would find nothing and skip that step.
        var door = ScenePart.MakeChild(root, "ExitDoor", new Vector3(-6.6f, -2.3f, 8f), ExitDoor(floor), material);
        var doorBounce = door.AddComponent<BounceScale>();
        doorBounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        var doorArea = door.AddComponent<TouchArea>();
        // Raised because the door is drawn upward from its foot, its body running from y -0.05 to
        // 2.65.
        doorArea.Center = new Vector2(0f, 1.2f);
        doorArea.Extents = new Vector2(0.95f, 1.35f);
        door.AddComponent<TouchController>();
        var click = new SceneObject("SoundClick");
        click.Transform.SetParent(door.Transform, false);
        var clickSound = click.AddComponent<AudioSetElementCollection>();
        click.AddComponent<AudioSetElement>().AudioClip = ctx.Get<AudioClip>(ExitDoorSoundPath);
        var graph = StateGraph.Create("ExitDoorMachine", door.Transform);
        var waiting = graph.State("Waiting");
        var leaving = graph.State("Leaving");
        waiting.Transition("Tapped", leaving).Flag<SF_Tap>()
            .Action<SA_Bounce>(a => { a.Bounce = doorBounce; a.BounceForce = 0.35f; })
            .Action<SA_PlayAudio>(a => a.Audio = clickSound);
        // The 0.2 second wait gives the bounce and click time to start before the exit runs.
        // Leaving has no tap transition, so more taps in that time do nothing, and going back to
        // Waiting readies the door again.
        leaving.Transition("Out", waiting).Flag<SF_Timer>(f => f.TimeDelay = 0.2f).Action<SA_ExitDwellton>();
        return root;
    }

    static Mesh Wall(int floor)
    {
        var color = BuildingArt.FloorColors[floor];
        var b = new ShapeBuilder();
        Span<Vector2> box = stackalloc Vector2[] { new(-14f, -2.2f), new(14f, -2.2f), new(14f, 8f), new(-14f, 8f) };
        b.Gradient(box, Palette.Lighter(color, 0.35f), color);
        var dot = ShapeStyle.Flat(Palette.Lighter(color, 0.55f).WithAlpha(0.8f));
        // Odd rows shift by 0.6, half the 1.2 spacing, to stagger the dots. Row y = -1.2 gives 0.8
        // / 1.1, truncated to 0; the next, -0.1, gives 1.9 / 1.1, truncated to 1. The quotients
        // stay near .73, so small float drift in y cannot flip a row.
        for (float y = -1.2f; y < 5.5f; y += 1.1f)
            for (float x = -9f + (((int)((y + 2f) / 1.1f)) % 2) * 0.6f; x < 9.5f; x += 1.2f)
                b.Circle(new Vector2(x, y), 0.09f, dot);
        return b.ToMesh("RoomWall");
    }

    static Mesh FloorBoards(int floor)
    {
        var color = Palette.Darker(BuildingArt.FloorColors[floor], 0.18f);
        var b = new ShapeBuilder();
        Span<Vector2> boards = stackalloc Vector2[] { new(-14f, -8f), new(14f, -8f), new(14f, -2.1f), new(-14f, -2.1f) };
        b.Gradient(boards, Palette.Lighter(color, 0.1f), Palette.Darker(color, 0.1f));
        // A skirting strip from y -2.29 to -2.01, straddling both the wall's lower edge at -2.2
        // and the boards' upper edge at -2.1.
        b.RoundedRect(new Vector2(0f, -2.15f), new Vector2(28f, 0.28f), 0.12f, new ShapeStyle(Palette.Darker(color, 0.25f), 0.05f, 0.2f));
        for (float x = -9f; x < 9.5f; x += 1.8f)
            b.RoundedRect(new Vector2(x, -3.8f), new Vector2(0.05f, 3f), 0.02f, ShapeStyle.Flat(Palette.Darker(color, 0.22f).WithAlpha(0.6f)));
        return b.ToMesh("RoomFloor");
    }

    static Mesh BigSign(int floor)
    {
        var color = BuildingArt.FloorColors[floor];
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -3.05f), new Vector2(2.4f, 0.35f), 0.22f);
        b.RoundedRect(new Vector2(0f, -2.3f), new Vector2(0.3f, 1.6f), 0.12f, new ShapeStyle(Palette.Bark, 0.06f));
        b.RoundedRect(Vector2.Zero, new Vector2(5.2f, 3.6f), 0.8f, new ShapeStyle(Palette.Cream, 0.1f, 0.12f, Palette.OutlineOf(color)));
        // Smaller than the cream board by 0.4 each way, which leaves a 0.2 cream border on every
        // side.
        b.RoundedRect(Vector2.Zero, new Vector2(4.8f, 3.2f), 0.65f, ShapeStyle.Flat(Palette.Lighter(color, 0.6f)));
        BuildingArt.Icon(b, floor, new Vector2(0.8f, 0.1f), 1.5f);
        b.Circle(new Vector2(-1.5f, 0f), 0.85f, new ShapeStyle(Palette.Lighter(color, 0.4f), 0.07f, 0.25f, Palette.OutlineOf(color)));
        BuildingArt.Digit(b, floor, new Vector2(-1.5f, 0f), 0.9f, ShapeStyle.Flat(Palette.Ink));
        foreach (var p in new Vector2[] { new(-2.2f, 1.4f), new(2.2f, 1.4f), new(2.2f, -1.4f), new(-2.2f, -1.4f) })
            b.Polygon(BuildingArt.Star(p, 0.22f, 0.1f), new ShapeStyle(Palette.Sun, 0.03f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        return b.ToMesh("RoomSign");
    }

    /// <summary>A round-topped door with an arrow toward the building, drawn with its foot at the origin.</summary>
    static Mesh ExitDoor(int floor)
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(1.2f, 0.22f), 0.24f);
        b.RoundedRect(new Vector2(0f, 1.3f), new Vector2(2.0f, 2.7f), 0.95f, new ShapeStyle(Palette.Darker(BuildingArt.FloorColors[floor], 0.3f), 0.08f, 0.15f));
        b.RoundedRect(new Vector2(0f, 1.25f), new Vector2(1.6f, 2.4f), 0.78f, new ShapeStyle(Palette.Teal, 0.06f, 0.2f));
        b.Circle(new Vector2(0.5f, 1.1f), 0.11f, new ShapeStyle(Palette.Butter, 0.03f, 0.3f));
        // The outline runs in order from the tip at x -0.55, over the head and shaft and back,
        // mirrored about y 1.75; reordering the points would make its edges cross.
        Span<Vector2> arrow = stackalloc Vector2[] { new(-0.55f, 1.75f), new(-0.05f, 2.15f), new(-0.05f, 1.92f), new(0.45f, 1.92f), new(0.45f, 1.58f), new(-0.05f, 1.58f), new(-0.05f, 1.35f) };
        b.Polygon(arrow, new ShapeStyle(Palette.Cream, 0.04f, 0.1f, Palette.Ink));
        return b.ToMesh("ExitDoor");
    }
}
