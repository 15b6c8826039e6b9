/*
 * Plays the puzzle room from the building's entrance to solved boards, and checks what pieces do
 * when they are placed, misplaced or still in hand. EnterRoom returns the manager, OpenBox taps
 * its current gift and waits for the pieces to settle, and Solve drags them to their anchors; that
 * order matters, because the pieces must be lying still before they are picked up. Input goes
 * through Mouse, which sets the pointer and steps the host, so each gesture also moves the game
 * on. LoosePieces searches the scene afresh on every call and so follows the pieces as they
 * attach.
 */
using System.Numerics;
using Dwellton.Content.Rooms.Puzzles;
using Dwellton.Content.Shell;
using Dwellton.Puppet.Behaviours;
using Dwellton.FSM;
using Engine;
using WendleNavigation;
using WendleTouch;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>The baked puzzle room, entered from the building the way a child gets there, played headless.</summary>
public sealed class PuzzleRoomTests : BakedGame
{

    static SceneController? Current => SceneNavigator.Instance?.CurrentSceneController;

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frames, and
    /// once more for the assertion. The failure text is built on success too, which is why its
    /// lookups put up with a missing body or state machine.
    /// </summary>
    void StepUntil(Func<bool> condition, string what, int maxFrames = 1800)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) m_Host.Step();
        Assert.True(condition(), $"Never reached: {what}; " + string.Join(" | ", EngineObject.FindAll<PuzzlePiece>().Select(p => $"{p.Transform.Position} v={p.GetComponent<Rigidbody2D>()?.Velocity} {p.GetComponentInChildren<Dwellton.FSM.FiniteStateMachine>()?.CurrentState?.Name}")));
    }

    PuzzleManager EnterRoom()
    {
        BuildingEntry.EnterRoom(m_Host, PuzzleRoom.Floor, () => Current is SceneController_Puzzles, "the puzzle room");
        return EngineObject.FindFirst<PuzzleManager>()!;
    }

    /// <summary>The mouse at a scene point, pressed or not, for some frames.</summary>
    void Mouse(Vector3 scene, bool down, int frames = 1)
    {
        // Depth is replaced by 0, so the pixel depends on the point's X and Y alone.
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(scene.X, scene.Y, 0f));
        m_Host.NextInput.MousePosition = new Vector2(p.X, p.Y);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    /// <summary>
    /// The pointer first rests there unpressed for two frames, so the press begins at the target
    /// and not where the last gesture ended.
    /// </summary>
    void Tap(Vector3 at)
    {
        Mouse(at, false, 2);
        Mouse(at, true, 3);
        Mouse(at, false, 2);
    }

    /// <summary>Presses the piece, drags it in small steps to the point and lets go.</summary>
    void Drag(PuzzlePiece piece, Vector3 to, bool release = true)
    {
        // The start is fixed here because the piece moves during the drag. Step 15 of 30 is
        // halfway and step 30 is exactly the target; the 20 held frames after that give the piece
        // time to catch up. With release false the button stays down and the caller has to let go.
        var from = piece.Transform.Position;
        Mouse(from, false, 1);
        Mouse(from, true, 4);
        for (int i = 1; i <= 30; i++) Mouse(Vector3.Lerp(from, to, i / 30f), true, 1);
        Mouse(to, true, 20);
        if (release) Mouse(to, false, 3);
    }

    PuzzlePiece[] LoosePieces(Puzzle board)
        => EngineObject.FindAll<PuzzlePiece>().Where(p => p.Puzzle == board && !p.IsAttached).ToArray();

    Puzzle OpenBox(PuzzleManager manager)
    {
        var box = manager.CurrentPuzzleBox!;
        Tap(box.Transform.Position + new Vector3(0f, 0.7f, 0f));
        StepUntil(() => box.IsOpen, "the box open", 120);
        var board = box.Puzzle!;
        // All is true of an empty list, so IsReady must hold as well. Height and speed are tested
        // together because a falling piece can already be low, and a slow one can still be high
        // up.
        StepUntil(() => board.IsReady && LoosePieces(board).All(p => p.Transform.Position.Y < -2.5f && p.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.05f), "the pieces on the floor", 600);
        return board;
    }

    /// <summary>Drags every loose piece of the board to its place (the first free place of its picture), checking each snaps.</summary>
    void Solve(Puzzle board)
    {
        for (int i = 0; i < board.PieceAnchorCombos.Length; i++)
        {
            var place = board.PieceAnchorCombos[i];
            // Places already filled are skipped, so a partly finished board can be passed in too.
            if (place.Piece != null) continue;
            // Matching goes by picture, so pieces with the same picture can stand in for one
            // another. First throws if no loose piece fits.
            var piece = LoosePieces(board).First(p => place.Anchor.Accepts(p.MeshAnimation));
            Drag(piece, place.Anchor.Transform.Position);
            Assert.True(piece.IsAttached, $"{piece.MeshAnimation!.Name} snapped into place {i}");
            // Being attached isn't enough, as another place might have taken the piece; this ties
            // it to the place aimed at.
            Assert.Same(piece, board.PieceAnchorCombos[i].Piece);
        }
    }

    [Fact]
    public void A_child_opens_gifts_and_fills_boards_and_the_friends_cheer()
    {
        var manager = EnterRoom();
        m_Host.Step(60);
        var firstLabel = manager.CurrentPuzzleBox!.LabelMeshAnimationSource!.Animation!.Name;
        var board = OpenBox(manager);
        var pieces = LoosePieces(board);
        // Every place has its piece, and none starts out attached.
        Assert.Equal(board.PieceAnchorCombos.Length, pieces.Length);
        Assert.All(pieces, p => Assert.InRange(p.Transform.Position.X, PuzzleRoom.Ground.X - 3f, PuzzleRoom.Ground.X + 3f));

        // The friends turn to a piece while it is carried.
        var friends = EngineObject.FindAll<PuzzleBehaviourSwitcher>();
        Assert.Equal(2, friends.Count);
        var carried = pieces[0];
        Drag(carried, carried.Transform.Position + new Vector3(0f, 1.5f, 0f), release: false);
        // Checked while the button is still down, since the drag above was told not to release.
        Assert.Contains(friends, f => f.LookBehaviour?.Target is Dwellton.Puppet.Look.LookTarget t && t.SceneObject == carried.SceneObject);
        Mouse(carried.Transform.Position, false, 3);
        StepUntil(() => carried.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.05f && carried.Transform.Position.Y < -2.5f, "the dropped piece back on the floor", 300);
        Assert.False(carried.IsAttached);

        Solve(board);
        var solved = board.SceneObject.GetComponentInChildren<SF_PuzzleSolved>(true)!;
        m_Host.Step(30);
        // Half a second after the last snap the pieces must still sit on their anchors, compared
        // in X and Y with depth left out.
        foreach (var combo in board.PieceAnchorCombos)
        {
            var place = combo.Anchor.Transform.Position;
            var at = combo.Piece!.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(place.X, place.Y), new Vector2(at.X, at.Y)) < 0.02f, $"{combo.Piece.MeshAnimation!.Name} stays in its place: {at} vs {place}");
        }
        // The solved state must not have begun yet after those 30 frames, but has to begin within
        // the next 60.
        Assert.False(solved.IsActive);
        StepUntil(() => solved.IsActive, "the board solved", 60);
        m_Host.Step(5);
        // One waving friend is enough. The type pattern also rules out a missing wave state, which
        // could otherwise match a missing behaviour.
        Assert.Contains(friends, f => f.WaveReactionState is Component w && ReferenceEquals(f.BehaviourDriver!.Behaviour, w));

        // The board rolls away and the next gift holds another puzzle.
        var firstBox = manager.CurrentPuzzleBox;
        StepUntil(() => !board.Exists(), "the board gone", 600);
        Assert.NotSame(firstBox, manager.CurrentPuzzleBox);
        var secondLabel = manager.CurrentPuzzleBox!.LabelMeshAnimationSource!.Animation!.Name;
        Assert.NotEqual(firstLabel, secondLabel);

        // The second puzzle, with one piece first dropped far from its place.
        var second = OpenBox(manager);
        var stray = LoosePieces(second)[0];
        // A point to the left of and below the board's centre, where the piece must not snap.
        var wrong = second.Transform.Position + new Vector3(-3.5f, -1.5f, 0f);
        Drag(stray, wrong);
        Assert.False(stray.IsAttached);
        StepUntil(() => stray.Transform.Position.Y < -2.5f && stray.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.05f, "the stray piece on the floor", 300);
        Solve(second);
        StepUntil(() => second.Solved, "the second board solved", 120);
        AssertNoErrors();
    }

    [Fact]
    public void Leaving_while_carrying_a_piece_takes_every_room_object_away()
    {
        var manager = EnterRoom();
        m_Host.Step(60);
        var board = OpenBox(manager);
        var piece = LoosePieces(board)[0];
        Drag(piece, piece.Transform.Position + new Vector3(0.5f, 1.5f, 0f), release: false);
        // The exit action is run directly because the mouse button is still holding the piece.
        EngineObject.FindFirst<SA_ExitDwellton>(includeInactive: true)!.Run();
        BuildingEntry.StepUntilLoaded(m_Host, () => BuildingEntry.InBuilding, "the building again");
        // Letting go after the room has closed gives anything still tied to the drag three frames
        // to react before the search for leftovers.
        Mouse(Vector3.Zero, false, 3);
        // Inactive objects are included, so a piece that was merely hidden would fail the test.
        Assert.Empty(EngineObject.FindAll<PuzzlePiece>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<Puzzle>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<PuzzleBox>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<PuzzleManager>(includeInactive: true));
        AssertNoErrors();
    }

    /// <summary>
    /// Drops depth, so that two resting places are compared in the plane the pieces move in.
    /// </summary>
    static Vector2 Flat(PuzzlePiece piece) => new(piece.Transform.Position.X, piece.Transform.Position.Y);

    /// <summary>
    /// Both cases drop the leftmost piece on the roof's place. With 0 the roof is left alone and
    /// must not shift by 0.01; with 8.7 it is also sent sideways, and need only stay in view and
    /// come to rest.
    /// </summary>
    [Theory]
    // The dropped piece falls through the roof lying below it and knocks nothing.
    [InlineData(0f)]
    // The roof knocked off the side at the speed a falling piece gives it: it comes back into the room.
    [InlineData(8.7f)]
    public void A_piece_dropped_on_a_wrong_place_leaves_every_piece_in_the_room(float knock)
    {
        var manager = EnterRoom();
        m_Host.Step(60);
        var board = OpenBox(manager);
        var pieces = LoosePieces(board).OrderBy(p => p.Transform.Position.X).ToArray();
        // Single makes the test depend on a first puzzle with exactly one HouseRoof place.
        var roofPlace = board.PieceAnchorCombos.Select(c => c.Anchor).Single(a => a.PieceAnimation!.Name == "HouseRoof");
        var roof = pieces.Single(p => p.MeshAnimation!.Name == "HouseRoof");
        var lying = Flat(roof);
        var left = pieces[0];
        // The dropped piece has to be a different one, or the roof would be carried instead of
        // fallen on.
        Assert.NotSame(roof, left);

        Drag(left, roofPlace.Transform.Position);
        Assert.False(left.IsAttached);
        if (knock != 0f) roof.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(knock, 0f);
        var camera = Camera.Main!;
        // Looks at the piece's centre and at the horizontal only; 0 and 1 are the left and right
        // edges of the view.
        bool InView(PuzzlePiece p) => camera.WorldToViewportPoint(p.Transform.Position).X is >= 0f and <= 1f;
        // Out of view for a frame at most: a piece is put back on the edge as soon as it is seen out.
        int outFor = 0;
        for (int i = 0; i < 600; i++)
        {
            m_Host.Step();
            // Counts frames in a row with any piece out of view: out, out, in gives 1, 2, 0 and
            // passes, while a third frame out in a row fails.
            outFor = pieces.All(InView) ? 0 : outFor + 1;
            Assert.True(outFor <= 2, $"Frame {i}: " + string.Join(", ", pieces.Select(p => $"{p.MeshAnimation!.Name} at {p.Transform.Position}")));
        }
        if (knock == 0f) Assert.True(Vector2.Distance(lying, Flat(roof)) < 0.01f, $"The roof should lie where it was, {lying}, got {Flat(roof)}.");
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.05f, $"{p.MeshAnimation!.Name} should rest."));
        AssertNoErrors();
    }
}
