/*
 * Checks how a Mover springs towards its goal and how bounds components correct that goal. Tests
 * of motion step the headless host and look at the transform, while tests of bounds call
 * UpdateMover directly and read GoToPosition, so that no spring motion blurs the result. Within
 * one update the bounds act on the goal first and a GoToTarget, if set, then overwrites it.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils.Tests;

public class MoverTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The object is placed before the Mover is added, so the component starts out at the given
    /// position.
    /// </summary>
    static Mover Make(Vector3 at)
    {
        var go = new SceneObject("prop");
        go.Transform.Position = at;
        return go.AddComponent<Mover>();
    }

    /// <summary>
    /// A frame of 0.1 s must give the same move as one of 0.016 s, which shows that the mover caps
    /// its time step. The last assertion rules out both having stayed at 0.
    /// </summary>
    [Fact]
    public void A_slow_frame_moves_no_further_than_a_frame_of_0_016_s()
    {
        var slow = Make(Vector3.Zero);
        slow.GoToPosition = new Vector3(1f, 0f, 0f);
        Host.DeltaTime = 0.1f;
        Host.Step(1);
        float slowX = slow.Transform.Position.X;
        // The first host ends before the second begins, which is why slowX is copied out above.
        // Dispose runs again after the test, so HeadlessHost has to accept a second call.
        Host.Dispose();
        using var fast = new HeadlessHost(deltaTime: 0.016f);
        var quick = Make(Vector3.Zero);
        quick.GoToPosition = new Vector3(1f, 0f, 0f);
        fast.Step(1);
        Assert.Equal(quick.Transform.Position.X, slowX, 6);
        Assert.True(slowX > 0f);
    }

    /// <summary>
    /// 300 frames give the spring time to settle, so the tolerance of 0.01 judges the resting place
    /// and not the path.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, "a goal at another depth leaves z alone")]
    [InlineData(false, 5f, "without the lock z is pulled too")]
    public void The_z_lock(bool lockZ, float expectedZ, string reason)
    {
        var mover = Make(Vector3.Zero);
        mover.LockZAxis = lockZ;
        mover.GoToPosition = new Vector3(0f, 0f, 5f);
        Host.Step(300);
        Assert.True(MathF.Abs(mover.Transform.Position.Z - expectedZ) < 0.01f, reason);
    }

    /// <summary>
    /// Arrival needs both distance and speed to be at most 0.1. The goal lies 9 deep while the
    /// object is at depth 0, so the first row also shows that depth does not count here.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, true, "both limits included")]
    [InlineData(0f, 0.1001f, false, "too fast however close")]
    [InlineData(0.1001f, 0f, false, "too far")]
    public void At_position(float distance, float speed, bool at, string reason)
    {
        var mover = Make(Vector3.Zero);
        var other = new SceneObject("moved");
        mover.MoveTransform = other.Transform;
        mover.GoToPosition = new Vector3(distance, 0f, 9f);
        mover.Velocity = new Vector3(0f, speed, 0f);
        Assert.True(at == mover.AtPosition, reason);
        other.Transform.Position = new Vector3(50f, 0f, 0f); // the moved object's position is what counts
        Assert.False(mover.AtPosition);
    }

    /// <summary>
    /// The cap's value is not set, so this relies on its default of zero. The exact comparison
    /// allows no drift.
    /// </summary>
    [Fact]
    public void A_speed_cap_of_zero_keeps_the_mover_still()
    {
        var mover = Make(Vector3.Zero);
        mover.UseMaximunVelocity = true;
        mover.GoToPosition = new Vector3(3f, 0f, 0f);
        Host.Step(10);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    /// <summary>
    /// ForcePosition clears the velocity but leaves GoToTarget in place, so the next frame already
    /// pulls the mover from -2 back towards 2.
    /// </summary>
    [Fact]
    public void Forcing_a_position_with_a_go_to_target_jumps_then_springs_back_from_rest()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        var mover = Make(Vector3.Zero);
        mover.GoToTarget = target.Transform;
        mover.ForcePosition(new Vector3(-2f, 0f, 0f));
        Assert.Equal((new Vector3(-2f, 0f, 0f), Vector3.Zero), (mover.Transform.Position, mover.Velocity));
        Host.Step(1);
        Assert.True(mover.Transform.Position.X > -2f);
        Assert.True(Host.StepUntil(() => mover.AtPosition, 300));
        Assert.Equal(2f, mover.Transform.Position.X, 1);
    }

    /// <summary>
    /// Parent and child are both rotated, so a mix-up between world, parent and own axes would send
    /// the mover somewhere other than local (2, 1, 0).
    /// </summary>
    [Fact]
    public void A_rotated_self_space_mover_arrives()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var go = new SceneObject("lid");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var mover = go.AddComponent<Mover>();
        mover.MoveSpace = MoverSpace.Self;
        mover.GoToPosition = new Vector3(2f, 1f, 0f);
        Assert.True(Host.StepUntil(() => mover.AtPosition, 600));
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 0f), go.Transform.LocalPosition) <= 0.1f);
    }

    /// <summary>
    /// The bounds move the goal, not the body. With the line at 1 and a radius of 0.5, a goal of -5
    /// becomes 1 + 0.5 = 1.5 for Down, and a goal of 5 becomes 1 - 0.5 = 0.5 for Up. The collider
    /// is added after the bounds and must still count.
    /// </summary>
    [Theory]
    [InlineData(MoverBoundsDirection.Down, false, -5f, 1f, "no colliders: the goal itself stops at the line")]
    [InlineData(MoverBoundsDirection.Down, true, -5f, 1.5f, "a body of radius 0.5 rests on the line")]
    [InlineData(MoverBoundsDirection.Left, true, -5f, 1.5f, "the same sideways")]
    [InlineData(MoverBoundsDirection.Up, true, 5f, 0.5f, "and from below")]
    public void Line_bounds_keep_the_body_on_its_side(MoverBoundsDirection direction, bool body, float goal, float expected, string reason)
    {
        var mover = Make(Vector3.Zero);
        var bounds = mover.SceneObject.AddComponent<MoverBounds>();
        bounds.BoundDirection = direction;
        bounds.Horizon = 1f;
        if (body)
        {
            var c = mover.SceneObject.AddComponent<CircleCollider2D>();
            c.Radius = 0.5f;
        }
        bool vertical = direction is MoverBoundsDirection.Down or MoverBoundsDirection.Up;
        mover.GoToPosition = vertical ? new Vector3(0f, goal, 0f) : new Vector3(goal, 0f, 0f);
        mover.UpdateMover();
        var g = mover.GoToPosition;
        Assert.True(MathF.Abs((vertical ? g.Y : g.X) - expected) < 1e-5f, reason);
    }

    /// <summary>
    /// With a target set, the goal ends at -5 although the line is at 0, because the target is
    /// copied in last. Without one, the goal keeps -5 while the bounds are disabled and goes to 0
    /// once they are enabled again. The direction is left at its default.
    /// </summary>
    [Fact]
    public void A_go_to_target_is_read_after_the_bounds_and_disabled_bounds_stop_correcting()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0f, -5f, 0f);
        var mover = Make(Vector3.Zero);
        var bounds = mover.SceneObject.AddComponent<MoverBounds>();
        bounds.Horizon = 0f;
        mover.GoToTarget = target.Transform;
        mover.UpdateMover();
        Assert.Equal(-5f, mover.GoToPosition.Y);
        mover.GoToTarget = null;
        mover.GoToPosition = new Vector3(0f, -5f, 0f);
        bounds.Enabled = false;
        mover.UpdateMover();
        Assert.Equal(-5f, mover.GoToPosition.Y);
        bounds.Enabled = true;
        mover.UpdateMover();
        Assert.Equal(0f, mover.GoToPosition.Y);
    }

    /// <summary>
    /// The default bounds act as a circle of radius 1 around the start: a goal of -2 is pulled to
    /// -1, while 2 lies on the free side. The step beforehand lets the bounds start with the mover
    /// at the origin.
    /// </summary>
    [Theory]
    [InlineData(-2f, -1f, "below the start: pulled onto the circle")]
    [InlineData(2f, 2f, "above the start: left alone")]
    public void Radial_bounds(float goalY, float expectedY, string reason)
    {
        var mover = Make(Vector3.Zero);
        mover.SceneObject.AddComponent<MoverRadialBounds>();
        Host.Step(1);
        mover.GoToPosition = new Vector3(0f, goalY, 0f);
        mover.UpdateMover();
        Assert.True(MathF.Abs(mover.GoToPosition.Y - expectedY) < 1e-5f, reason);
    }
}
