/*
 * Checks a puzzle's life from closed box to solved board by stepping a simulated room and reading
 * its state. Templates for box, board, piece and puzzle are built in code, and the room is
 * assembled from them before it is switched on. Most tests then open the box, wait for the board,
 * put pieces near their places and call the attach logic directly instead of dragging. Waits are
 * counted in steps, sixty to a second, so many step counts sit just before or just after a delay
 * under test.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Tests;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleMesh;

namespace Dwellton.Tests.Rooms.Puzzles;

/// <summary>
/// A small puzzle room: the manager with its layers and points, a box, a board and a piece template, and
/// puzzles whose places are given as (picture, x, y, wheel). The box stands at (−3, −1), boards go to (0, 1),
/// pieces are thrown to the floor point (0, −3).
/// </summary>
public class PuzzleTests : RoomTest
{
    static readonly MeshAnimation Wheel = new() { Name = "wheel" };
    static readonly MeshAnimation Body = new() { Name = "body" };
    static readonly MeshAnimation Roof = new() { Name = "roof" };
    static readonly Color Hint = new(0.2f, 0.6f, 1f, 1f);

    static ObjectTemplate BoxTemplate() => ObjectTemplate.Build("Box", root =>
    {
        root.AddComponent<Layer>();
        var box = root.AddComponent<PuzzleBox>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(root.Transform, false);
        box.LabelMeshAnimationSource = label.AddComponent<MeshAnimationSource>();
    });

    static ObjectTemplate BoardTemplate() => ObjectTemplate.Build("Board", root =>
    {
        root.AddComponent<Layer>();
        root.AddComponent<Mover>();
        root.AddComponent<TriggerForward>();
        var board = root.AddComponent<Puzzle>();
        board.PuzzleCompleteBounceScale = root.AddComponent<BounceScale>();
        var asset = Child(root, "Asset");
        board.AssetLayer = asset.AddComponent<Layer>();
        board.AssetBounceScale = asset.AddComponent<BounceScale>();
        // The picture starts with a target scale of almost nothing; the opening test relies on
        // this to see the target become one by the time the board is ready.
        board.AssetBounceScale.GoToScale = new Vector3(0.01f, 0.01f, 1f);
        board.CollisionHolder = Child(root, "Collisions").Transform;
        board.AudioContainer = Child(root, "Audio").Transform;
        board.SA_PlayAudio_Tap = Child(root, "Tap").AddComponent<SA_PlayAudio>();
    });

    static ObjectTemplate PieceTemplate() => ObjectTemplate.Build("Piece", root =>
    {
        root.AddComponent<Layer>();
        // The piece's own machine drives its mover; here it stays where it is put.
        root.AddComponent<Mover>().Enabled = false;
        root.AddComponent<Collision2DController>();
        var piece = root.AddComponent<PuzzlePiece>();
        piece.MeshAnimationSource = Child(root, "Picture").AddComponent<MeshAnimationSource>();
        Child(root, "Throw").AddComponent<SA_ThrowToPosition>();
    });

    /// <summary>
    /// Each place becomes a child with a picture, an anchor and a collider shape. The order of the
    /// arguments matters, because tests address a place by its index in PieceAnchorCombos: the
    /// second tuple is place 1.
    /// </summary>
    static ObjectTemplate PuzzleTemplate(string name, params (MeshAnimation Picture, float X, float Y, bool Wheel)[] places) => ObjectTemplate.Build(name, root =>
    {
        var config = root.AddComponent<PuzzleConfig>();
        config.LabelMeshAnimation = new MeshAnimation { Name = name + " label" };
        config.MainAsset = Child(root, "Picture").AddComponent<MeshAnimationSource>();
        var help = Child(root, "Help").AddComponent<PuzzleHelp>();
        var fader = Child(help.SceneObject, "Fader").AddComponent<LerpToColor>();
        // The hint starts with its colour but no alpha, so showing it is visible in the tests as
        // the target alpha rising from 0 to 1.
        fader.GoToColor = Hint.WithAlpha(0f);
        var tap = Child(root, "TapSound");
        tap.AddComponent<AudioSetElementCollection>();
        for (int i = 0; i < places.Length; i++)
        {
            var place = Child(root, "Place" + i);
            place.Transform.LocalPosition = new Vector3(places[i].X, places[i].Y, 0f);
            place.AddComponent<MeshAnimationSource>().Animation = places[i].Picture;
            var anchor = place.AddComponent<PuzzleAnchor>();
            anchor.IsWheel = places[i].Wheel;
            Child(place, "Shape").AddComponent<BoxCollider2D>();
        }
    });

    static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    static PuzzleManager Room(params ObjectTemplate[] puzzles)
    {
        var root = new SceneObject("Room");
        // The root stays inactive until templates, layers and points are all assigned, so that the
        // manager does not come alive in a half-filled room. Switching it on has to remain the
        // last step.
        root.SetActive(false);
        var manager = root.AddComponent<PuzzleManager>();
        manager.Prefab_PuzzleBox = BoxTemplate();
        manager.Prefab_Puzzle = BoardTemplate();
        manager.Prefab_PuzzlePiece = PieceTemplate();
        manager.Puzzles = puzzles;
        manager.Layer_Table = Child(root, "Table").AddComponent<Layer>();
        manager.Layer_Puzzle = Child(root, "Boards").AddComponent<Layer>();
        manager.BoxSpawnTarget = Point(root, "BoxSpot", -3f, -1f);
        manager.MainPieceTarget = Point(root, "BoardSpot", 0f, 1f);
        manager.GroundHeight = Point(root, "Ground", 0f, -3f);
        root.SetActive(true);
        return manager;
    }

    static Transform Point(SceneObject parent, string name, float x, float y)
    {
        var t = Child(parent, name).Transform;
        // World position is set after parenting; the room root stands at the origin, so local and
        // world values agree here.
        t.Position = new Vector3(x, y, 0f);
        return t;
    }

    /// <summary>
    /// Place 0 is the body, 1 and 2 are the left and right wheels, 3 is the roof. With the board at
    /// (0, 1) the left wheel's place lies at (-0.8, 0.6).
    /// </summary>
    static ObjectTemplate Car() => PuzzleTemplate("Car", (Body, 0f, 0.4f, false), (Wheel, -0.8f, -0.4f, true), (Wheel, 0.8f, -0.4f, true), (Roof, 0f, 1f, false));

    /// <summary>Opens the current box and waits until the board is ready for pieces.</summary>
    Puzzle OpenAndSettle(PuzzleManager manager, bool waitReady = true)
    {
        // The manager has its first box only after a step, so reading CurrentPuzzleBox earlier
        // would be too soon. The step limits below are upper bounds that turn a hang into a failed
        // assertion: 120 steps are two seconds.
        Host.Step(1);
        var box = manager.CurrentPuzzleBox!;
        box.OpenBox();
        Assert.True(Host.StepUntil(() => box.IsOpen, 120));
        // The board is taken from the manager if it already has a current puzzle, otherwise from
        // the box that still holds it.
        var board = manager.CurrentPuzzle ?? box.Puzzle!;
        if (waitReady) Assert.True(Host.StepUntil(() => board.IsReady, 200));
        return board;
    }

    /// <summary>
    /// Sorted by where each piece is thrown, left to right, which also follows the order of the
    /// puzzle's places. That is why tests can match the first piece with place 0.
    /// </summary>
    static PuzzlePiece[] Pieces(Puzzle board) => EngineObject.FindAll<PuzzlePiece>().Where(p => p.Puzzle == board).OrderBy(p => p.ThrowToPosition!.Position.X).ToArray();

    /// <summary>
    /// Only moves the piece, by default exactly onto the anchor; attaching is left to the caller,
    /// so a test can look at the state in between.
    /// </summary>
    static void DropAt(PuzzlePiece piece, Puzzle board, int place, Vector3 off = default)
        => piece.Transform.Position = board.PieceAnchorCombos[place].Anchor.Transform.Position + off;

    [Theory]
    [InlineData(4, new[] { -1.5f, -0.5f, 0.5f, 1.5f }, "four places one unit apart around the floor point")]
    [InlineData(1, new[] { 0f }, "one place lands on the floor point")]
    public void Pieces_are_thrown_in_a_row_from_just_above_the_board(int count, float[] xs, string why)
    {
        // The places lie 0.5 apart on the board while the expected targets lie 1 apart, which
        // shows that the row has its own spacing. Four pieces centred on x 0 run from -1.5 to 1.5.
        var places = Enumerable.Range(0, count).Select(i => (Body, i * 0.5f, 0f, false)).ToArray();
        var manager = Room(PuzzleTemplate("Row", places));
        var board = OpenAndSettle(manager, waitReady: false);
        var pieces = EngineObject.FindAll<PuzzlePiece>().Where(p => p.Puzzle == board).ToArray();
        Assert.True(xs.SequenceEqual(pieces.Select(p => p.ThrowToPosition!.Position.X)), why);
        Assert.All(pieces, p => Assert.Equal(-3f, p.ThrowToPosition!.Position.Y));
        Assert.All(pieces, p => Assert.Same(manager.Layer_Table, p.Layer!.Parent));
        // Once the pieces are out, the anchors' own objects are switched off, so the empty places
        // do not show the pictures that the pieces now carry.
        Assert.All(board.PieceAnchorCombos, c => Assert.False(c.Anchor.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Opening_grows_the_box_then_lets_the_board_out_and_the_box_goes()
    {
        var manager = Room(Car());
        Host.Step(1);
        var box = manager.CurrentPuzzleBox!;
        var board = box.Puzzle!;
        // Until the box opens, the board already exists but is inactive and parked at y 100, far
        // from the play area.
        Assert.False(board.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 100f, 0f), board.Transform.Position);
        box.OpenBox();
        Host.Step(21); // 0.35 s: half grown
        Assert.InRange(box.Transform.LocalScale.X, 1.08f, 1.12f);
        Assert.False(box.IsOpen);
        Host.StepUntil(() => box.IsOpen, 60);
        var pieces = EngineObject.FindAll<PuzzlePiece>();
        Assert.Equal(4, pieces.Count);
        // The pieces start one unit above the box spot at (-3, -1). Depth is left out of the
        // comparison because layers may set it.
        Assert.All(pieces, p => Assert.Equal(new Vector2(-3f, 0f), new Vector2(p.Transform.Position.X, p.Transform.Position.Y)));
        Assert.True(board.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 1f, 0f), board.Mover!.GoToPosition);
        // The box is looked for only after one more step, since its removal need not be complete
        // in the step that opens it.
        Host.Step(1);
        Assert.False(box.Exists());
        Assert.True(Host.StepUntil(() => board.IsReady, 120));
        Assert.Equal(Vector3.One, board.AssetBounceScale!.GoToScale);
    }

    /// <summary>
    /// Reach is measured in x and y and includes the radius itself, 0.3 by default. An offset of
    /// (0.1, 0.1, 7) is about 0.14 away on the plane and snaps in spite of its depth. The last row
    /// stands exactly on the place and is refused only because the board is not ready.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0f, true, true, "exactly at the snap radius")]
    [InlineData(0f, -0.3f, 0f, true, true, "at the radius straight below")]
    [InlineData(0.31f, 0f, 0f, true, false, "a hair beyond the radius")]
    [InlineData(0.1f, 0.1f, 7f, true, true, "far apart in depth only")]
    [InlineData(0f, 0f, 0f, false, false, "before the board is ready")]
    public void A_piece_snaps_within_reach_of_its_place_once_the_board_is_ready(float dx, float dy, float dz, bool ready, bool attached, string why)
    {
        var manager = Room(PuzzleTemplate("Two", (Body, -1f, 0f, false), (Roof, 1f, 0f, false)));
        var board = OpenAndSettle(manager, ready);
        var roof = Pieces(board).Single(p => p.MeshAnimation == Roof);
        DropAt(roof, board, 1, new Vector3(dx, dy, dz));
        Assert.True(attached == roof.Attach(), why);
        Assert.Equal(attached, roof.IsAttached);
        if (!attached) return;
        Assert.Same(roof, board.PieceAnchorCombos[1].Piece);
        Assert.Same(board.AssetLayer, roof.Layer!.Parent);
        // The collider moves away from the piece to the board's holder, so its shape now travels
        // with the board.
        Assert.Same(board.CollisionHolder, roof.Collider!.Transform.Parent);
        var place = board.PieceAnchorCombos[1].Anchor.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(place.X, place.Y), new Vector2(roof.Transform.Position.X, roof.Transform.Position.Y)) < 1e-4f);
        Host.Step(1);
        Assert.Null(roof.GetComponent<Collision2DController>()); // a placed piece reports no more contacts
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void A_piece_goes_only_to_a_free_place_that_takes_its_picture()
    {
        var manager = Room(Car());
        var board = OpenAndSettle(manager);
        var pieces = Pieces(board);
        var wheels = pieces.Where(p => p.MeshAnimation == Wheel).ToArray();
        var roof = pieces.Single(p => p.MeshAnimation == Roof);

        DropAt(roof, board, 0); // the body's place
        // Distance is zero here, so the refusal can only come from the picture, which is not the
        // one this place takes.
        Assert.False(roof.Attach());

        // Both wheel places take the wheel: placed between them, within reach of both, the first free one wins.
        board.PieceAnchorCombos[1].Anchor.MaximunSnapDistance = 1f;
        board.PieceAnchorCombos[2].Anchor.MaximunSnapDistance = 1f;
        // The wheel places lie 0.8 to either side of the middle, so the default radius would reach
        // neither and a radius of 1 reaches both. The first wheel fills place 1; the second finds
        // that taken and falls through to place 2.
        foreach (var wheel in wheels)
        {
            wheel.Transform.Position = board.Transform.Position + new Vector3(0f, -0.4f, 0f);
            Assert.True(wheel.Attach());
        }
        Assert.Same(wheels[0], board.PieceAnchorCombos[1].Piece);
        Assert.Same(wheels[1], board.PieceAnchorCombos[2].Piece);
        Assert.All(wheels, w => Assert.NotNull(w.GetComponent<PuzzleWheel>()));
        Assert.Null(roof.GetComponent<PuzzleWheel>());
    }

    [Fact]
    public void Reading_attach_again_on_a_placed_piece_changes_nothing()
    {
        var manager = Room(PuzzleTemplate("Wheels", (Wheel, -1f, 0f, true), (Wheel, 1f, 0f, true)));
        var board = OpenAndSettle(manager);
        var first = Pieces(board)[0];
        DropAt(first, board, 0);
        var flag = first.SceneObject.AddComponent<SF_AttachPuzzlePiece>();
        // Attach is not called in this test: reading IsActive does the placing. A getter with such
        // an effect may be read many times, so repeated reads must leave a placed piece alone.
        Assert.True(flag.IsActive);
        var placed = first.Transform.Position;
        // Now within reach of the other free wheel place too.
        board.PieceAnchorCombos[1].Anchor.MaximunSnapDistance = 5f;
        // The other place is 2 away and now within reach. A second attachment would move the
        // piece, fill place 1 or add another PuzzleWheel, and the checks below cover each of
        // these.
        Assert.True(flag.IsActive);
        Assert.Equal(placed, first.Transform.Position);
        Assert.Null(board.PieceAnchorCombos[1].Piece);
        Assert.Single(first.GetComponents<PuzzleWheel>());
        Assert.True(first.SceneObject.AddComponent<SF_PuzzlePieceIsAttached>().IsActive);
    }

    [Fact]
    public void Filling_the_last_place_celebrates_and_solves_a_second_later()
    {
        var manager = Room(PuzzleTemplate("Two", (Body, -1f, 0f, false), (Roof, 1f, 0f, false)));
        var board = OpenAndSettle(manager);
        var solved = board.SceneObject.AddComponent<SF_PuzzleSolved>();
        var pieces = Pieces(board);
        DropAt(pieces[0], board, 0);
        Assert.True(pieces[0].Attach());
        // A second and a half is longer than the delay before solving, so a board with one place
        // still empty would show itself here if it counted as complete.
        Host.Step(90);
        Assert.False(board.LockHelp);
        Assert.False(solved.IsActive);

        DropAt(pieces[1], board, 1);
        Assert.True(pieces[1].Attach());
        Host.Step(1);
        Assert.True(board.LockHelp);
        Assert.False(board.PuzzleHelp!.Fader!.SceneObject.ActiveSelf);
        Assert.NotEqual(Vector3.Zero, board.PuzzleCompleteBounceScale!.Velocity);
        // With the step above this makes 58 steps, just short of a second; the next 4 bring it to
        // 62, just past it. The delay of about 60 steps lies between the two checks.
        Host.Step(57);
        Assert.False(solved.IsActive);
        Host.Step(4);
        Assert.True(solved.IsActive);
    }

    [Fact]
    public void The_hint_shows_first_then_taps_switch_it_and_completion_locks_it()
    {
        var manager = Room(PuzzleTemplate("One", (Body, 0f, 0f, false)));
        var board = OpenAndSettle(manager, waitReady: false);
        var help = board.PuzzleHelp!;
        Host.Step(1);
        Assert.Equal(Hint.WithAlpha(1f), help.Fader!.GoToColor);
        // After about three seconds the first showing ends by itself. Toggle is true while the
        // hint is hidden, which means that the next call will show it.
        Host.Step(185);
        Assert.Equal(0f, help.Fader.GoToColor.A);
        Assert.True(help.Toggle);

        // The half alpha is deliberate: the hint keeps the red, green and blue it is given but
        // replaces alpha with 1 when shown and 0 when hidden.
        var green = new Color(0f, 1f, 0f, 0.5f);
        board.ShowHelp(green);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), help.Fader.GoToColor);
        board.ShowHelp(green);
        Assert.Equal(new Color(0f, 1f, 0f, 0f), help.Fader.GoToColor);

        // The hint is hidden at this point, so an unlocked call would bring alpha to 1. Staying at
        // 0 proves that the lock stopped it.
        board.LockHelp = true;
        board.ShowHelp(green);
        Assert.Equal(0f, help.Fader.GoToColor.A);
    }

    [Fact]
    public void A_tap_during_the_first_showing_hides_the_hint_and_calls_off_its_switch_off()
    {
        var manager = Room(PuzzleTemplate("One", (Body, 0f, 0f, false)));
        var board = OpenAndSettle(manager, waitReady: false);
        var help = board.PuzzleHelp!;
        Host.Step(30);
        var tap = board.SceneObject.AddComponent<SA_ShowPuzzleHelp>();
        tap.ShowColor = Hint;
        tap.Run(); // shown, so this hides it
        Assert.Equal(0f, help.Fader!.GoToColor.A);
        Assert.True(help.Toggle);
        tap.Run();
        Assert.Equal(1f, help.Fader.GoToColor.A);
        // In all 230 steps have passed since opening, well beyond the 186 after which the
        // untouched hint is off in the test above. If the first timer were still running, alpha
        // would be 0 again.
        Host.Step(200); // the first switch-off would have come by now
        Assert.Equal(1f, help.Fader.GoToColor.A);
    }

    [Fact]
    public void A_wheel_rolls_with_the_board_spins_on_when_it_leaves_and_slows_down()
    {
        var manager = Room(PuzzleTemplate("Wheels", (Wheel, 0f, 0f, true)));
        var board = OpenAndSettle(manager);
        var piece = Pieces(board)[0];
        DropAt(piece, board, 0);
        Assert.True(piece.Attach());
        // With the mover on, the board would be driven towards its own target, and the wheel would
        // roll by more than the distances set by hand below.
        board.Mover!.Enabled = false;
        var wheel = piece.GetComponent<PuzzleWheel>()!;
        var router = board.GetComponent<TriggerForward>()!;
        var floor = On<BoxCollider2D>("Floor");

        // Contacts are fed to the board's TriggerForward and reach the wheel through it, so this
        // also covers the forwarding.
        router.OnTriggerEnter2D(floor);
        Assert.True(wheel.Colliding);
        // A move of 0.01 turns the wheel by 2 degrees, which is 200 degrees for each unit
        // travelled.
        board.Transform.Position += new Vector3(0.01f, 0f, 0f);
        router.OnTriggerStay2D(floor);
        Assert.Equal(-2f, wheel.RotationVelocity, 3); // right is clockwise
        Assert.Equal(-2f, Angle(wheel.Asset!), 2);

        board.Transform.Position += new Vector3(0.01f, 0f, 0f);
        router.OnTriggerExit2D(floor);
        Assert.False(wheel.Colliding);
        Assert.Equal(-2f, wheel.RotationVelocity, 3);
        Assert.Equal(-2f, Angle(wheel.Asset!), 2); // the exit spins without turning now
        // Free of the floor, the wheel turns by its velocity once per step and then loses a tenth
        // of it: the angle goes from -2 to -4, and the velocity from -2 to -1.8.
        Host.Step(1);
        Assert.Equal(-4f, Angle(wheel.Asset!), 2);
        Assert.Equal(-1.8f, wheel.RotationVelocity, 3);

        router.OnTriggerEnter2D(floor);
        // Terminate empties the contact list, while Colliding keeps the value it had from the last
        // enter.
        wheel.Terminate();
        Assert.Empty(wheel.Contacts);
        Assert.True(wheel.Colliding);
    }

    /// <summary>
    /// Euler angles are read as 0 to 360, so a small clockwise turn of -2 comes back as 358. Values
    /// above 180 are shifted down by 360 to restore the sign; 180 itself stays positive.
    /// </summary>
    static float Angle(Transform t)
    {
        float z = t.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void New_boxes_never_repeat_the_last_puzzle_and_the_label_shows_the_puzzle_before_opening()
    {
        var manager = Room(PuzzleTemplate("A", (Body, 0f, 0f, false)), PuzzleTemplate("B", (Body, 0f, 0f, false)), PuzzleTemplate("C", (Body, 0f, 0f, false)));
        Host.Step(1);
        string? last = null;
        // Thirty rounds make luck an unlikely explanation: an even draw from three puzzles that
        // ignored the last one would avoid a repeat 29 times with a chance below one in a hundred
        // thousand.
        for (int i = 0; i < 30; i++)
        {
            var box = manager.CurrentPuzzleBox!;
            var label = box.LabelMeshAnimationSource!.Animation!.Name;
            Assert.NotEqual(last, label);
            Assert.False(box.IsOpen);
            Assert.Same(manager.Layer_Table, box.Layer!.Parent);
            last = label;
            // The old box is removed at once rather than at the end of a step, so it is already
            // gone when the action asks for the next puzzle.
            EngineObject.DestroyImmediate(box.SceneObject);
            manager.SceneObject.AddComponent<SA_GetNewPuzzle>().Run();
            Host.Step(1);
        }
    }
}
