/*
 * Checks floating, sinking and catching of pieces in a pond. The constructor builds a piece
 * inventory and a pond whose single float pad sits over an underwater socket. Each test then puts
 * pieces into sockets and drives the pond itself, because the pond driver is updated by hand next
 * to the engine's own step. Trash travels from the pad to the underwater socket and back to the
 * inventory, while other pieces stay afloat. The last test adds a float template, from which
 * thrown pieces get floats.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Spots.Water;
using WendleUtils.Depth;

namespace WendlePlayset.Tests.Environment;

public class PondTests : PlaysetTest
{
    readonly PieceManager m_Manager;
    readonly PondDriver m_Pond;
    readonly PondSocketDriver m_Floats;
    readonly Socket m_Pad;
    readonly Socket m_Under;

    public PondTests()
    {
        var root = Make("Pieces");
        m_Manager = root.AddComponent<PieceManager>();
        var inv = Make("Inventory", root);
        // Kept inactive until the three entries have their supply and their piece, so that the
        // inventory is enabled with its contents complete.
        inv.SetActive(false);
        inv.AddComponent<PieceInventory>();
        foreach (var sku in new[] { "core", "peel", "duck" })
        {
            var entry = Make(sku, inv).AddComponent<PieceInventoryEntry>();
            entry.Supply = 2;
            // Only the duck is not trash. The tests rely on this to tell pieces that float on from
            // pieces that sink.
            PieceTests.MakePiece(sku, sku, entry.SceneObject).IsTrashable = sku != "duck";
        }
        inv.SetActive(true);

        var pond = Make("Pond");
        m_Pond = pond.AddComponent<PondDriver>();
        // Water reaches from x -5 to 5, with its surface at y 0.
        m_Pond.Configure(-5f, 5f, 0f);
        var under = Make("Under", pond, 0f, -2f);
        under.AddComponent<Layer>();
        m_Under = under.AddComponent<Socket>();
        var floats = Make("Floats", pond);
        floats.AddComponent<Layer>();
        var pad = Make("Pad", floats);
        pad.AddComponent<Layer>();
        pad.AddComponent<Moveable>();
        m_Pad = pad.AddComponent<Socket>();
        floats.AddComponent<SnappingForce>();
        m_Floats = floats.AddComponent<PondSocketDriver>();
        // Gravity over float stiffness sets the resting depth: 0.1 / 0.2 lowers the pad by 0.5 for
        // each unit of load. The sink delay is in seconds, not frames.
        m_Floats.Configure(mass: 1f, gravity: 0.1f, floatWeightLimit: 0f, floatStiffness: 0.2f, floatDamping: 0.3f, sinkDelay: 0.5f,
            sinkWeightLimit: 0f, sinkDamping: 0.1f, submergedDepth: 1f);
        m_Floats.SubmergedSocket = m_Under;
    }

    Piece Get(string sku) => (Piece)m_Manager.GetPiece(sku)!;

    /// <summary>
    /// One frame is an engine step followed by a pond update. Stepping the host alone is not
    /// enough, which is why the StepUntil conditions below call UpdateDriver too.
    /// </summary>
    void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            m_Pond.UpdateDriver();
        }
    }

    float PadY => m_Pad.GetComponent<Moveable>()!.LocalPosition.Y;

    [Fact]
    public void A_piece_that_is_not_trash_floats_for_ever_even_with_trash_stacked_on_it()
    {
        var duck = Get("duck");
        m_Pad.Attach(duck);
        // The core goes on the duck's own socket, so the pad still holds the duck directly and the
        // trash is only a passenger.
        duck.Socket!.Attach(Get("core"));
        // Trash on its own is under water within 140 frames in the next test (20 + 120), so 240
        // frames would show a wrong sinking as well as let the spring settle.
        Run(240);
        Assert.True(m_Pad.Contains(duck));
        Assert.Empty(m_Floats.SinkingSockets);
        // Resting where buoyancy carries the two pieces' weight: 0.1 x 2 / 0.2 below the line.
        Assert.Equal(-1f, PadY, 2);
    }

    [Fact]
    public void Trash_floats_through_its_delay_then_sinks_drops_under_and_goes_back_to_the_inventory()
    {
        var core = Get("core");
        m_Pad.Attach(core);
        Run(20);
        Assert.True(PadY < 0f);
        Assert.False(m_Floats.IsSinking(m_Pad), "still within the sink delay");
        Assert.True(m_Pad.Contains(core));

        Assert.True(Host.StepUntil(() => { m_Pond.UpdateDriver(); return m_Under.Contains(core); }, 120));
        // Once the piece has dropped, the driver lets go of the pad and the pad is back at the
        // water line, ready for another piece.
        Assert.Null(m_Floats.GetMoveable(m_Pad));
        Assert.Equal(0f, PadY, 5);
        // Taking the core out left a supply of 1 of 2, so 2 means that it has been returned.
        Assert.True(Host.StepUntil(() => { m_Pond.UpdateDriver(); return m_Manager.GetInventorySupply("core") == 2; }, 120));
        Assert.False(core.SceneObject.ActiveInHierarchy && m_Under.Contains(core));
    }

    [Fact]
    public void A_stack_of_trash_sinks_one_piece_at_a_time_keeping_the_first_arrival_time()
    {
        var core = Get("core");
        var peel = Get("peel");
        m_Pad.Attach(core);
        core.Socket!.Attach(peel);
        Run(2);
        // The entry holds the arrival time and exists from the start of the wait, while IsSinking
        // is still false.
        float arrived = m_Floats.SinkingSockets[m_Pad];

        Assert.True(Host.StepUntil(() => { m_Pond.UpdateDriver(); return m_Under.Contains(core); }, 120));
        Assert.True(m_Pad.Contains(peel));
        // The peel moves down to the pad when the core drops, but inherits the core's arrival
        // time. A new time would make every piece of a stack wait out the delay again.
        Assert.Equal(arrived, m_Floats.SinkingSockets[m_Pad]);
        Assert.True(Host.StepUntil(() => { m_Pond.UpdateDriver(); return m_Under.Contains(peel); }, 120));
        Assert.True(Host.StepUntil(() => { m_Pond.UpdateDriver(); return m_Manager.GetInventorySupply("peel") == 2; }, 120));
        Assert.Equal(2, m_Manager.GetInventorySupply("core"));
    }

    [Theory]
    // the water line and both bounds count as in the water
    [InlineData(0f, 0f, true)]
    [InlineData(-5f, -1f, true)]
    [InlineData(5f, -1f, true)]
    [InlineData(5.01f, -1f, false)]
    [InlineData(0f, 0.01f, false)]
    public void Water_is_inclusive_of_its_line_and_bounds(float x, float y, bool inWater)
        => Assert.Equal(inWater, m_Pond.IsInWater(Body("Stone", null, x, y)));

    [Fact]
    public void A_thrown_piece_gets_a_float_of_its_own_where_it_lands_unless_another_socket_caught_it()
    {
        var template = Make("Float template");
        // The template stays inactive because it is only the pattern for floats; the caught piece
        // sits in a clone of it.
        template.SetActive(false);
        template.AddComponent<Layer>();
        var inner = Make("Float", template);
        inner.AddComponent<Layer>();
        inner.AddComponent<Moveable>();
        inner.AddComponent<Socket>();
        m_Floats.SetThrowCatching(template, impartVelocity: true, velocityLimit: 0.2f);

        var hand = Make("Hand", x: 0f, y: 4f);
        hand.AddComponent<Layer>();
        var handSocket = hand.AddComponent<Socket>();
        var air = Make("Air");
        air.AddComponent<Layer>();
        var airSocket = air.AddComponent<Socket>();
        var shelf = Make("Shelf");
        shelf.AddComponent<Layer>();
        var shelfSocket = shelf.AddComponent<Socket>();
        hand.AddComponent<AttachToPond>().Configure(airSocket, m_Pond);

        var duck = Get("duck");
        var body = duck.Moveable!;
        // AttachToPond sits on the hand, so the duck has to pass through the hand's socket before
        // it goes to the air socket.
        handSocket.Attach(duck);
        airSocket.Attach(duck);
        body.Position = new Vector2(2f, 1f);
        Assert.True(airSocket.Contains(duck));
        // The velocity must be set before the move, because the catch happens as the position
        // changes, with no frame stepped in between.
        body.Velocity = new Vector2(0f, -1f);
        body.Position = new Vector2(2f, -0.2f);
        var caught = duck.Socketable!.Socket!;
        Assert.NotSame(airSocket, caught);
        Assert.Equal(2f, caught.Transform.Position.X, 4);
        // The float takes over the duck's fall, cut to the velocity limit: -1 becomes -0.2.
        Assert.Equal(-0.2f, caught.GetComponent<Moveable>()!.Velocity.Y, 4);

        var ball = Get("core");
        handSocket.Attach(ball);
        // The shelf is not the air socket given to AttachToPond, so entering the water must leave
        // this piece where it is.
        shelfSocket.Attach(ball);
        ball.Moveable!.Position = new Vector2(1f, -1f);
        Assert.True(shelfSocket.Contains(ball));

        // Emptied, the float goes a frame later.
        var clone = caught.Transform.Parent!.SceneObject;
        caught.Detach(duck);
        Host.Step(2);
        Assert.False(clone.Exists());
    }
}
