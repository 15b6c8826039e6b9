using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Building;
using Dwellton.Content.Characters;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Content.Rooms.Puzzles;

/// <summary>
/// The puzzle room: a cosy playroom with a gift on a low table. Opening it sends a wooden board up on the wall and
/// throws its pieces onto the floor; dragged onto the board, a piece snaps into a place of its picture. A full board
/// bounces and sparkles, the two friends wave, and it drives or glides away before the next gift comes.
/// </summary>
public static class PuzzleRoom
{
    public const int Floor = 5;
    public static string Path => PlaceholderRooms.PathOf(Floor);

    const string Folder = "Assets/Dwellton/Rooms/Puzzles/";
    public const string BoxPath = Folder + "PuzzleBox.prefab";
    public const string BoardPath = Folder + "Puzzle.prefab";
    public const string PiecePath = Folder + "PuzzlePiece.prefab";
    public const string OpenParticlesPath = Folder + "OpenConfetti.prefab";
    public const string CompleteParticlesPath = Folder + "CompleteStars.prefab";
    public static string ConfigPath(string puzzle) => Folder + $"Puzzles/{puzzle}.prefab";
    public static string PicturePath(string picture) => Folder + $"Pictures/{picture}.asset";
    public static string PlacesPath(string puzzle) => Folder + $"Pictures/{puzzle}Places.asset";
    public static string LabelPath(string puzzle) => Folder + $"Pictures/{puzzle}Label.asset";

    /// <summary>Loose pieces pass through one another (the game's physics settings ignore this layer against itself).</summary>
    public const int PieceLayer = 12;

    // The room, in scene units (the camera shows 5 up and down).
    public const float WallFoot = -2.75f;
    public const float FriendFloor = -3.2f;
    public const float FloorTop = -3.95f;
    public static readonly Vector3 Ground = new(1.4f, -3.5f, 0f);
    public static readonly Vector3 BoxSpot = new(-5.3f, -1.55f, 0f);
    public static readonly Vector3 BoardSpot = new(1.4f, 1.35f, 0f);
    public static readonly float[] FriendSpots = { -2.7f, 6.3f };
    const float PropsDepth = -1.5f;

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        string bundle = GameContentInfo.ResourceBundle;
        foreach (var picture in PuzzleArtBook.Puzzles.SelectMany(p => p.Pieces).Select(p => p.Picture).Distinct())
        {
            string name = picture;
            c.Asset(PicturePath(name), _ => Book(name, PuzzleArtBook.Picture(name)), bundle: bundle);
        }
        foreach (var puzzle in PuzzleArtBook.Puzzles)
        {
            var p = puzzle;
            c.Asset(PlacesPath(p.Name), _ => Book(p.Name + "Places", PuzzleArtBook.Places(p)), bundle: bundle);
            c.Asset(LabelPath(p.Name), _ => FlipBook.Build(p.Name + "Label", 1, 2, 12, 100, (_, layer) => layer == 0 ? PuzzleArtBook.LabelCard(p) : PuzzleArtBook.LabelPicture(p)), bundle: bundle);
            c.Template(ConfigPath(p.Name), root => PuzzleTemplates.Config(root, p), bundle: bundle);
        }
        c.Template(BoxPath, PuzzleTemplates.Box, bundle: bundle);
        c.Template(BoardPath, PuzzleTemplates.Board, bundle: bundle);
        c.Template(PiecePath, PuzzleTemplates.Piece, bundle: bundle);
        c.Template(OpenParticlesPath, root => PuzzleTemplates.Burst(root, stars: false), bundle: bundle);
        c.Template(CompleteParticlesPath, root => PuzzleTemplates.Burst(root, stars: true), bundle: bundle);
        c.Scene(Path, _ => Build(new SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);
    }

    static MeshAnimation Book(string name, Mesh mesh) => FlipBook.Build(name, 1, 1, 12, 100, (_, _) => mesh);

    static void Build(SceneReference building)
    {
        var ctx = BakeContext.Current!;
        var root = PlaceholderRooms.RoomShell(Floor, building, out var camera);
        var controller = root.GetComponent<SceneController_Puzzles>()!;
        // The friends' default behaviour sets answer to a key that names no scene.
        root.AddComponent<BehaviourKey>().SceneKeyName = "";
        root.AddComponent<LookTargetMap>();
        camera.BackgroundColor = Palette.Cream;
        controller.Music!.Clip = ctx.Get<AudioClip>(PuzzleSounds.MusicBox);
        // The door sits at the room's left edge, clear of the table.
        root.Transform.Find("ExitDoor")!.Position = new Vector3(-7.5f, FriendFloor + 0.05f, 8f); // a margin inside a 16:9 view

        var material = new Material { Name = "PuzzlesRoom" };
        PuzzleScenery.Build(root, material);

        // Where pieces land: a solid floor for thrown pieces and a thin trigger that turns the wheels of a board driving over it.
        var floor = Child(root, "PieceFloor");
        floor.Transform.Position = new Vector3(0f, FloorTop - 0.5f, 0f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        var road = Child(root, "Road");
        road.Transform.Position = new Vector3(4f, FloorTop + 0.6f, 0f);
        var roadTrigger = road.AddComponent<BoxCollider2D>();
        roadTrigger.Size = new Vector2(40f, 0.3f);
        roadTrigger.IsTrigger = true;

        Friends(root, camera);

        // Depth: boards behind, then the table's things (boxes and loose pieces) in front of the friends.
        var props = Child(root, "Props");
        props.Transform.Position = new Vector3(0f, 0f, PropsDepth);
        var propsLayer = props.AddComponent<Layer>();
        var boardLayer = Child(props, "Boards").AddComponent<Layer>();
        var tableLayer = Child(props, "Table").AddComponent<Layer>();
        propsLayer.Add(boardLayer);
        propsLayer.Add(tableLayer);

        var manager = root.AddComponent<PuzzleManager>();
        manager.Prefab_PuzzleBox = ctx.Get<ObjectTemplate>(BoxPath);
        manager.Prefab_Puzzle = ctx.Get<ObjectTemplate>(BoardPath);
        manager.Prefab_PuzzlePiece = ctx.Get<ObjectTemplate>(PiecePath);
        manager.Puzzles = PuzzleArtBook.Puzzles.Select(p => (ObjectTemplate?)ctx.Get<ObjectTemplate>(ConfigPath(p.Name))).ToArray();
        manager.BoxSpawnTarget = Point(root, "BoxSpawn", BoxSpot);
        manager.MainPieceTarget = Point(root, "BoardSpot", BoardSpot);
        manager.GroundHeight = Point(root, "Ground", Ground);
        manager.Layer_Puzzle = boardLayer;
        manager.Layer_Table = tableLayer;
    }

    /// <summary>Two of the friends stand on the floor either side of the board, with the puzzle room's switcher.</summary>
    static void Friends(SceneObject root, Camera camera)
    {
        var ctx = BakeContext.Current!;
        var floors = Child(root, "Floors");
        floors.AddComponent<FloorManager>();
        var left = Child(floors, "FloorLeft");
        left.Transform.Position = new Vector3(-12f, FriendFloor, 0f);
        var right = Child(floors, "FloorRight");
        right.Transform.Position = new Vector3(12f, FriendFloor, 0f);
        var segment = floors.AddComponent<FloorSegment>();
        segment.LeftTransform = left.Transform;
        segment.RightTransform = right.Transform;

        var cast = new[] { CharacterCast.All[0], CharacterCast.All[2] };
        for (int i = 0; i < cast.Length; i++)
        {
            var friend = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(cast[i].TemplatePath));
            friend.Name = cast[i].Name;
            friend.Transform.SetParent(root.Transform, false);
            friend.Transform.Position = new Vector3(FriendSpots[i], FriendFloor, -0.5f - 0.1f * i);
            var area = friend.GetComponent<TouchArea>()!;
            area.Camera = camera;
            area.Priority = 10 + i;
            UsePuzzleSwitcher(friend);
        }
    }

    /// <summary>Swaps the friend's generic switcher for the puzzle room's, keeping the same states.</summary>
    static void UsePuzzleSwitcher(SceneObject friend)
    {
        foreach (var generic in friend.GetComponentsInChildren<RigBehaviourSwitcher>(true))
        {
            var main = generic.SceneObject;
            var puzzle = main.AddComponent<PuzzleBehaviourSwitcher>();
            puzzle.IdleState = generic.IdleState;
            puzzle.LookState = generic.LookState;
            puzzle.ReactionAfterLookChance = 0.3f;
            puzzle.EatReactionState = generic.EatReactionState;
            puzzle.FaceReactionState = generic.FaceReactionState;
            puzzle.WaveReactionState = generic.WaveReactionState;
            puzzle.PostEatChance = 0.5f;
            EngineObject.DestroyImmediate(generic);
        }
    }

    internal static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    static Transform Point(SceneObject parent, string name, Vector3 at)
    {
        var t = Child(parent, name).Transform;
        t.Position = at;
        return t;
    }
}
