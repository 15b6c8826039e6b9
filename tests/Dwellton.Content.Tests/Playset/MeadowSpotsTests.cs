/*
 * Plays the meadow's trash can, pond and tractor by moving pieces through the Hand socket and
 * letting them go. A release hands the piece to DetacherUtil, and the tests then check which
 * socket took it, straight away or after stepping the host until it arrives. Position and velocity
 * are set while the hand still holds the piece, so they decide where it goes. Pieces that the can
 * or pond consumes are followed by their supply count in the PieceManager.
 */
using System.Numerics;
using Dwellton.Content.Playset;
using Engine;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Spots.Trash;
using WendlePlayset.Spots.Vehicles;
using WendlePlayset.Spots.Water;

namespace Dwellton.Content.Tests.Playset;

/// <summary>The meadow's can, pond and tractor as baked, played through with pieces let go over them.</summary>
public sealed class MeadowSpotsTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;

    public MeadowSpotsTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Problems = new(LogLevel.Warning, m => m.Text.Contains("audio device", StringComparison.Ordinal));
        m_Host.Start(PlaysetMeadow.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    public void Dispose() => m_Host.Dispose();

    static Socket Hand => SceneObject.Find("Hand")!.GetComponent<Socket>()!;

    static PieceManager Manager => PieceManager.Instance!;

    /// <summary>As a finger would: the piece is held just over the socket and let go there.</summary>
    static void LetGoOver(Piece piece, Socket target)
    {
        // The hand has to hold the piece before it can be detached from it. Zero velocity makes
        // this a drop and not a throw.
        Hand.Attach(piece);
        piece.Moveable!.Position = new Vector2(target.Transform.Position.X, target.Transform.Position.Y + 0.35f);
        piece.Moveable.Velocity = Vector2.Zero;
        DetacherUtil.Detach(Hand, piece);
    }

    /// <summary>
    /// Gives false when the frames run out without the condition holding, so callers assert the
    /// result.
    /// </summary>
    bool Until(Func<bool> done, int frames = 600) => m_Host.StepUntil(done, frames);

    [Fact]
    public void The_core_goes_into_the_can_then_into_the_pond_and_back_each_time_while_the_duck_floats_on()
    {
        var can = EngineObject.FindFirst<TrashDriver>()!;
        var core = (Piece)SceneObject.Find("AppleCore")!.GetComponent<Piece>()!;
        string sku = core.SKU!;
        // The core is out in the scene, so its supply is 0; a count of 1 later means it has been
        // put back.
        Assert.Equal(0, Manager.GetInventorySupply(sku));

        LetGoOver(core, can.Socket!);
        Assert.True(can.Socket!.Contains(core));
        float rest = can.StartPosition.Y;
        float lowest = rest;
        Assert.True(Until(() =>
        {
            // The lowest point is recorded inside the polled condition, because the can's dip
            // happens during the wait and could be over by the end of it.
            lowest = MathF.Min(lowest, can.Moveable!.LocalPosition.Y);
            return Manager.GetInventorySupply(sku) == 1;
        }));
        Assert.True(lowest < rest - 0.2f, "the mouth sank with the core");
        Assert.False(core.SceneObject.ActiveInHierarchy);

        var pond = EngineObject.FindFirst<PondSocketDriver>()!;
        var duck = SceneObject.Find("RubberDuck")!.GetComponent<Piece>()!;
        var pads = pond.SnappingForce!.Sockets;
        var freePad = pads.First(p => p.IsEmpty);
        // Taking the core out again brings the supply back down, so the later wait for 1 really
        // waits for the pond to return it.
        var again = (Piece)Manager.GetPiece(sku)!;
        LetGoOver(again, freePad);
        Assert.True(freePad.Contains(again));
        // The core is first seen in the submerged socket and only then awaited in the supply,
        // which proves it went through the water.
        Assert.True(Until(() => pond.SubmergedSocket!.Contains(again)));
        Assert.True(Until(() => Manager.GetInventorySupply(sku) == 1));
        // The duck must still be on one of the pads after the core has sunk beside it.
        Assert.Contains(pads, p => p.Contains(duck));
        m_Problems.AssertNone();
    }

    [Fact]
    public void A_piece_let_go_just_above_the_road_behind_a_free_pad_floats_on_the_pad()
    {
        // A held piece rides on the road when the finger goes lower (and a floored piece snaps nowhere), so held a
        // little above the road is the nearest a finger can bring it to the pads.
        var pond = EngineObject.FindFirst<PondSocketDriver>()!;
        var freePad = pond.SnappingForce!.Sockets.First(p => p.IsEmpty);
        var peel = SceneObject.Find("BananaPeel")!.GetComponent<Piece>()!;
        Hand.Attach(peel);
        // Only the height is chosen by hand; the x is that of the free pad, so the piece is
        // released right in line with it.
        peel.Moveable!.Position = new Vector2(freePad.Transform.Position.X, PlaysetMeadow.RoadY + 0.65f);
        peel.Moveable.Velocity = Vector2.Zero;
        DetacherUtil.Detach(Hand, peel);
        Assert.True(freePad.Contains(peel), $"the peel went to {peel.Socketable!.Socket?.Name}");
        m_Problems.AssertNone();
    }

    /// <summary>
    /// dx is measured from the pond's centre value and height from the road. A piece let go from
    /// the hand gets 0.3 more: the thrown ball with 3.5 and 1.5 starts at PondX + 3.5, RoadY + 1.8.
    /// A rolled one is raised by the ball's radius instead, so that it rests on the road.
    /// </summary>
    [Theory]
    [InlineData("BananaPeel", 0.2f, 1.5f, 0f, 0f, false)] // let go high over the water between the pads
    [InlineData("BananaPeel", -1.1f, 1f, 0f, 0f, false)] // let go near the far bank
    [InlineData("BeachBall", 3.5f, 1.5f, -0.1f, 0.05f, false)] // thrown at the pond from the road beside it
    [InlineData("BeachBall", 2.4f, 0f, -0.08f, 0f, true)] // rolled along the road into it
    public void A_piece_thrown_let_go_or_rolled_over_the_water_falls_into_the_pond(string name, float dx, float height, float vx, float vy, bool rolled)
    {
        var piece = SceneObject.Find(name)!.GetComponent<Piece>()!;
        var at = new Vector2(PlaysetMeadow.PondX + dx, PlaysetMeadow.RoadY + height + (rolled ? 0f : 0.3f));
        if (rolled)
        {
            piece.Moveable!.Position = at + new Vector2(0f, PlaysetMeadow.BallRadius);
            // Snapped to the road before it gets its velocity. The step and the RoadFloor check
            // prove that it began on the road, so reaching the pond is due to the rolling.
            piece.Floorable!.SnapToFloor(SceneObject.Find("RoadGround")!.GetComponent<YardGround>());
            piece.Moveable.Velocity = new Vector2(vx, vy);
            m_Host.Step();
            Assert.Equal("RoadFloor", piece.Socketable!.Socket!.Name);
        }
        else
        {
            Hand.Attach(piece);
            piece.Moveable!.Position = at;
            piece.Moveable.Velocity = new Vector2(vx, vy);
            DetacherUtil.Detach(Hand, piece);
        }

        // Any socket beneath the pond's driver counts, whether a pad or the submerged one.
        Assert.True(Until(() => piece.Socketable!.Socket?.GetComponentInParent<PondDriver>() != null, 300),
            $"the {name} ended in {piece.Socketable!.Socket?.Name} at {piece.Moveable.Position}");
        m_Problems.AssertNone();
    }

    [Fact]
    public void Loading_the_tractor_seats_sits_the_chassis_lower()
    {
        var tractor = EngineObject.FindFirst<VehicleDriver>()!;
        var seats = tractor.SnappingForce!.Sockets;
        var chassis = tractor.Suspension!.Body!;
        // The suspension gets 120 frames to settle before each reading; otherwise the bounce could
        // be taken for the load.
        m_Host.Step(120);
        float withStar = chassis.LocalPosition.Y;

        var duck = SceneObject.Find("RubberDuck")!.GetComponent<Piece>()!;
        // An empty seat is chosen, so the duck adds to the load already aboard and the baseline
        // stays comparable.
        LetGoOver(duck, seats.First(s => s.IsEmpty));
        Assert.Contains(seats, s => s.Contains(duck));
        m_Host.Step(120);
        // Lower is a smaller Y, and the 0.01 margin keeps a tiny leftover sway from passing as the
        // chassis sinking.
        Assert.True(chassis.LocalPosition.Y < withStar - 0.01f, $"{chassis.LocalPosition.Y} is not below {withStar}");
        m_Problems.AssertNone();
    }
}
