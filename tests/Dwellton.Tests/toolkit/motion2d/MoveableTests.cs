/*
 * Tests movement in a tree of moveables and the parts that build on it: docks that pull anchored
 * bodies, affixers that hold a local pose, and a dock that bends with its mesh. A change to a
 * moveable is announced to itself and then to the enabled moveables below it, and the tests record
 * these events as text or counts. Docks and springs of this kind are driven by hand here: a test
 * moves the dock's transform and calls UpdateDock, with no frame step in between.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Motion2D.Tests;

public class MoveableTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    static Moveable Body(string name, Transform? parent = null)
    {
        var go = new SceneObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go.AddComponent<Moveable>();
    }

    [Fact]
    public void Moves_and_accelerations_are_announced_down_the_tree_and_zero_changes_are_silent()
    {
        var calls = new List<string>();
        var root = Body("root");
        // An object without a moveable sits between root and child, so the announcements must pass
        // through it to reach the child.
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(root.Transform, false);
        var child = Body("child", plain.Transform);
        var grandchild = Body("grandchild", child.Transform);
        foreach (var m in new[] { root, child, grandchild })
        {
            m.OnDidMove += (x, d) => calls.Add($"{x.Name} moved {d.X}");
            m.OnDidAccelerate += (x, d) => calls.Add($"{x.Name} sped {d.X}");
        }
        root.Move(new Vector2(1f, 0f));
        Assert.Equal("root moved 1, child moved 1, grandchild moved 1", string.Join(", ", calls));
        // The grandchild moved because its transform hangs below the root; the event merely
        // reports it.
        Assert.Equal(new Vector2(1f, 0f), grandchild.Position);
        calls.Clear();
        // Writing the same velocity is a change of zero, so no listener may hear of it.
        root.Velocity = root.Velocity;
        root.Move(Vector2.Zero);
        Assert.Empty(calls);
        child.Velocity = new Vector2(2f, 0f);
        Assert.Equal("child sped 2, grandchild sped 2", string.Join(", ", calls));
        // The grandchild was told of its ancestor's acceleration, but its own velocity stays as it
        // was.
        Assert.Equal(Vector2.Zero, grandchild.Velocity);

        calls.Clear();
        grandchild.SceneObject.SetActive(false); // disabled children hear nothing
        child.Move(Vector2.One);
        Assert.Equal("child moved 1", string.Join(", ", calls));
    }

    [Fact]
    public void Re_parenting_is_announced_with_the_moved_root()
    {
        var a = Body("a");
        var b = Body("b");
        var c = Body("c", b.Transform);
        var heard = new List<string>();
        c.OnDidMoveInHierarchy += (m, r) => heard.Add($"{m.Name}:{r.Name}");
        // The listener is on c, which keeps its parent. It hears of the change above it and is
        // given b, the object that was actually re-parented.
        b.SetParent(a.Transform);
        Assert.Equal(new[] { "c:b" }, heard);
        Assert.Same(a, b.MoveableParent);
        Assert.Contains(b, a.MoveableChildren);
    }

    (MoveableDock dock, MoveableAnchor anchor, Moveable body) Anchored(float tracking)
    {
        var dock = new SceneObject("dock").AddComponent<MoveableDock>();
        var go = new SceneObject("body");
        // Kept inactive while it is put together, so the anchor already has its dock and tracking
        // when it is first enabled.
        go.SetActive(false);
        var body = go.AddComponent<Moveable>();
        var anchor = go.AddComponent<MoveableAnchor>();
        anchor.Dock = dock;
        anchor.PositionTracking = tracking;
        go.SetActive(true);
        return (dock, anchor, body);
    }

    [Theory]
    [InlineData(0.25f, 3f, 1f, "a quarter of the way per update")]
    [InlineData(1f, 0f, 4f, "all the way")]
    public void Anchors_track_their_dock_point_by_a_fraction(float tracking, float distanceAfter, float speed, string reason)
    {
        var (dock, _, body) = Anchored(tracking);
        dock.Transform.Position = new Vector3(4f, 0f, 0f);
        dock.UpdateDock();
        // The body starts 4 units away. With a tracking of 0.25 it moves 4 × 0.25 = 1 and is 3
        // short; with 1 it arrives.
        Assert.True(MathF.Abs(4f - body.Position.X - distanceAfter) < 1e-5f, reason);
        // The velocity is the distance covered in this update, 1 or 4.
        Assert.Equal(speed, body.Velocity.X, 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 40f)]
    public void Anchors_follow_the_dock_rotation_by_their_tracking(float tracking, float degrees)
    {
        var (dock, anchor, body) = Anchored(1f);
        anchor.RotationTracking = tracking;
        dock.Transform.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        dock.UpdateDock();
        // Wrapped, because an Euler angle may be read back a full turn away from the expected
        // value.
        Assert.Equal(degrees, WendleUtils.MathUtil.WrappedAngle(body.Transform.EulerAngles.Z), 3);
    }

    [Fact]
    public void Writing_a_dock_re_enables_an_anchor_only_if_it_was_enabled_and_the_dock_exists()
    {
        var (dock, anchor, _) = Anchored(1f);
        // Losing its dock disables the anchor. Since it is then off, assigning a dock again does
        // not turn it back on; that takes an explicit enable.
        anchor.Dock = null;
        Assert.False(anchor.Enabled);
        anchor.Dock = dock;
        Assert.False(anchor.Enabled);
        anchor.Enabled = true;
        var other = new SceneObject("other").AddComponent<MoveableDock>();
        // Swapping docks while enabled leaves the anchor on and moves it from the old dock to the
        // new one, so of the two updates below just the second is applied.
        anchor.Dock = other;
        Assert.True(anchor.Enabled);
        int applied = 0;
        anchor.OnDidApplyAnchor += _ => applied++;
        dock.UpdateDock(); // the old dock no longer drives it
        other.UpdateDock();
        Assert.Equal(1, applied);
    }

    [Fact]
    public void An_affixed_object_keeps_its_local_pose_when_its_moveable_moves()
    {
        var body = Body("body");
        var part = new SceneObject("part");
        part.Transform.SetParent(body.Transform, false);
        part.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var affixer = part.AddComponent<MoveableAffixer>();
        affixer.StartAffixing();
        // Disturbs all three coordinates. The next move restores x and y to the values held when
        // affixing started, while the new z of 5 is left alone.
        part.Transform.LocalPosition = new Vector3(9f, 9f, 5f);
        body.Move(Vector2.One);
        Assert.Equal(new Vector3(1f, 2f, 5f), part.Transform.LocalPosition);
        affixer.StopAffixing();
        part.Transform.LocalPosition = Vector3.Zero;
        body.Move(Vector2.One);
        Assert.Equal(Vector3.Zero, part.Transform.LocalPosition);
    }

    [Fact]
    public void A_bendy_dock_turns_a_point_by_bend_times_height()
    {
        var go = new SceneObject("bendy");
        var mesh = go.AddComponent<BendyMesh>();
        var dock = go.AddComponent<BendyDock>();
        mesh.BendAmount = 10f;
        var p = dock.TransformPoint(new Vector2(0f, 2f));
        // Measures the turn away from straight up: an unbent point at (0, 2) lies at 90 degrees,
        // which is subtracted. A bend of 10 times a height of 2 gives 20.
        float angle = MathF.Atan2(p.Y, p.X) * 57.29578f - 90f;
        Assert.Equal(20f, angle, 3);
    }
}
