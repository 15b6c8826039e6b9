/*
 * Checks which socket claims a piece that is held, loose or lying on a floor, and what the
 * components attached to an "air" socket do with the pieces in it. Each test starts with a
 * SocketManager from the constructor, then builds sockets with Seat or Grass, adds the behaviour
 * under test with Serving, and puts in a piece made by Ball. The first test asks the manager for a
 * socket; the others attach the ball to the air socket themselves and look at its position, its
 * socket or the recorded pieces.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendleTouch;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

public class AcceptorTests : PlaysetTest
{
    readonly SocketManager m_Manager;

    public AcceptorTests() => m_Manager = Make("Sockets").AddComponent<SocketManager>();

    internal static Socket Seat(string name, SceneObject? parent = null)
    {
        var obj = Make(name, parent);
        obj.AddComponent<Layer>();
        return obj.AddComponent<Socket>();
    }

    static T Serving<T>(Socket socket) where T : Component, new() => socket.SceneObject.AddComponent<T>();

    /// <summary>A piece with a foot half a unit below its middle, a grab state and a floorable.</summary>
    internal static Piece Ball(string name, float x, float y, bool trashable = false)
    {
        var obj = Make(name, null, x, y);
        // Kept inactive until the components, the foot and the piece's own fields are set, so that
        // enabling happens once, on a finished ball.
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        obj.AddComponent<Grabbable>();
        obj.AddComponent<Alignable>();
        obj.AddComponent<Floorable>();
        Make("Foot", obj, 0f, -0.5f).AddComponent<FootAnchor>();
        var piece = obj.AddComponent<Piece>();
        piece.SKU = "ball";
        piece.IsTrashable = trashable;
        obj.SetActive(true);
        return piece;
    }

    /// <summary>
    /// The segment runs between two end bodies at x -5 and 5, and y moves just those ends. The
    /// tests drop their balls at x 0 and 1, between the ends.
    /// </summary>
    internal static FloorSegment Grass(float y = 0f)
    {
        var floorSocket = Seat("Grass");
        var segment = floorSocket.SceneObject.AddComponent<FloorSegment>();
        Body("Left", floorSocket.SceneObject, -5f, y);
        Body("Right", floorSocket.SceneObject, 5f, y);
        return segment;
    }

    [Theory]
    [InlineData("held", "Hand")]
    [InlineData("loose", "Air")]
    [InlineData("floored", "Grass")]
    public void Each_kind_of_place_claims_its_pieces(string state, string expected)
    {
        var hand = Seat("Hand");
        Serving<GrabbedPieceAcceptor>(hand).AcceptorPriority = 10;
        var air = Seat("Air");
        Serving<DroppedPieceAcceptor>(air).AcceptorPriority = 0;
        Make("Floors").AddComponent<FlooredPieceAcceptor>().AcceptorPriority = 5;
        var grass = Grass();
        // The foot is at 0.5 - 0.5 = 0, exactly the height of the grass. The loose case still
        // expects the air, so touching the floor's height is not enough: the ball must have been
        // snapped to the floor.
        var ball = Ball("Ball", 0f, 0.5f);
        if (state == "held") ball.Grabbable!.Grab(Camera, new Touch { Position = Pixel(0f, 0.5f) });
        if (state == "floored") ball.Floorable!.SnapToFloor(grass);

        Assert.Equal(expected, m_Manager.FindAcceptingSocket(ball)?.Name);
        // Asks the air's acceptor directly, to show that it turns a floored ball down itself and
        // does not merely lose to a higher priority.
        if (state == "floored") Assert.Null(air.GetComponent<DroppedPieceAcceptor>()!.GetAcceptingSocket(ball));
    }

    [Theory]
    [InlineData(-0.3f, 0.3f)] // foot below the floor: lifted onto it
    [InlineData(0.3f, 0f)] // on or above: left alone
    public void A_piece_arriving_below_the_floor_starts_on_it(float footHeight, float raised)
    {
        var grass = Grass();
        var floorer = Make("Floorer").AddComponent<Floorer>();
        floorer.Floor = grass;
        var air = Seat("Air");
        Serving<StartAboveFloor>(air).Floorer = floorer;
        // The row gives the foot's height, and the middle is half a unit higher. A foot at -0.3
        // puts the middle at 0.2, and lifting by 0.3 brings it to 0.5 with the foot on the floor.
        // The x must not change.
        var ball = Ball("Ball", 1f, footHeight + 0.5f);

        air.Attach(ball);

        Assert.Equal(footHeight + 0.5f + raised, ball.Moveable!.Position.Y, 4);
        Assert.Equal(1f, ball.Moveable.Position.X, 4);
    }

    [Fact]
    public void A_falling_piece_is_handed_to_the_floor_it_lands_on()
    {
        var grass = Grass();
        var floorer = Make("Floorer").AddComponent<Floorer>();
        floorer.Floor = grass;
        var air = Seat("Air");
        Serving<AttachToFloor>(air);
        var ball = Ball("Ball", 0f, 2f);
        air.Attach(ball);
        var dropper = Make("Dropper").AddComponent<Dropper>();
        dropper.GravityStrength = 0.1f;

        // The foot starts 1.5 above the floor. Each round moves the ball first and then lets the
        // floorer test the new position; the loop ends when the ball leaves the air socket, and
        // the limit of 30 keeps a ball that never lands from looping forever.
        for (int i = 0; i < 30 && ball.Socketable!.Socket == air; i++)
        {
            dropper.ApplyDropper(ball);
            floorer.ApplyFloorer(ball);
        }

        Assert.Same(grass.Socket, ball.Socketable!.Socket);
        Assert.Equal(0f, ball.Alignable!.GetAnchor<FootAnchor>()!.Position.Y, 4);
    }

    [Theory]
    [InlineData(true, 12f, true)]
    [InlineData(false, 12f, false)]
    [InlineData(true, 0f, false)]
    public void The_discarder_records_trashable_pieces_off_the_sides_and_never_discards(bool trashable, float x, bool recorded)
    {
        var air = Seat("Air");
        var discarder = Serving<TossedPieceDiscarder>(air);
        discarder.Camera = Camera;
        discarder.ScreenRectPadding = 0.5f;
        var ball = Ball("Ball", x, 0f, trashable);
        air.Attach(ball);

        Assert.False(discarder.ApplyDiscarder(ball));
        Assert.Equal(recorded, discarder.CheckedPieces.Contains(ball));
        // The view is 5 units high to each side of the middle, so at 16:9 its half width is about
        // 8.889. With the padding of 0.5 the left edge lies at about -9.389, and a ball at x 12 is
        // well past the right one.
        Assert.Equal(-5f * 16f / 9f - 0.5f, discarder.ScreenRect.XMin, 3);
        air.Detach(ball);
        // Leaving the socket must also drop the record, or the discarder would hold on to a piece
        // it no longer looks after.
        Assert.Empty(discarder.CheckedPieces);
    }
}
