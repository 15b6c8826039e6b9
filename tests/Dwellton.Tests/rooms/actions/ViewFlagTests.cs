/*
 * Checks flags that depend on the camera view, on time since a state was entered, on a mover's
 * velocity and on physics contacts. View tests place unit squares around a camera view about 17.8
 * by 10 units; timer tests switch a state object off and on, which counts as leaving and entering
 * it. Movers are disabled where a test writes their velocity, and contact handlers are called by
 * hand, so each flag sees just the input its test gives it.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;
using Clock = Engine.Clock;

namespace Dwellton.FSM.Tests;

public class ViewFlagTests : RoomTest
{
    /// <summary>
    /// One mesh serves all the boxes; each box gets its size from its transform, so the mesh itself
    /// must not be changed by a test.
    /// </summary>
    static readonly Mesh UnitSquare = MakeSquare();

    static Mesh MakeSquare()
    {
        var m = new Mesh("square")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // The bounds are worked out from the vertices, so this has to follow their assignment;
        // without it the box tests would have no proper extent to compare with the view.
        m.RecalculateBounds();
        return m;
    }

    static MeshRenderer Box(string name, float x, float y, float size = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.Transform.LocalScale = new Vector3(size);
        obj.AddComponent<MeshFilter>().SharedMesh = UnitSquare;
        return obj.AddComponent<MeshRenderer>();
    }

    // The view spans x −8.9..8.9 and y −5..5.
    [Theory]
    [InlineData(SF_BoundsOutOfView.DirectionMode.Horizontal, 9.5f, 0f, 0f, true, "wholly right of the view")]
    [InlineData(SF_BoundsOutOfView.DirectionMode.Horizontal, 9.2f, 0f, 0f, false, "straddles the right edge")]
    [InlineData(SF_BoundsOutOfView.DirectionMode.Horizontal, 9.5f, 0f, 1f, false, "tolerance widens it back into view")]
    [InlineData(SF_BoundsOutOfView.DirectionMode.Vertical, 9.5f, 0f, 0f, false, "out sideways is not out vertically")]
    [InlineData(SF_BoundsOutOfView.DirectionMode.Down, 0f, -5.6f, 0f, true, "below the bottom")]
    [InlineData(SF_BoundsOutOfView.DirectionMode.Down, 0f, 5.6f, 0f, false, "above the top is not down")]
    [InlineData(SF_BoundsOutOfView.DirectionMode.HorizontalOrDown, 0f, -5.6f, 0f, true, "down counts")]
    [InlineData(SF_BoundsOutOfView.DirectionMode.Any, 0f, 5.6f, 0f, true, "above counts")]
    public void Bounds_out_of_view_need_the_whole_widened_box_outside(SF_BoundsOutOfView.DirectionMode mode, float x, float y, float tolerance, bool outOfView, string why)
    {
        GameCameraAt();
        var flag = On<SF_BoundsOutOfView>("flag");
        flag.OutOfViewDirection = mode;
        flag.Tolerance = tolerance;
        // The box reaches 0.5 to each side of its centre. At x = 9.5 it starts at 9.0, beyond the
        // edge at 8.9, and at 9.2 it starts at 8.7 and still shows. A tolerance of 1 moves the 9.0
        // edge back to 8.0. At y = -5.6 its top is -5.1, just under the view.
        flag.Targets = new[] { Box("ball", x, y) };
        Assert.True(outOfView == flag.IsActive, why);
    }

    [Fact]
    public void All_mode_skips_destroyed_renderers_and_no_camera_reads_as_out()
    {
        var flag = On<SF_BoundsOutOfView>("flag");
        flag.Targets = new[] { Box("a", 0f, 0f) };
        Assert.True(flag.IsActive); // no game camera yet, and the flag keeps its first search
        flag.Invert = true;
        Assert.False(flag.IsActive);

        GameCameraAt();
        // A new flag is needed here, because the first one would go on using its failed camera
        // search.
        var second = On<SF_BoundsOutOfView>("second");
        var gone = Box("gone", 0f, 0f);
        second.Targets = new[] { gone, Box("out", 12f, 0f) };
        // Both targets must be out in the default mode, and the one at the origin is in view.
        Assert.False(second.IsActive);
        // Immediate destruction makes the renderer dead by the next read, with no frame in
        // between. Only the box at x = 12 is left to judge, and it is out.
        EngineObject.DestroyImmediate(gone.SceneObject);
        Assert.True(second.IsActive);
        second.MultipleMode = SF_BoundsOutOfView.MultipleModes.Any;
        Assert.True(second.IsActive);
    }

    /// <summary>
    /// The tolerance is a share of the view height here: the limit is -5 - 0.5 * 10 = -10, and the
    /// two rows sit 0.1 to either side of it.
    /// </summary>
    [Theory]
    [InlineData(-9.9f, false, "less than half a view height below")]
    [InlineData(-10.1f, true, "more than half a view height below")]
    public void A_point_out_of_view_down_with_tolerance(float y, bool active, string why)
    {
        GameCameraAt();
        var flag = On<SF_OutOfView>("flag");
        flag.Target = On<Transform>("ball", new Vector3(0f, y, 0f));
        flag.OutOfViewDiretion = OutOfViewDirection.Down;
        flag.Tolerance = 0.5f;
        Assert.True(active == flag.IsActive, why);
    }

    [Fact]
    public void Timers_restart_on_entry_and_equal_timeout_bounds_always_wait_that_long()
    {
        var state = new SceneObject("state");
        // The state is switched off before the flags are added, so they are not entered yet and
        // the three frames stepped below must not count towards their time.
        state.SetActive(false);
        var timer = state.AddComponent<SF_Timer>();
        var timeout = state.AddComponent<SF_Timeout>();
        // With equal bounds the random choice can give only 0.5, which makes the frame counts
        // below exact.
        timeout.MinTimeDelay = timeout.MaxTimeDelay = 0.5f;
        var next = state.AddComponent<SF_IsNextFrame>();
        Host.Step(3);
        state.SetActive(true);
        // With its settings left at their defaults, the timer is already true in the frame of
        // entry.
        Assert.True(timer.IsActive);
        Assert.False(next.IsActive);
        Assert.Equal(0.5f, timeout.CurrentRandomDelay);
        Host.Step(1);
        Assert.True(next.IsActive);
        // This makes 29 frames since entry, or 0.483 s, just short of 0.5; two more make 31
        // frames, or 0.517 s.
        Host.Step(28);
        Assert.False(timeout.IsActive);
        Host.Step(2);
        Assert.True(timeout.IsActive);
        // A second entry must start the count again, even though the timeout had already run out.
        state.SetActive(false);
        state.SetActive(true);
        Assert.False(timeout.IsActive);
        Assert.False(next.IsActive);
    }

    [Fact]
    public void A_shake_reads_once_per_swing_from_negative_to_positive_only()
    {
        var mover = On<Mover>("jar");
        mover.GoToPosition = new Vector3(100f, 100f, 0f); // never at its goal
        // A running mover would steer towards its goal and overwrite the velocities written below.
        mover.Enabled = false;
        var flag = mover.SceneObject.AddComponent<SF_Shake>();
        flag.ShakeAxis = ShakeAxis.Horizontal;
        var seen = new List<bool>();
        // Only the third and sixth values turn from negative to positive. Holding 1 does not count
        // again, turning negative does not count, and 0.05 has no negative value before it.
        foreach (var vx in new[] { -1f, -1f, 1f, 1f, -1f, 1f, 0.05f })
        {
            mover.Velocity = new Vector3(vx, 0f, 0f);
            // The flag is read once per frame, after the step, so each velocity is seen in a frame
            // of its own.
            Host.Step();
            seen.Add(flag.IsActive);
        }
        Assert.Equal(new[] { false, false, true, false, false, true, false }, seen);
    }

    [Theory]
    [InlineData(true, 2f, true, 1f, 1.5f, false, false, "min above max: never")]
    [InlineData(true, 2f, true, 1f, 1.5f, true, true, "inverted: always")]
    [InlineData(false, 0f, true, 1f, 1f, false, true, "the upper bound is included")]
    [InlineData(false, 0f, false, 0f, 9f, false, true, "no bounds: passes")]
    public void Speed_bounds(bool above, float min, bool below, float max, float speed, bool invert, bool active, string why)
    {
        var mover = On<Mover>("ball");
        mover.Enabled = false;
        // The 5 in depth must not count: in the row with speed 1 and maximum 1 the full length
        // would be about 5.1 and the flag would fail.
        mover.Velocity = new Vector3(0f, speed, 5f);
        var flag = On<SF_Speed>("flag");
        flag.Mover = mover;
        (flag.MustBeAboveMin, flag.MinSpeed, flag.MustBeBelowMax, flag.MaxSpeed, flag.Invert) = (above, min, below, max, invert);
        Assert.True(active == flag.IsActive, why);
    }

    [Fact]
    public void A_trigger_holds_its_first_accepted_object_until_it_leaves()
    {
        var flag = On<SF_Trigger>("basket");
        var first = On<BoxCollider2D>("bag");
        var second = On<BoxCollider2D>("ball");
        flag.TriggerEnter2D(null, first);
        // The second object is ignored while the first is held; it does not replace it.
        flag.TriggerEnter2D(null, second);
        Assert.Same(first.SceneObject, flag.TriggerAgainstGameObject);
        // The exit of an object that is not the held one must leave the flag as it is.
        flag.TriggerExit2D(null, second);
        Assert.True(flag.IsActive);
        flag.TriggerExit2D(null, first);
        Assert.False(flag.IsActive);
    }

    [Fact]
    public void Contact_enter_lasts_until_the_next_stay_of_any_contact()
    {
        var enter = On<SF_OnCollisionEnter2D>("enter");
        var exit = enter.SceneObject.AddComponent<SF_OnCollisionExit2D>();
        var stay = enter.SceneObject.AddComponent<SF_OnCollisionStay>();
        // Both contacts are null, so the handlers have to work from the fact of the call alone,
        // without looking into the collision.
        var contacts = new Collision2D[] { null!, null! };
        enter.OnCollision2DEnter(contacts[0]);
        stay.OnCollision2DEnter(contacts[0]);
        Assert.True(enter.IsActive && stay.IsActive && !exit.IsActive);
        // Enter and stay calls are not matched by contact: a stay from a different contact still
        // ends the enter flag.
        enter.OnCollision2DStay(contacts[1]);
        Assert.False(enter.IsActive);
        exit.OnCollision2DExit(contacts[0]);
        stay.OnCollision2DExit(contacts[0]);
        Assert.True(exit.IsActive && !stay.IsActive);
        // The exit flag stays set after the contact is gone until the state ends, and Terminate is
        // what clears it.
        exit.Terminate();
        Assert.False(exit.IsActive);
    }
}
