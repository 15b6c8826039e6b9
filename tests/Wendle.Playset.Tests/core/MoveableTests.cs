/*
 * Checks how a body on a scene object moves, gains velocity, changes parent and passes notices to
 * the bodies below it, and how a force reaches a body through routing and an applier. Each test
 * builds its own small hierarchy with Make and Body, attaches listeners that count or write down
 * what they hear, acts on one body, and then compares both the state and the record. Listeners go
 * on after the setup writes, so the record holds just the notices of the action under test.
 * Results that went through a rotation are compared with AssertNear, as they carry rounding.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Tests;

public class MoveableTests : PlaysetTest
{
    /// <summary>
    /// The limit is on the squared length, so the sign plays no part: 5e-6 and -5e-6 both square to
    /// 2.5e-11 and stay silent, while 2e-5 squares to 4e-10 and is told.
    /// </summary>
    [Theory]
    // Below squared length 1e-10 a delta is zero: the body still moves, nobody is told.
    [InlineData(5e-6f, false)]
    [InlineData(-5e-6f, false)]
    [InlineData(2e-5f, true)]
    [InlineData(0.5f, true)]
    public void A_tiny_move_or_acceleration_changes_the_body_but_raises_nothing(float amount, bool raised)
    {
        var body = Body("Body");
        int moves = 0, accelerations = 0;
        body.OnDidMove += (_, _) => moves++;
        body.OnDidAccelerate += (_, _) => accelerations++;

        body.Move(new Vector2(amount, 0f));
        body.Accelerate(new Vector2(0f, amount));

        // Seven decimals matter here: at four, 5e-6 would round to zero and a body that never
        // moved would pass.
        Assert.Equal(amount, body.Position.X, 7);
        Assert.Equal(amount, body.LocalVelocity.Y, 7);
        Assert.Equal(raised ? 1 : 0, moves);
        Assert.Equal(raised ? 1 : 0, accelerations);
    }

    [Fact]
    public void Writing_the_current_velocity_or_parent_changes_and_raises_nothing()
    {
        var root = Make("Root");
        var body = Body("Body", root);
        body.Velocity = new Vector2(1f, 2f);
        var raised = new List<string>();
        // Attached after the first velocity write, which is a real change and would otherwise be
        // recorded.
        body.OnDidAccelerate += (_, d) => raised.Add($"accelerate {d}");
        body.OnDidMoveInHierarchy += (_, r) => raised.Add($"hierarchy {r.Name}");

        body.Velocity = new Vector2(1f, 2f);
        body.SetParent(root.Transform);

        Assert.Empty(raised);
        Assert.Equal(new Vector2(1f, 2f), body.Velocity);
    }

    [Fact]
    public void Velocity_lives_in_parent_space_and_is_not_converted_on_re_parenting()
    {
        var parent = Make("Turned");
        // A quarter turn about Z carries the parent's local +X onto scene +Y, so local (1, 0) must
        // read as (0, 1) in the scene.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var body = Body("Body", parent);
        var moved = new List<Vector2>();
        body.OnDidMove += (_, d) => moved.Add(d);

        body.LocalVelocity = new Vector2(1f, 0f);
        AssertNear(new Vector2(1f, 0f), body.LocalVelocity);
        AssertNear(new Vector2(0f, 1f), body.Velocity);

        // One call moves the body by one whole velocity. The notice carries the scene-space step
        // (0, 1), not the stored local (1, 0).
        body.ApplyVelocity();
        AssertNear(new Vector2(0f, 1f), body.Position);
        AssertNear(new Vector2(0f, 1f), Assert.Single(moved));

        // To the scene root: the stored local velocity is kept, so the scene velocity turns with the new parent.
        body.SetParent(null);
        AssertNear(new Vector2(1f, 0f), body.Velocity);
        // Position is treated the other way round: the scene position survives the new parent.
        AssertNear(new Vector2(0f, 1f), body.Position);
    }

    [Fact]
    public void Notices_walk_every_enabled_moveable_below_with_the_parents_values()
    {
        var top = Body("Top");
        var a = Body("A", top.SceneObject);
        // Plain carries no body, so B, which hangs below it, has to find Top by looking past it.
        var plain = Make("Plain", top.SceneObject);
        var b = Body("B", plain);
        var c = Body("C", b.SceneObject);
        var off = Body("Off", top.SceneObject);
        // Off gets listeners like the rest, so a notice that wrongly reached it would add an entry
        // and break the comparison.
        off.Enabled = false;
        var heard = new List<string>();
        foreach (var m in new[] { top, a, b, c, off })
        {
            m.OnDidMove += (s, d) => heard.Add($"{s.Name} move {d.X}");
            m.OnDidAccelerate += (s, d) => heard.Add($"{s.Name} accelerate {d.Y}");
            m.OnDidMoveInHierarchy += (s, r) => heard.Add($"{s.Name} hierarchy {r.Name}");
        }

        Assert.Same(top, b.MoveableParent);
        Assert.Same(b, c.MoveableParent);
        Assert.Null(off.MoveableParent);
        Assert.Equal(new[] { a, b }.OrderBy(m => m.Name), top.MoveableChildren.OrderBy(m => m.Name));

        top.Move(new Vector2(2f, 0f));
        top.Accelerate(new Vector2(0f, 3f));
        // The hierarchy notice names the body that was re-parented, so A, B and C all hear "Top",
        // neither their own parent nor Holder.
        top.SetParent(Make("Holder").Transform);

        string[] expected =
        {
            "Top move 2", "A move 2", "B move 2", "C move 2",
            "Top accelerate 3", "A accelerate 3", "B accelerate 3", "C accelerate 3",
            "Top hierarchy Top", "A hierarchy Top", "B hierarchy Top", "C hierarchy Top",
        };
        // The order among siblings is not fixed; within one kind, a parent is told before its children.
        Assert.Equal(expected.OrderBy(s => s), heard.OrderBy(s => s));
        Assert.True(heard.IndexOf("B move 2") < heard.IndexOf("C move 2"));
        // Children are not translated by the notice: they moved with their parent object.
        AssertNear(new Vector2(2f, 0f), c.Position);
    }

    /// <summary>
    /// The two ends of the link are not alike: a disabled body can still be found as a parent, but
    /// a disabled child reports no parent and drops out of its parent's children.
    /// </summary>
    [Fact]
    public void A_disabled_body_on_an_active_object_still_counts_as_the_moveable_parent()
    {
        var holder = Body("Holder");
        holder.Enabled = false;
        var child = Body("Child", holder.SceneObject);

        Assert.Same(holder, child.MoveableParent);
        Assert.Contains(child, holder.MoveableChildren);

        child.Enabled = false;
        Assert.Null(child.MoveableParent);
        // Disabling changes the moveable link only; the transform hierarchy stays as it was.
        Assert.Same(holder.Transform, child.Parent);
        Assert.DoesNotContain(child, holder.MoveableChildren);
    }

    [Fact]
    public void A_listener_that_re_parents_or_disables_a_body_below_mid_walk_skips_nothing_and_throws_nothing()
    {
        var top = Body("Top");
        var children = Enumerable.Range(0, 4).Select(i => Body($"Child{i}", top.SceneObject)).ToArray();
        var told = new List<string>();
        foreach (var child in children) child.OnDidMove += (s, _) => told.Add(s.Name);
        // A body told during the walk changes the set being walked; the walk sees the set as it was.
        children[0].OnDidMove += (_, _) =>
        {
            // After the first move Child1 has no moveable parent, so the later moves return here
            // instead of repeating the changes.
            if (children[1].MoveableParent == null) return;
            children[1].SetParent(null);
            children[2].Enabled = false;
        };

        top.Move(new Vector2(1f, 0f));

        // All four names appear once: Child1 and Child2 are told even if Child0 took them out
        // before their turn.
        Assert.Equal(children.Select(c => c.Name).OrderBy(n => n), told.OrderBy(n => n));
        Assert.Equal(new[] { "Child0", "Child3" }, top.MoveableChildren.Select(c => c.Name).OrderBy(n => n));

        // Once the walk's buffer is warmed up, walks allocate nothing.
        told.Capacity = 1000;
        top.Move(new Vector2(1f, 0f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two children remain, so the loop adds 200 names to the 6 already held. The capacity of
        // 1000 keeps the list from growing, which would count as an allocation. Each step of 0.01
        // is long enough to raise notices.
        for (int i = 0; i < 100; i++) top.Move(new Vector2(0.01f, 0f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The velocity gained is force over mass, 1 / 2 = 0.5. With mass 0 the push is dropped rather
    /// than divided by zero.
    /// </summary>
    [Theory]
    // A force applier needs a body and a positive mass.
    [InlineData(2f, true, 0.5f)]
    [InlineData(0f, true, 0f)]
    [InlineData(2f, false, 0f)]
    public void Force_applier_and_routing_reach_a_body_only_when_they_can(float mass, bool withBody, float expected)
    {
        var body = Body("Body");
        var applier = Make("Applier").AddComponent<MoveableForceApplier>();
        applier.Mass = mass;
        if (withBody) applier.Moveable = body;
        var routing = Make("Routing").AddComponent<ForceRouting>();
        routing.Target = applier;

        routing.ApplyForce(new Vector2(1f, 0f));
        Assert.Equal(expected, body.Velocity.X, 5);

        // A target that does not take pushes, or none, is ignored.
        routing.Target = body;
        routing.ApplyForce(new Vector2(1f, 0f));
        routing.Target = null;
        routing.ApplyForce(new Vector2(1f, 0f));
        Assert.Equal(expected, body.Velocity.X, 5);
    }

    /// <summary>
    /// Compares by distance between the two points, limit included, because a turn by a float π/2
    /// leaves small errors that exact equality would reject.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
