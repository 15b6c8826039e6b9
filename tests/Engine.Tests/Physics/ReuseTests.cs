/*
 * Checks that physics objects which are reused or reshaped behave like new ones and allocate
 * nothing. The first class builds one body that has already lived, slept and been switched off,
 * and one made on the spot, then steps both in one world and compares them step by step. The
 * second scales the parent of a trigger at every step and compares the trigger with a throwaway
 * copy built at the same scale. The allocation tests first run the same work unmeasured, because
 * records made on first use would otherwise count.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// Bodies switched off and on keep their solver body, and colliders reshape the fixtures of their last build:
/// either must behave exactly as freshly made ones, and the reuse must make nothing new.
/// </summary>
public class ReuseTests : PhysicsTest
{
    /// <summary>
    /// Builds the whole thrown body in one go. The change comes before the velocities, so both
    /// describe the body in its final type and shape. The used body gets the same order: Apply,
    /// then activation, then velocities.
    /// </summary>
    static SceneObject Thrown(string name, float x, string change)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 3f, 0f);
        var rb = obj.AddComponent<Rigidbody2D>();
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        obj.AddComponent<ContactLog>();
        Apply(obj, change);
        rb.Velocity = new Vector2(1f, 2f);
        rb.AngularVelocity = 90f;
        return obj;
    }

    /// <summary>
    /// Works on a live object or a switched-off one, which lets the same change serve both bodies
    /// of the comparison. A name without a case, such as "none", leaves the object as it is.
    /// </summary>
    static void Apply(SceneObject obj, string change)
    {
        var rb = obj.GetComponent<Rigidbody2D>()!;
        var circle = obj.GetComponent<CircleCollider2D>()!;
        switch (change)
        {
            case "kinematic": rb.BodyType = RigidbodyType2D.Kinematic; break;
            case "radius": circle.Radius = 0.8f; break;
            case "trigger": circle.IsTrigger = true; break;
            case "box":
                // The circle is disabled rather than removed, so the object carries both colliders
                // but only the box takes part.
                circle.Enabled = false;
                obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.6f);
                break;
        }
    }

    /// <summary>
    /// dx is the used body's start minus the fresh one's: -6 - 6 = -12. Fresh at x = 7 therefore
    /// expects used at x = -5. Y, rotation and velocities need no shift because the floor is flat.
    /// </summary>
    static void SameMotion(Rigidbody2D used, Rigidbody2D fresh, float dx)
    {
        Assert.Equal(fresh.Position.X + dx, used.Position.X, 3);
        Assert.Equal(fresh.Position.Y, used.Position.Y, 3);
        Assert.Equal(fresh.Rotation, used.Rotation, 2);
        Assert.Equal(fresh.Velocity.X, used.Velocity.X, 3);
        Assert.Equal(fresh.Velocity.Y, used.Velocity.Y, 3);
        Assert.Equal(fresh.IsAwake(), used.IsAwake());
    }

    [Theory]
    [InlineData("none")]
    [InlineData("kinematic")] // type changed while off
    [InlineData("radius")] // shape changed while off: the kept fixture takes the new size
    [InlineData("trigger")] // solid made a trigger while off
    [InlineData("box")] // another kind of shape: the kept circle is not used for it
    public void A_body_switched_on_again_moves_and_collides_as_a_new_one(string change)
    {
        Floor(width: 40f);
        var used = Thrown("used", -6f, "none");
        Host.Step(90); // lands, rolls and sleeps in its contacts
        used.SetActive(false);
        // These steps run while the object is off, so the solver goes on without it before it
        // returns.
        Host.Step(5);
        // Puts back the pose Thrown gives, since the body has rolled away from it. Any leftover
        // difference would show up in SameMotion.
        used.Transform.Position = new Vector3(-6f, 3f, 0f);
        used.Transform.Rotation = Quaternion.Identity;
        Apply(used, change);
        var rb = used.GetComponent<Rigidbody2D>()!;
        used.SetActive(true);
        rb.Velocity = new Vector2(1f, 2f);
        rb.AngularVelocity = 90f;
        var usedLog = used.GetComponent<ContactLog>()!;
        // Drops the contacts of the first life, so the two logs cover the same 120 steps when they
        // are compared.
        usedLog.Events.Clear();

        // Made with no step since the used body came back, so both enter the solver at the same
        // step. Starting 12 apart and moving alike, they do not touch each other.
        var fresh = Thrown("fresh", 6f, change);
        var freshRb = fresh.GetComponent<Rigidbody2D>()!;
        // Mass and inertia come from the shape, so a kept fixture still holding the old radius of
        // 0.5 instead of 0.8 would already fail here, before any motion.
        Assert.Equal(freshRb.Mass, rb.Mass);
        Assert.Equal(freshRb.Inertia, rb.Inertia, 5);
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            SameMotion(rb, freshRb, -12f);
        }
        Assert.Equal(fresh.GetComponent<ContactLog>()!.Summary(), usedLog.Summary());
        if (change != "kinematic") Assert.NotEmpty(usedLog.Events); // a kinematic body never meets the static floor
    }

    [Fact]
    public void Switching_bodies_and_their_colliders_off_and_on_makes_nothing_new()
    {
        Floor(width: 40f);
        var sparks = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var obj = new SceneObject("spark " + i);
            obj.Transform.Position = new Vector3(i * 2f - 6f, 2f, 0f);
            obj.AddComponent<Rigidbody2D>();
            // i % 3 gives three kinds, two of each: 0 and 3 have a body and no collider, 1 and 4 a
            // solid circle, 2 and 5 a trigger box.
            if (i % 3 == 1) obj.AddComponent<CircleCollider2D>().Radius = 0.2f;
            if (i % 3 == 2) obj.AddComponent<BoxCollider2D>().IsTrigger = true;
            sparks.Add(obj);
        }
        var still = Box<CircleCollider2D>("static", new Vector2(0f, 5f), Vector2.One, null);

        // One full off-and-on round. It must not allocate by itself: the local function is called
        // directly, without a delegate, and foreach over a List uses a struct enumerator.
        void Cycle()
        {
            foreach (var s in sparks) s.SetActive(false);
            still.Enabled = false;
            Host.Step();
            foreach (var s in sparks)
            {
                s.SetActive(true);
                // Only the height is reset, so each spark stays in its own column and every cycle
                // starts from the same layout.
                s.Transform.Position = new Vector3(s.Transform.Position.X, 2f, 0f);
                s.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 1f);
            }
            still.Enabled = true;
            Host.Step(3);
        }

        // Three unmeasured rounds let first-use work finish before the counter is read.
        for (int i = 0; i < 3; i++) Cycle();
        // This counter is a running total for the calling thread and does not fall when garbage is
        // collected, so a difference of 0 means no allocation at all on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three steps at upward speed 1 without gravity would end at 2 + 3 * Dt; gravity keeps the
        // spark below that.
        Assert.True(sparks[1].GetComponent<Rigidbody2D>()!.Position.Y < 2f + 3 * Dt); // falling, so simulated
        // A point query at the collider's centre finds the very same collider, so it is back in
        // the world after its last re-enable. The sparks move near y = 2, well below it.
        Assert.Same(still, Physics2D.OverlapPoint(new Vector2(0f, 5f)));
    }
}

/// <summary>
/// Gravity is off and the visitors are kinematic, so nothing moves except the zone's shape; a pair
/// can begin or end only because the scale changed.
/// </summary>
public class ReshapeTests : PhysicsTest
{
    public ReshapeTests() => Physics2D.Gravity = Vector2.Zero;

    /// <summary>
    /// Adds the collider and then sizes it by its actual type. A shape name that is not listed
    /// falls through to the polygon. The offset makes the scale move the shape's centre as well as
    /// its size.
    /// </summary>
    static Collider2D Trigger(string shape, SceneObject obj)
    {
        Collider2D c = shape switch
        {
            "circle" => obj.AddComponent<CircleCollider2D>(),
            "box" => obj.AddComponent<BoxCollider2D>(),
            "capsule" => obj.AddComponent<CapsuleCollider2D>(),
            _ => obj.AddComponent<PolygonCollider2D>(),
        };
        switch (c)
        {
            case CircleCollider2D circle: circle.Radius = 0.8f; break;
            case BoxCollider2D box: box.Size = new Vector2(1.6f, 1f); break;
            case CapsuleCollider2D cap: cap.Size = new Vector2(0.8f, 2f); break;
            case PolygonCollider2D poly: // a pentagon, wound clockwise
                poly.Points = new[] { new Vector2(0f, 1f), new Vector2(0.9f, 0.3f), new Vector2(0.6f, -0.8f), new Vector2(-0.6f, -0.8f), new Vector2(-0.9f, 0.3f) };
                break;
        }
        c.Offset = new Vector2(0.1f, -0.05f);
        c.IsTrigger = true;
        return c;
    }

    /// <summary>A turned trigger under a parent.</summary>
    static Collider2D Zone(string shape, int layer)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("zone") { Layer = layer };
        obj.Transform.SetParent(parent.Transform, false);
        // The turn of 0.5 radians is what makes an uneven parent scale skew the shape; unturned,
        // the box would only get longer or shorter sides.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        return Trigger(shape, obj);
    }

    /// <summary>
    /// Eight points on a circle of radius 1.2, 45 degrees apart: i = 0 gives (1.2, 0) and i = 2
    /// gives (0, 1.2). The swaying outline passes over some of them, giving both enters and exits.
    /// </summary>
    static readonly Vector2[] s_Visitors = Enumerable.Range(0, 8)
        .Select(i => new Vector2(1.2f * MathF.Cos(i * MathF.PI / 4f), 1.2f * MathF.Sin(i * MathF.PI / 4f))).ToArray();
    const float VisitorRadius = 0.15f;

    /// <summary>The zone with a log, and small visitors round it.</summary>
    static (Collider2D Zone, List<Collider2D> Visitors) Swaying(string shape)
    {
        var zone = Zone(shape, 0);
        zone.SceneObject.AddComponent<ContactLog>();
        var visitors = new List<Collider2D>();
        for (int i = 0; i < s_Visitors.Length; i++)
        {
            var visitor = Box<CircleCollider2D>("visitor " + i, s_Visitors[i], Vector2.One, RigidbodyType2D.Kinematic);
            ((CircleCollider2D)visitor).Radius = VisitorRadius;
            visitors.Add(visitor);
        }
        return (zone, visitors);
    }

    // The parent stretches a turned shape: a skew, so edge directions change, not only lengths.
    static Vector3 ScaleAt(int step) => new(1f + 0.6f * MathF.Sin(step * 0.1f), 1f + 0.4f * MathF.Cos(step * 0.13f), 1f);

    /// <summary>
    /// Scales the parent, not the zone itself. X stays within 0.4 to 1.6 and Y within 0.6 to 1.4,
    /// so the scale never reaches zero or flips sign; step 0 gives (1, 1.4).
    /// </summary>
    static void Sway(Collider2D c, int step) => c.Transform.Parent!.LocalScale = ScaleAt(step);

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("polygon")]
    public void A_trigger_whose_scale_changes_overlaps_as_one_built_new_at_each_scale(string shape)
    {
        var (zone, visitors) = Swaying(shape);
        bool sawIn = false, sawOut = false;
        for (int step = 0; step < 90; step++)
        {
            // The scale must change before the step, because IsTouching below reads the pairs that
            // this step updates.
            Sway(zone, step);
            Host.Step();

            // A new zone of the same shape and placement, on a layer of its own, made from nothing.
            var fresh = Zone(shape, 9);
            Sway(fresh, step);
            var a = zone.Bounds;
            var b = fresh.Bounds;
            Assert.Equal(b.Min.X, a.Min.X, 5);
            Assert.Equal(b.Max.Y, a.Max.Y, 5);
            // Walks a grid of about 60 points a side over the area round the zone, so a wrong edge
            // or corner shows even where no visitor stands.
            for (float px = -1.5f; px <= 1.5f; px += 0.05f)
                for (float py = -1.5f; py <= 1.5f; py += 0.05f)
                {
                    var p = new Vector2(px, py);
                    Assert.Equal(fresh.OverlapPoint(p), zone.OverlapPoint(p));
                }
            for (int i = 0; i < visitors.Count; i++)
            {
                // The mask 1 << 9 lets the query see only the fresh zone, not the swaying one on
                // layer 0. Its answer is the expected value for the contact the solver keeps for
                // the reshaped zone.
                bool inside = Physics2D.OverlapCircle(s_Visitors[i], VisitorRadius, 1 << 9) == fresh;
                Assert.Equal(inside, zone.IsTouching(visitors[i]));
                sawIn |= inside;
                sawOut |= !inside;
            }
            // Removed at once, not at the end of the frame, so the fresh zone is gone before the
            // next step could pair it with the visitors.
            EngineObject.DestroyImmediate(fresh.Transform.Parent!.SceneObject);
        }
        // Guards the comparison above: if every visitor stayed inside, or every one outside, the
        // equalities would hold without testing a change.
        Assert.True(sawIn && sawOut);
        Assert.Contains(zone.GetComponent<ContactLog>()!.Events, e => e.StartsWith("TriggerExit", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("polygon")]
    public void Changing_a_trigger_scale_every_step_allocates_nothing(string shape)
    {
        var (zone, _) = Swaying(shape);
        // The log stores its events as strings, which would count as allocations.
        EngineObject.DestroyImmediate(zone.GetComponent<ContactLog>()!);
        // The second pass repeats the first, so the pair records the first one needed already exist.
        for (int step = 0; step < 60; step++)
        {
            Sway(zone, step);
            Host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 60; step++)
        {
            Sway(zone, step);
            Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
