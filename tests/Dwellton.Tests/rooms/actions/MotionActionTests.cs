/*
 * Checks the actions that move, throw, drag and scale room objects against arcs and positions
 * worked out by hand. Most tests build one object, set an action's fields and call Run directly,
 * so a result shows what that run wrote rather than what later frames made of it. Movers are
 * therefore judged by the goal they were given, and bodies by their velocity. The drag and view
 * tests also need the game camera, whose scale turns pixels into units.
 */
using System.Numerics;
using Dwellton.Utils;
using Clock = Engine.Clock;
using Engine;
using WendleTouch;

namespace Dwellton.FSM.Tests;

public class MotionActionTests : RoomTest
{
    const float G = 10f;

    /// <summary>
    /// Rise and fall times are each √(2h/G), and vx is the x distance over their sum. For the level
    /// throw h is 0.5 both ways: 0.316 + 0.316 = 0.632 s, so vx ≈ 6.32 and vy = √10 ≈ 3.16. The
    /// higher target is climbed to 2.5 and dropped on from 0.5, giving 0.707 + 0.316 s. An up force
    /// of 2.5 adds √(2.5/10) = 0.5 s.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float> Throws => new()
    {
        // why, target x, target y, clearance, up force, expected vx, vy
        { "level: rises and falls by the clearance", 4f, 0f, 0.5f, 0f, 4f / (2f * MathF.Sqrt(2f * 0.5f / G)), MathF.Sqrt(2f * G * 0.5f), 0f },
        { "higher: rises by the climb plus the clearance", 3f, 2f, 0.5f, 0f, 3f / (MathF.Sqrt(2f * 2.5f / G) + MathF.Sqrt(2f * 0.5f / G)), MathF.Sqrt(2f * G * 2.5f), 0f },
        { "lower: falls by the clearance plus the drop", -2f, -1.5f, 0.5f, 0f, -2f / (MathF.Sqrt(2f * 0.5f / G) + MathF.Sqrt(2f * 2f / G)), MathF.Sqrt(2f * G * 0.5f), 0f },
        { "up force adds root(u/g) to the flight and u to vy", 2f, 0f, 0.5f, 2.5f, 2f / (0.5f + 2f * MathF.Sqrt(2f * 0.5f / G)), 2.5f + MathF.Sqrt(2f * G * 0.5f), 0f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void Throw_velocity_follows_the_arc(string why, float tx, float ty, float clearance, float u, float vx, float vy, float _)
    {
        var v = SA_ThrowToPosition.ThrowVelocity(Vector2.Zero, new Vector2(tx, ty), clearance, u, G);
        Assert.True(MathF.Abs(v.X - vx) < 1e-4f, $"{why}: vx {v.X} != {vx}");
        Assert.True(MathF.Abs(v.Y - vy) < 1e-4f, $"{why}: vy {v.Y} != {vy}");
    }

    [Fact]
    public void A_throw_with_no_flight_time_keeps_the_velocity_and_warns_once()
    {
        Physics2D.Gravity = new Vector2(0f, -G);
        var body = On<Rigidbody2D>("ball");
        body.Velocity = new Vector2(1f, 2f);
        var action = body.SceneObject.AddComponent<SA_ThrowToPosition>();
        // No clearance and a target at the same height make both rise and fall zero, so dividing
        // by the flight time would give no finite speed.
        action.Clearance = 0f;
        action.Position = new Vector3(3f, 0f, 0f);
        action.Run();
        // The second run is there to show that the warning is not repeated.
        action.Run();
        Assert.Equal(new Vector2(1f, 2f), body.Velocity);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("no flight time", StringComparison.Ordinal));

        // A climb of 1 takes √0.2 ≈ 0.45 s, which makes the division valid again even with no
        // clearance.
        action.Position = new Vector3(3f, 1f, 0f); // a real arc still throws
        action.Run();
        Assert.True(float.IsFinite(body.Velocity.X) && body.Velocity.X > 0f);
    }

    /// <summary>
    /// The edge is the half height of 5 times the aspect ratio 1280/720, about 8.89. A body already
    /// inside the view is still moved, to the left edge.
    /// </summary>
    [Theory]
    [InlineData(12f, 8.888889f, "past the right edge: back to the right edge")]
    [InlineData(-12f, -8.888889f, "past the left edge: back to the left edge")]
    [InlineData(1f, -8.888889f, "inside the view: the left edge")]
    public void Bouncing_back_to_view_puts_the_body_on_an_edge_and_halves_and_turns_its_speed(float x, float edge, string why)
    {
        GameCameraAt();
        var body = On<Rigidbody2D>("ball", new Vector3(x, 2f, 0.5f));
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = new Vector2(4f, 3f);
        body.SceneObject.AddComponent<SA_BounceRigidbody2DBackToView>().Run();
        var p = body.Transform.Position;
        Assert.True(MathF.Abs(p.X - edge) < 1e-3f, why);
        Assert.Equal((2f, 0.5f), (p.Y, p.Z));
        // Only the x speed is turned and halved, 4 to -2; the y speed passes through unchanged.
        Assert.Equal(new Vector2(-2f, 3f), body.Velocity);
    }

    [Fact]
    public void A_drag_follows_its_first_finger_only_and_both_locks_pin_x_and_y()
    {
        var camera = GameCameraAt();
        var mover = On<Mover>("toy", new Vector3(1f, 1f, 2f));
        var area = mover.SceneObject.AddComponent<TouchArea>();
        area.Camera = camera;
        var drag = mover.SceneObject.AddComponent<SA_DragMover>();
        drag.Offset = new Vector3(0f, 0f, -1f);

        var first = TouchAt(1, 0.5f, 0.5f);
        drag.OnTouchDown(area, first);
        // The offset is the toy's position minus the touch, 1 - 0.5 on each axis. Keeping it stops
        // the toy from jumping to the finger when the drag starts.
        AssertNear(new Vector3(0.5f, 0.5f, 0f), drag.TouchOffset);
        var second = TouchAt(2, -3f, -3f);
        drag.OnTouchDown(area, second);
        // Lifting the second finger must not end the drag that the first one holds.
        drag.OnTouchUp(area, second);
        Assert.Same(first, drag.Touch);

        first.Position = Pixel(2f, 3f);
        drag.Run();
        // The touch at (2, 3) plus the offset of 0.5 gives x and y, and z is the toy's 2 plus the
        // drag Offset of -1.
        AssertNear(new Vector3(2.5f, 3.5f, 1f), mover.GoToPosition);
        Assert.Equal(mover.GoToPosition, drag.TouchGoToPosition);

        drag.LockXAxis = drag.LockYAxis = true;
        drag.Run();
        // The toy has not moved, since Run sets only a goal and no frame has passed, so the locked
        // axes stay at 1 while the z offset still applies.
        AssertNear(new Vector3(1f, 1f, 1f), mover.GoToPosition);
        Assert.Equal(Vector3.Zero, drag.OriginalTouchPosition);

        drag.OnTouchExit(area, first);
        Assert.Null(drag.Touch);
    }

    /// <summary>
    /// The scale runs linearly from 1 to 3 as speed goes from 0 to 2, and the fraction is capped:
    /// speed 1 gives 1 + 0.5 × 2 = 2, and speed 5 gives 3 rather than 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "at rest: the small scale")]
    [InlineData(1f, 2f, "half the maximum: half way")]
    [InlineData(5f, 3f, "past the maximum: the large scale")]
    public void Squash_follows_the_body_speed(float speed, float expected, string why)
    {
        var body = On<Rigidbody2D>("ball");
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = new Vector2(0f, speed);
        var squash = body.SceneObject.AddComponent<BounceScale>();
        var action = body.SceneObject.AddComponent<SA_ScaleRelativeToRigidbody2DVelocity>();
        action.BounceScale = squash;
        action.MaximunVelocity = 2f;
        action.Scale_Min = new Vector3(1f);
        action.Scale_Max = new Vector3(3f);
        action.Run();
        Assert.True(MathF.Abs(squash.GoToScale.X - expected) < 1e-5f, why);
    }

    [Fact]
    public void A_flight_to_a_spot_closes_a_tenth_per_sixtieth_of_the_gap_and_arrives_below_a_tenth()
    {
        var spot = On<Transform>("spot", new Vector3(6f, 0f, 9f));
        var star = On<Transform>("star", new Vector3(0f, 0f, 1f));
        var fly = star.SceneObject.AddComponent<SA_FlyToSpot>();
        fly.MoveTransform = star;
        fly.ToSpot = spot;
        var arrived = star.SceneObject.AddComponent<SF_FlyToSpotAtSpot>();
        arrived.SA_FlyToSpot = fly;
        Host.Step(1);
        fly.Run();
        // The first run covers 1 of the 6 units, and z stays at 1 although the spot is at 9.
        AssertNear(new Vector3(1f, 0f, 1f), star.Position);
        int runs = 1;
        // Arrival ignores depth, as the z gap of 8 never closes. Closing a sixth of the gap per
        // run gets below 0.1 on run 23, and a tenth on run 39, both inside the range checked. The
        // cap of 200 keeps a flight that never arrives from hanging the test.
        while (!arrived.IsActive && runs < 200) { fly.Run(); runs++; }
        Assert.InRange(runs, 20, 40);
        Assert.Equal(1f, star.Position.Z);
    }

    [Fact]
    public void Setting_a_mover_point_prefers_the_transform_and_instant_snaps()
    {
        var mover = On<Mover>("mover");
        var marker = On<Transform>("marker", new Vector3(4f, 5f, 6f));
        var action = mover.SceneObject.AddComponent<SA_SetMoverPosition>();
        action.Mover = mover;
        action.Position = new Vector3(-1f, -1f, -1f);
        action.TransformPosition = marker;
        action.Run();
        Assert.Equal(marker.Position, mover.GoToPosition);
        // Without Instant only the goal changes; the object itself stays put.
        Assert.Equal(Vector3.Zero, mover.Transform.Position);

        action.TransformPosition = null;
        action.Instant = true;
        // A leftover velocity would carry the mover off the point it was snapped to, so the snap
        // has to clear it.
        mover.Velocity = Vector3.One;
        action.Run();
        Assert.Equal(new Vector3(-1f, -1f, -1f), mover.Transform.Position);
        Assert.Equal(Vector3.Zero, mover.Velocity);
    }

    [Fact]
    public void Equal_gravity_bounds_always_give_that_scale()
    {
        var body = On<Rigidbody2D>("ball");
        var action = body.SceneObject.AddComponent<SA_SetRigidbodyGravity>();
        action.Min_GravityScale = action.Max_GravityScale = 0.25f;
        for (int i = 0; i < 5; i++) { action.Run(); Assert.Equal(0.25f, body.GravityScale); }
    }

    /// <summary>
    /// Allows a thousandth of a unit for rounding in the conversion between pixels and units.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} != {expected}");
}
