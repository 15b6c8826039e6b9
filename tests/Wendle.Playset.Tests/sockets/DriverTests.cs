/*
 * Runs driver passes by hand through SocketManager.UpdateDrivers and checks where the drag, drop
 * and floor drivers leave their pieces and at what velocity. Each test puts a driver on a seat or
 * floor socket, hands it the parts it needs, attaches balls and then calls the pass, so no engine
 * frame is stepped. The expected numbers are per pass: a velocity of 0.1 moves a piece 0.1 units
 * in one call. The later tests cover pieces that leave their socket, or fail, while a pass is
 * walking over them.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Panning;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendleTouch;
using static WendlePlayset.Tests.AcceptorTests;

namespace WendlePlayset.Tests;

public class DriverTests : PlaysetTest
{
    readonly SocketManager m_Manager;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each starts with
    /// its own manager, made before the test adds a driver.
    /// </summary>
    public DriverTests() => m_Manager = Make("Sockets").AddComponent<SocketManager>();

    /// <summary>A confiner keeping items between −reach and +reach at depth 0.</summary>
    Confiner Confiner(float reach)
    {
        var obj = Make("Pan");
        var bounds = obj.AddComponent<PanBounds>();
        var confiner = obj.AddComponent<Confiner>();
        confiner.Bounds = bounds;
        confiner.Camera = Camera;
        // The range ends at the screen's half width less the inset. With a half width of 8.9, a
        // reach of 5 gives an inset of 3.9; a reach of 20 gives −11.1, which widens the range past
        // the screen edges.
        confiner.BoundaryInset = confiner.ScreenExtents.X - reach;
        return confiner;
    }

    static Floorer FloorerOf(FloorSegment floor)
    {
        var floorer = Make("Floorer").AddComponent<Floorer>();
        floorer.Floor = floor;
        return floorer;
    }

    /// <summary>
    /// In the first row the pull is 6.5 − 4.5 = 2, cut to 0.5 by the limit. In the second it is (1,
    /// −3); the floor takes away the −3, so the ball ends at (1, 0.5), still resting on its radius
    /// of 0.5.
    /// </summary>
    [Theory]
    // Held at x 4.5 with the finger 2 further right: the pull stops at the right limit 5.
    [InlineData(4.5f, 2f, 6.5f, 2f, false, 0.5f, 0f, 5f, 2f)]
    // Lying on flat grass, pulled down into it: only the sideways part is kept.
    [InlineData(0f, 0.5f, 1f, -2.5f, true, 1f, 0f, 1f, 0.5f)]
    public void The_dragger_pulls_toward_the_finger_inside_the_range_and_above_the_floor(
        float x, float y, float fingerX, float fingerY, bool floored, float vx, float vy, float endX, float endY)
    {
        var grass = Grass();
        var hand = Seat("Hand");
        var dragger = hand.SceneObject.AddComponent<Dragger>();
        // At stiffness 1 a single pass closes the whole gap to the finger, so the expected
        // velocity is the gap itself once limits are applied.
        dragger.Stiffness = 1f;
        var driver = hand.SceneObject.AddComponent<PieceDragger>();
        driver.Confiner = Confiner(5f);
        driver.Dragger = dragger;
        driver.Floorer = FloorerOf(grass);
        var ball = Ball("Ball", x, y);
        if (floored) ball.Floorable!.SnapToFloor(grass);
        // The finger first lands on the ball's centre, so the grab has no offset. Moving the touch
        // after the attach then gives a pull of exactly the new finger position less the ball's.
        var touch = new Touch { Position = Pixel(x, y) };
        ball.Grabbable!.Grab(Camera, touch);
        hand.Attach(ball);
        touch.Position = Pixel(fingerX, fingerY);

        m_Manager.UpdateDrivers();

        MoveableTests.AssertNear(new Vector2(vx, vy), ball.Moveable!.Velocity, 1e-3f);
        MoveableTests.AssertNear(new Vector2(endX, endY), ball.Moveable.Position, 1e-3f);
    }

    [Fact]
    public void A_dragger_missing_a_part_says_which_every_frame_and_moves_nothing()
    {
        var hand = Seat("Hand");
        var driver = hand.SceneObject.AddComponent<PieceDragger>();
        // Only the dragger is assigned here; the confiner and floorer are not, which is what the
        // driver has to report.
        driver.Dragger = hand.SceneObject.AddComponent<Dragger>();
        var ball = Ball("Ball", 1f, 1f);
        // The ball gets a velocity so that a pass which still moved it would show: x would go from
        // 1 to 1.5.
        ball.Moveable!.Velocity = new Vector2(0.5f, 0f);
        hand.Attach(ball);

        m_Manager.UpdateDrivers();
        m_Manager.UpdateDrivers();

        // Filtering on the driver as context leaves out messages from other objects. Two passes
        // must give two lines, so the message is repeated and not held back after the first.
        var lines = Logged.Where(m => m.Level == LogLevel.Info && ReferenceEquals(m.Context, driver)).Select(m => m.Text).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("Hand", lines[0]);
        MoveableTests.AssertNear(new Vector2(1f, 1f), ball.Moveable.Position, 1e-5f);
    }

    /// <summary>
    /// Gravity comes before the halving: 0.3 − 0.01 = 0.29, halved to 0.145, where halving first
    /// would give 0.14. In the first row the −0.01 of this pass gains another 2 × −0.01, giving
    /// −0.03. The last row is on screen, so gravity alone acts.
    /// </summary>
    [Theory]
    // Off the right of the screen (x 8.9 and beyond): half the sideways speed, and twice gravity more for next frame.
    [InlineData(9.5f, 2f, 0.2f, 0f, 0.1f, -0.03f)]
    // Above the top (y 5) falling: untouched; rising: the climb is halved.
    [InlineData(0f, 6f, 0f, -0.1f, 0f, -0.11f)]
    [InlineData(0f, 6f, 0f, 0.3f, 0f, 0.145f)]
    [InlineData(0f, 2f, 0.2f, 0f, 0.2f, -0.01f)]
    public void Dropped_pieces_fall_and_are_slowed_off_screen(float x, float y, float vx, float vy, float endVx, float endVy)
    {
        var air = Seat("Air");
        var dropper = air.SceneObject.AddComponent<Dropper>();
        dropper.GravityStrength = 0.01f;
        air.SceneObject.AddComponent<TossedPieceDiscarder>().Camera = Camera;
        var driver = air.SceneObject.AddComponent<DroppedPieceDriver>();
        // The reach of 20 keeps the range ends away from a ball at 9.5, so only the off-screen
        // rules can change its speed.
        driver.Confiner = Confiner(20f);
        driver.Dropper = dropper;
        driver.Floorer = FloorerOf(Grass(-4.5f));
        driver.OffscreenFriction = 0.5f;
        driver.OffscreenGravityScale = 2f;
        var ball = Ball("Ball", x, y);
        air.Attach(ball);
        // Set after the attach, so the pass starts from exactly these numbers whatever attaching
        // does to the velocity.
        ball.Moveable!.Velocity = new Vector2(vx, vy);

        m_Manager.UpdateDrivers();

        MoveableTests.AssertNear(new Vector2(endVx, endVy), ball.Moveable.Velocity, 1e-5f);
    }

    [Fact]
    public void Pieces_that_land_during_the_drop_pass_move_to_the_floor_without_upsetting_it()
    {
        var grass = Grass();
        var air = Seat("Air");
        air.SceneObject.AddComponent<AttachToFloor>();
        var dropper = air.SceneObject.AddComponent<Dropper>();
        dropper.GravityStrength = 0.05f;
        var driver = air.SceneObject.AddComponent<DroppedPieceDriver>();
        driver.Confiner = Confiner(10f);
        driver.Dropper = dropper;
        driver.Floorer = FloorerOf(grass);
        // A and B would fall from 0.52 to 0.47, below the resting height of 0.5, so both land and
        // change sockets in the same pass. C comes after them, which shows that their leaving does
        // not make the pass skip a piece.
        var balls = new[] { Ball("A", -1f, 0.52f), Ball("B", 1f, 0.52f), Ball("C", 3f, 3f) };
        foreach (var ball in balls) air.Attach(ball);

        m_Manager.UpdateDrivers();

        Assert.Equal(new[] { "Grass", "Grass", "Air" }, balls.Select(b => b.Socketable!.Socket!.Name));
        MoveableTests.AssertNear(new Vector2(1f, 0.5f), balls[1].Moveable!.Position, 1e-4f);
        // The one still in the air fell one step.
        MoveableTests.AssertNear(new Vector2(3f, 2.95f), balls[2].Moveable!.Position, 1e-4f);
    }

    [Fact]
    public void Floored_pieces_slide_with_friction_and_bounce_off_the_range_ends()
    {
        var grass = Grass();
        var floorSocket = grass.Socket!;
        var driver = floorSocket.SceneObject.AddComponent<FlooredPieceDriver>();
        driver.Confiner = Confiner(4f);
        // Friction leaves half the speed, 0.3 × 0.5 = 0.15, and 3.9 + 0.15 = 4.05 lies beyond the
        // range end at 4, so the bounce happens in the first pass.
        driver.Friction = 0.5f;
        driver.BoundaryBounciness = 1f;
        var ball = Ball("Ball", 3.9f, 0.5f);
        ball.Floorable!.SnapToFloor(grass);
        floorSocket.Attach(ball);
        ball.Moveable!.Velocity = new Vector2(0.3f, 0f);

        m_Manager.UpdateDrivers();

        // 0.3 halved to 0.15 would pass 4: stopped at 4, sent back at full speed, one step back.
        MoveableTests.AssertNear(new Vector2(-0.15f, 0f), ball.Moveable.Velocity, 1e-4f);
        MoveableTests.AssertNear(new Vector2(3.85f, 0.5f), ball.Moveable.Position, 1e-4f);
        // The bounce changes only the sideways motion; the ball must still count as lying on the
        // floor afterwards.
        Assert.True(FloorableUtil.IsFloored(ball));
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("drag")]
    [InlineData("floor")]
    public void A_piece_that_fails_in_a_pass_is_logged_once_and_the_pieces_after_it_still_move(string pass)
    {
        var grass = Grass(-4f);
        // The floor case uses the grass's own socket, because that driver works on the pieces its
        // floor holds; the other cases use a separate seat.
        var seat = pass == "floor" ? grass.Socket! : Seat("Seat");
        PieceDriver driver;
        switch (pass)
        {
            case "drop":
                var dropper = seat.SceneObject.AddComponent<Dropper>();
                dropper.GravityStrength = 0.05f;
                var drop = seat.SceneObject.AddComponent<DroppedPieceDriver>();
                drop.Dropper = dropper;
                drop.Floorer = FloorerOf(grass);
                driver = drop;
                break;
            case "drag":
                var drag = seat.SceneObject.AddComponent<PieceDragger>();
                drag.Dragger = seat.SceneObject.AddComponent<Dragger>();
                drag.Dragger.Stiffness = 1f;
                drag.Floorer = FloorerOf(grass);
                driver = drag;
                break;
            default:
                driver = seat.SceneObject.AddComponent<FlooredPieceDriver>();
                break;
        }
        driver.Confiner = Confiner(10f);
        // Two feet under one piece: its anchor map cannot be built, so every move of it fails.
        var broken = Ball("Broken", -1f, 1f);
        Make("Second foot", broken.SceneObject, 0f, -0.4f).AddComponent<FootAnchor>();
        var good = Ball("Good", 1f, 1f);
        // The broken piece is attached first, so the pass meets its failure before it reaches the
        // good one.
        foreach (var piece in new[] { broken, good })
        {
            if (pass == "drag")
            {
                // The drag case needs a finger on each piece: it grabs at height 1 and then moves
                // up to 2, so the pull is straight up.
                var touch = new Touch { Position = Pixel(piece.Moveable!.Position.X, 1f) };
                piece.Grabbable!.Grab(Camera, touch);
                touch.Position = Pixel(piece.Moveable.Position.X, 2f);
            }
            seat.Attach(piece);
            piece.Moveable!.Velocity = new Vector2(0f, -0.1f);
        }

        // The second pass repeats the failure, which is what shows that it is logged once and not
        // once per pass.
        m_Manager.UpdateDrivers();
        m_Manager.UpdateDrivers();

        Assert.Single(Logged, m => m.Level == LogLevel.Exception && m.Text.Contains("more than one FootAnchor"));
        // Dragging pulls up while the other cases start with a downward velocity, so the check
        // asks only that the height, rounded to three decimals, has changed.
        Assert.NotEqual(1f, good.Moveable!.Position.Y, 3);
    }
}
