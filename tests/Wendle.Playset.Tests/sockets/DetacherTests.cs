/*
 * Checks when a piece leaves its socket and where it goes: on a grab, a pluck or a release, when a
 * stack grows past its limit, and when an arriving stack reaches a place where it may not go on.
 * The grab tests feed touches through Fingers to a SeatedPiece in m_Seat; once detached, the piece
 * goes where the SocketManager's HandAcceptor sends it, to m_Hand while grabbed and otherwise
 * nowhere. The stack tests use plain Blocks, attach them in code and read the outcome from each
 * block's socket.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendleTouch;
using WendleUtils.Depth;
using Phase = Engine.TouchPhase;

namespace WendlePlayset.Tests;

public class DetacherTests : PlaysetTest
{
    readonly Socket m_Seat;
    readonly Socket m_Hand;

    public DetacherTests()
    {
        // The acceptor gets the test itself and not the hand, because m_Hand is still null here.
        // It reads the field at the time a piece needs a socket.
        Make("Sockets").AddComponent<SocketManager>().AddAcceptor(new HandAcceptor(this));
        m_Seat = Seat("Seat", 0f, 0f);
        m_Hand = Seat("Hand", 0f, 0f);
    }

    static Socket Seat(string name, float x, float y)
    {
        var obj = Make(name, null, x, y);
        obj.AddComponent<Layer>();
        return obj.AddComponent<Socket>();
    }

    /// <summary>Grabbed pieces go to the hand; others stay loose.</summary>
    sealed class HandAcceptor : IPieceAcceptor
    {
        readonly DetacherTests m_Test;
        public HandAcceptor(DetacherTests test) => m_Test = test;
        public int AcceptorPriority => 0;
        public Socket? GetAcceptingSocket(ISocketable piece) => GrabbableUtil.IsGrabbed(piece) ? m_Test.m_Hand : null;
    }

    /// <summary>
    /// Builds a touchable piece at the origin, inactive until complete, and then seats it. The
    /// detacher under test has to be on m_Seat before this call, so that it is there when the piece
    /// arrives. The touch area reaches 0.5 from the middle, so touches starting at x 0 or 0.1 hit
    /// it.
    /// </summary>
    Piece SeatedPiece(string name = "Berry")
    {
        var obj = Make(name);
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        obj.AddComponent<Grabbable>();
        var area = obj.AddComponent<TouchArea>();
        area.Camera = Camera;
        area.Extents = new Vector2(0.5f, 0.5f);
        obj.AddComponent<TouchAreaGrabber>();
        var top = Make($"{name} top", obj, 0f, 1f);
        top.AddComponent<Layer>();
        top.AddComponent<Socket>();
        var piece = obj.AddComponent<Piece>();
        piece.SKU = "berry";
        obj.SetActive(true);
        m_Seat.Attach(piece);
        return piece;
    }

    string Where(Piece piece) => piece.Socketable!.Socket?.Name ?? "loose";

    [Theory]
    // A quick tap leaves the piece seated; holding still past the tap time, or dragging, takes it out.
    [InlineData(DetachOnGrab.DetachMode.TapDeferred, 0f, 5, "Seat")]
    [InlineData(DetachOnGrab.DetachMode.TapDeferred, 0f, 30, "Hand")]
    [InlineData(DetachOnGrab.DetachMode.TapDeferred, 0.3f, 3, "Hand")]
    [InlineData(DetachOnGrab.DetachMode.Immediate, 0f, 1, "Hand")]
    public void Grab_detaches_at_once_or_once_the_grab_is_not_a_tap(DetachOnGrab.DetachMode mode, float drag, int heldFrames, string endsIn)
    {
        var detacher = m_Seat.SceneObject.AddComponent<DetachOnGrab>();
        // Pins the default mode before the row's own mode replaces it.
        Assert.Equal(DetachOnGrab.DetachMode.TapDeferred, detacher.Mode);
        detacher.Mode = mode;
        var piece = SeatedPiece();

        Fingers((0, 0.1f, 0f, Phase.Began));
        // Read right after the first touch frame: by then Immediate has already moved the piece to
        // the hand, while TapDeferred has not yet decided.
        string whenHeld = Where(piece);
        // Frame 0 was the touch above, so a row with 1 held frame skips the loop. With a drag of
        // 0.3 over 3 frames the finger goes from 0.1 to 0.2 and 0.3.
        for (int i = 1; i < heldFrames; i++) Fingers((0, 0.1f + drag * i / heldFrames, 0f, Phase.Moved));
        // Lifting the finger matters for the tap rows alone; the others must have left the seat
        // while it was still down.
        if (endsIn == "Seat") Fingers((0, 0.1f, 0f, Phase.Ended));
        Fingers();

        Assert.Equal(mode == DetachOnGrab.DetachMode.Immediate ? "Hand" : "Seat", whenHeld);
        Assert.Equal(endsIn, endsIn == "Seat" ? Where(piece) : Where(piece));
    }

    [Theory]
    // Distance 0: any pull takes it out on the frame after the grab.
    [InlineData(false, 0f, 0f, 0.2f, 0f, "Hand")]
    [InlineData(false, 0.5f, 0f, 0.3f, 0f, "Seat")]
    [InlineData(false, 0.5f, 0f, 0.6f, 0f, "Hand")]
    // Along a line at 90 degrees: a sideways pull never counts, an upward or downward one does.
    [InlineData(true, 0.2f, 90f, 1.5f, 0f, "Seat")]
    [InlineData(true, 0.2f, 90f, 0f, -0.4f, "Hand")]
    public void A_pluck_takes_the_piece_once_pulled_far_enough(bool directional, float distance, float direction, float pullX, float pullY, string endsIn)
    {
        var pluck = m_Seat.SceneObject.AddComponent<DetachOnPluck>();
        pluck.IsDirectional = directional;
        pluck.Distance = distance;
        pluck.Direction = direction;
        var plucked = new List<string>();
        // Logs the socket the piece was plucked from, which shows both that the event fires just
        // once and that it names the seat and not the hand.
        pluck.OnDetach += (s, p) => plucked.Add(s.Name);
        var piece = SeatedPiece();

        Fingers((0, 0f, 0f, Phase.Began));
        Assert.Equal("Seat", Where(piece));
        // The pull grows in quarters. With a distance of 0.5, a pull of 0.6 goes through 0.15, 0.3
        // and 0.45 and passes the limit on the last step. Along the 90 degree line, (1.5, 0)
        // counts as 0, while (0, -0.4) counts as 0.4 whatever its sign.
        for (int i = 1; i <= 4; i++) Fingers((0, pullX * i / 4f, pullY * i / 4f, Phase.Moved));
        // Holds the full pull for one more frame, so that a detach which comes a frame late is
        // still seen.
        Fingers((0, pullX, pullY, Phase.Moved));

        Assert.Equal(endsIn, Where(piece));
        Assert.Equal(endsIn == "Hand" ? new[] { "Seat" } : Array.Empty<string>(), plucked);
    }

    [Fact]
    public void A_pluck_watch_ends_with_the_finger_and_the_next_grab_starts_a_new_one()
    {
        var pluck = m_Seat.SceneObject.AddComponent<DetachOnPluck>();
        pluck.Distance = 0.5f;
        var piece = SeatedPiece();
        Fingers((0, 0f, 0f, Phase.Began));
        Fingers((0, 0.3f, 0f, Phase.Moved));
        Fingers((0, 0.3f, 0f, Phase.Ended));
        Fingers();
        Assert.Equal("Seat", Where(piece));

        // A new finger starts again from the middle. The watch of the first grab ended at 0.3
        // without a detach, and a pull to 0.7 now passes the 0.5 limit.
        Fingers((1, 0f, 0f, Phase.Began));
        Fingers((1, 0.3f, 0f, Phase.Moved));
        Fingers((1, 0.7f, 0f, Phase.Moved));
        Assert.Equal("Hand", Where(piece));
    }

    [Fact]
    public void Release_re_homes_the_piece()
    {
        m_Hand.SceneObject.AddComponent<DetachOnRelease>();
        var piece = SeatedPiece();
        // Moves the seated piece into the hand in code, since no detacher is on the seat. After
        // the release the piece is no longer grabbed, so HandAcceptor returns null and it ends up
        // loose.
        m_Hand.Attach(piece);
        Fingers((0, 0f, 0f, Phase.Began));
        Fingers((0, 0f, 0f, Phase.Ended));
        Fingers();
        Assert.Equal("loose", Where(piece));
    }

    /// <summary>
    /// A bare stackable piece with no touch parts and no snapper: attaching it does not by itself
    /// line it up, so tests that care about positions set them.
    /// </summary>
    Piece Block(string name)
    {
        var obj = Make(name);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        // The piece comes first: its socket finds its owner when enabled.
        var piece = obj.AddComponent<Piece>();
        piece.SKU = "block";
        var top = Make($"{name} top", obj, 0f, 1f);
        top.SetActive(false);
        top.AddComponent<Layer>();
        top.AddComponent<Socket>();
        top.AddComponent<SocketProximityPoint>();
        top.SetActive(true);
        return piece;
    }

    [Theory]
    [InlineData(1, 2, "Base:A Air:B")]
    [InlineData(3, 3, "Base:A A:B B:C")]
    [InlineData(3, 4, "Base:A A:B B:C Air:D")]
    public void A_stack_keeps_its_limit_and_sends_the_rest_to_the_air(int limit, int dropped, string expected)
    {
        // The pruner is never told about the air socket. The base and the air spot share the yard
        // as parent, which is the link between them in this scene.
        var yard = Make("Yard");
        var air = Make("Air", yard);
        air.AddComponent<Layer>();
        var airSocket = air.AddComponent<Socket>();
        air.AddComponent<WendlePlayset.Spots.Air.AirSpot>();
        var stackBase = Seat("Base", 0f, 0f);
        stackBase.Transform.SetParent(yard.Transform, true);
        var pruner = stackBase.SceneObject.AddComponent<PruneStackSize>();
        pruner.MaxSize = limit;
        var blocks = new List<Piece>();
        for (int i = 0; i < dropped; i++)
        {
            var block = Block(((char)('A' + i)).ToString());
            blocks.Add(block);
            (i == 0 ? stackBase : StackUtil.GetTopSocket(blocks[0]))!.Attach(block);
        }

        // Writes each block as place:name, where the place is the air, the base or the block whose
        // socket holds it. "A:B" means that B stands on A.
        var placed = blocks.Select(b => $"{(b.Socketable!.Socket == airSocket ? "Air" : b.Socketable.Socket == stackBase ? "Base" : b.Socketable.Socket!.Owner is Piece o ? o.Name : "?")}:{b.Name}");
        Assert.Equal(expected, string.Join(" ", placed));
        // The top kept level's socket takes no snaps; lower ones still do.
        var top = blocks[Math.Min(limit, dropped) - 1].Socket!.GetComponent<SocketProximityPoint>()!;
        Assert.False(top.Enabled);
        if (limit > 1) Assert.True(blocks[0].Socket!.GetComponent<SocketProximityPoint>()!.Enabled);

        // Taking the top piece off enables its socket's point again.
        var topPiece = blocks[Math.Min(limit, dropped) - 1];
        // Works on the highest block still in the stack: A for a limit of 1, C for a limit of 3.
        // With 3 blocks and a limit of 3 nothing is sent away, yet C's point is already off,
        // because the stack is full.
        topPiece.Socketable!.Socket!.Detach(topPiece);
        Assert.True(top.Enabled);
    }
    [Theory]
    // Block A (its top socket 1 above it) carries block B; A jumps from (3, 2) onto a base. Above the screen's top
    // (y 5) or behind a bush, A's top socket is cut: B flies back by the jump with A's earlier velocity.
    [InlineData("offscreen", 4.5f, true, "Away")]
    [InlineData("offscreen", 4.5f, false, "loose")]
    [InlineData("offscreen", 3.5f, true, "A top")]
    [InlineData("blocked", 4.5f, true, "Away")]
    [InlineData("blocked", 3.5f, false, "A top")]
    public void An_arriving_stack_is_cut_where_it_may_not_go_on(string pruner, float baseY, bool destination, string bEndsIn)
    {
        Layer.IsLayerRegistrationDisabled = true;
        var yard = Make("Yard");
        yard.AddComponent<Layer>();
        var blockers = yard.AddComponent<SocketBlockerMap>();
        // The bush's collider covers y 5.25 to 5.75 around x 0. A base at 4.5 puts A's top socket
        // at 5.5, inside the bush and above the screen; a base at 3.5 puts it at 4.5, clear of
        // both.
        var bush = Make("Bush", yard, 0f, 5.5f);
        bush.SetActive(false);
        bush.Transform.LocalPosition = new Vector3(0f, 5.5f, -2f);
        bush.AddComponent<Layer>();
        bush.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        bush.AddComponent<SocketBlocker>();
        bush.SetActive(true);
        var stackBase = Seat("Base", 0f, baseY);
        stackBase.Transform.SetParent(yard.Transform, true);
        var away = Seat("Away", -4f, 0f);
        StackArrivalPruner cutter = pruner == "offscreen"
            ? stackBase.SceneObject.AddComponent<PruneOffscreenStack>()
            : stackBase.SceneObject.AddComponent<PruneBlockedStack>();
        if (pruner == "blocked") ((PruneBlockedStack)cutter).StackBase = stackBase;
        // Switched off and on again so that enabling runs once more, now with StackBase set for
        // the blocked case.
        cutter.Enabled = false;
        cutter.Enabled = true;
        if (destination) cutter.Destination = away;
        // Stands in for a snapper: the arriving piece jumps onto the base.
        stackBase.OnContentAdded += (s, p) => p.Moveable!.Position = s.Position;

        var a = Block("A");
        // A at (3, 2) has its top socket at (3, 3), where B is placed. These are the positions
        // from before the jump that a cut B must return to.
        a.Moveable!.Position = new Vector2(3f, 2f);
        var b = Block("B");
        b.Moveable!.Position = a.Socket!.Position;
        a.Socket.Attach(b);
        // Set before the attach, so that the cutter can pass on the velocity A had while arriving.
        a.Moveable.Velocity = new Vector2(0.2f, -0.1f);
        stackBase.Attach(a);

        Assert.Equal("Base", Where(a));
        Assert.Equal(bEndsIn, Where(b));
        // Not cut: B has travelled with A and sits on its socket, one unit above the base.
        if (bEndsIn == "A top")
        {
            MoveableTests.AssertNear(new Vector2(0f, baseY + 1f), b.Moveable!.Position, 1e-4f);
            return;
        }
        // Cut: B is back at its place before the jump and has A's old velocity, whether it went to
        // Away or was left loose for lack of a destination.
        MoveableTests.AssertNear(new Vector2(3f, 3f), b.Moveable!.Position, 1e-4f);
        MoveableTests.AssertNear(new Vector2(0.2f, -0.1f), b.Moveable.Velocity, 1e-4f);
        Assert.Equal(new Vector2(3f, 2f), cutter.PreviousPiecePosition);
    }
}
