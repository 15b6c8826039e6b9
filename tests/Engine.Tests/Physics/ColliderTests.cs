/*
 * Tests how 2D colliders get their shape, owning body, layer filter and material, and that later
 * changes to these reach the physics world. Make builds a shape by name for the point and
 * placement tests, while the others mostly use Ball, Box and Floor from PhysicsTest. xUnit creates
 * the class anew for each test, so the constructor switches the static gravity off every time, and
 * tests that need weight set it to -10 themselves. Several tests first let a body settle or fall
 * asleep, because a change must also reach bodies that nothing else would disturb.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ColliderTests : PhysicsTest
{
    public ColliderTests() => Physics2D.Gravity = Vector2.Zero;

    /// <summary>
    /// An unknown name throws, so a mistyped row fails instead of quietly testing another shape.
    /// </summary>
    static Collider2D Make(string shape, SceneObject obj)
    {
        switch (shape)
        {
            case "box":
                var box = obj.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(2f, 1f);
                return box;
            case "circle":
                return obj.AddComponent<CircleCollider2D>();
            case "capsule":
                var cap = obj.AddComponent<CapsuleCollider2D>();
                cap.Size = new Vector2(1f, 3f);
                return cap;
            case "polygon": // an L: the notch at the top right is outside
                var poly = obj.AddComponent<PolygonCollider2D>();
                poly.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
                return poly;
            default:
                throw new ArgumentException(shape);
        }
    }

    [Theory]
    [InlineData("box", 0.9f, 0.4f, true)]
    [InlineData("box", 1.1f, 0f, false)]
    [InlineData("box", 0f, 0.6f, false)]
    [InlineData("circle", 0.3f, 0.3f, true)]
    [InlineData("circle", 0.4f, 0.4f, false)]
    [InlineData("capsule", 0f, 1.45f, true)]
    [InlineData("capsule", 0.45f, 1.45f, false)] // the rounded corner
    [InlineData("capsule", 0.45f, 0f, true)]
    [InlineData("polygon", 0.5f, 1.5f, true)]
    [InlineData("polygon", 1.5f, 0.5f, true)]
    [InlineData("polygon", 1.5f, 1.5f, false)]
    public void Overlap_point_follows_each_shape(string shape, float x, float y, bool inside)
    {
        var c = Make(shape, new SceneObject(shape));
        // The circle's points lie 0.42 and 0.57 from its centre, so its edge must fall between
        // them. The capsule's upper cap has radius 0.5 around (0, 1): the point (0.45, 1.45) is
        // 0.64 away and so outside, though a 1 by 3 box would hold it.
        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
        // The scene query gives null where it finds nothing, so the comparison is false for points
        // outside.
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) == c);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("capsule")]
    [InlineData("polygon")]
    public void Placement_offset_rotation_and_scale_reach_the_shape_and_changes_rebuild_it(string shape)
    {
        var obj = new SceneObject(shape);
        var c = Make(shape, obj);
        // Bounds taken before anything is placed are the reference for every expected value below.
        var before = c.Bounds;
        c.Offset = new Vector2(1f, 0f);
        obj.Transform.Position = new Vector3(10f, 5f, 3f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        obj.Transform.EulerAngles = new Vector3(0f, 0f, 90f);

        // Local point p maps to (10, 5) + rot90(2 * (p + offset)).
        var b = c.Bounds;
        Assert.Equal(3f, b.Center.Z);
        // A quarter turn swaps width and height and the scale doubles both, so the 2 by 1 box
        // becomes 2 wide and 4 high.
        Assert.Equal(before.Size.Y * 2f, b.Size.X, 3);
        Assert.Equal(before.Size.X * 2f, b.Size.Y, 3);
        // The offset is added before scale and turn, so it is doubled and rotated too. For the box
        // the local centre (1, 0) becomes (2, 0), then (0, 2), and ends at (10, 7).
        var localCenter = new Vector2(before.Center.X + 1f, before.Center.Y) * 2f;
        Assert.Equal(10f - localCenter.Y, b.Center.X, 3);
        Assert.Equal(5f + localCenter.X, b.Center.Y, 3);
        // The polygon is excused because the centre of the L's bounds, (1, 1) in its own points,
        // is the inner corner of the notch and lies on the outline.
        Assert.True(c.OverlapPoint(new Vector2(b.Center.X, b.Center.Y)) || shape == "polygon");
    }

    [Fact]
    public void Bounds_of_a_rotated_box_leave_out_the_solver_skin()
    {
        var obj = new SceneObject("box");
        obj.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        var box = obj.AddComponent<BoxCollider2D>();
        float d = MathF.Sqrt(2f);
        // A unit square turned by 45 degrees spans its diagonal, about 1.4142. Four decimals are
        // tight enough to reveal a margin added for the solver.
        Assert.Equal(d, box.Bounds.Size.X, 4);
        Assert.Equal(d, box.Bounds.Size.Y, 4);

        box.Enabled = false;
        // A disabled collider has no extent and contains no point.
        Assert.Equal(Vector3.Zero, box.Bounds.Size);
        Assert.False(box.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_collider_attaches_to_the_nearest_body_above_and_moves_to_another_when_re_parented()
    {
        var a = Ball("a", new Vector2(-5f, 0f));
        var b = Ball("b", new Vector2(5f, 0f));
        var child = new SceneObject("child");
        child.Transform.SetParent(a.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var box = child.AddComponent<BoxCollider2D>();
        Assert.Same(a, box.AttachedRigidbody);
        // The two are the ball's own circle and the child's box.
        Assert.Equal(2, a.AttachedColliderCount);

        child.Transform.SetParent(b.Transform, false);
        Assert.Same(b, box.AttachedRigidbody);
        // Both counts are checked, since a collider attached to the new body but not taken off the
        // old one would belong to two.
        Assert.Equal(1, a.AttachedColliderCount);
        Assert.Equal(2, b.AttachedColliderCount);

        b.Velocity = new Vector2(0f, 6f);
        Host.Step(10);
        Assert.Equal(5f, box.Bounds.Center.X, 3);
        // Six units a second for ten steps raise the body by 1, and the child sits 2 above it.
        Assert.Equal(2f + 1f, box.Bounds.Center.Y, 2);
        Assert.Equal(-5f, a.Position.X, 4);

        // Moving the child within its body reshapes the body.
        child.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        // The body is at x = 5 and the child's new local x is 1. The bounds follow without a step.
        Assert.Equal(6f, box.Bounds.Center.X, 3);

        child.Transform.SetParent(null);
        Assert.Null(box.AttachedRigidbody);
        b.Velocity = new Vector2(0f, 6f);
        // The height is read after the child is freed, so the test needs only that b, still
        // moving, no longer carries it.
        var y = box.Bounds.Center.Y;
        Host.Step(10);
        Assert.Equal(y, box.Bounds.Center.Y, 4);
    }

    [Fact]
    public void Adding_or_removing_a_body_moves_the_colliders_below_it()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var box = child.AddComponent<BoxCollider2D>();
        Assert.Null(box.AttachedRigidbody);

        // The child's collider existed before this body and must be taken over from having none.
        var rb = parent.AddComponent<Rigidbody2D>();
        Assert.Same(rb, box.AttachedRigidbody);
        rb.Velocity = new Vector2(3f, 0f);
        Host.Step(20);
        // Three units a second for 20 steps is 1 unit, which the box can cover only by riding on
        // its parent's body.
        Assert.Equal(1f, box.Bounds.Center.X, 2);

        // DestroyImmediate takes effect at once, so the detachment can be checked on the next
        // line. The collider must then stay where the body left it.
        EngineObject.DestroyImmediate(rb);
        Assert.Null(box.AttachedRigidbody);
        Host.Step(5);
        Assert.Equal(1f, box.Bounds.Center.X, 2);
    }

    [Fact]
    public void Child_colliders_give_a_body_its_shape_and_solid_children_collide_for_it()
    {
        Physics2D.Gravity = new Vector2(0f, -10f);
        Floor();
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0f, 3f, 0f);
        body.AddComponent<Rigidbody2D>();
        var foot = new SceneObject("foot");
        foot.Transform.SetParent(body.Transform, false);
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        foot.AddComponent<CircleCollider2D>().Radius = 0.25f;
        // The log sits on the body's object while the collider is on the child, so contacts of
        // child colliders must be reported to the body.
        var log = body.AddComponent<ContactLog>();
        Host.Step(120);
        // The foot's centre rests one radius, 0.25, above the floor and the body is 1 higher, so
        // it settles near 1.25.
        Assert.InRange(body.Transform.Position.Y, 1.2f, 1.3f);
        Assert.StartsWith("CollisionEnter:floor", log.Summary());
    }

    [Fact]
    public void Ignored_layer_pairs_never_touch_and_a_change_takes_effect_on_resting_bodies()
    {
        Physics2D.Gravity = new Vector2(0f, -10f);
        var floor = Floor();
        floor.Layer = 9;
        var ball = Ball("ball", new Vector2(0f, 0.5f));
        ball.SceneObject.Layer = 8;
        var log = ball.SceneObject.AddComponent<ContactLog>();
        // The ball must be asleep on the floor first, so the new rule has to wake it and end a
        // contact that already exists.
        Assert.True(Host.StepUntil(ball.IsSleeping, 240));
        Assert.Equal(0.5f, ball.Position.Y, 1);

        Physics2D.IgnoreLayerCollision(8, 9);
        Host.Step(60);
        Assert.True(ball.Position.Y < -1f, $"ball at {ball.Position}");
        // Ending the contact through the layer rule must still report an exit.
        Assert.Equal("CollisionEnter:floor, CollisionStay:floor, CollisionExit:floor", log.Sequence());

        // A body made after the change must fall through too, so the rule cannot apply only to
        // contacts that existed at the time.
        var other = Ball("other", new Vector2(3f, 0.5f));
        other.SceneObject.Layer = 8;
        Host.Step(60);
        Assert.True(other.Position.Y < -1f);
    }

    [Fact]
    public void Changing_an_objects_layer_refilters_its_colliders()
    {
        Physics2D.Gravity = new Vector2(0f, -10f);
        // The pair is ignored from the start, but the ball joins layer 8 only after it has fallen
        // asleep, so its own layer is all that changes beneath it.
        Physics2D.IgnoreLayerCollision(8, 0);
        Floor();
        var ball = Ball("ball", new Vector2(0f, 0.5f));
        Assert.True(Host.StepUntil(ball.IsSleeping, 240));
        ball.SceneObject.Layer = 8;
        Host.Step(60);
        Assert.True(ball.Position.Y < -1f);
    }

    [Fact]
    public void Bounciness_comes_from_the_colliders_material_else_its_bodys()
    {
        Physics2D.Gravity = new Vector2(0f, -10f);
        var floor = Floor().GetComponent<BoxCollider2D>()!;
        var ball = Ball("ball", new Vector2(0f, 3f));
        var bouncy = new PhysicsMaterial2D("bouncy") { Bounciness = 1f, Friction = 0f };
        ball.SharedMaterial = bouncy;
        // The collider has no material of its own, so it reports the one set on the body. The
        // floor has neither and reports the default friction of 0.4.
        Assert.Equal(1f, ball.SceneObject.GetComponent<CircleCollider2D>()!.Bounciness);
        Assert.Equal(0.4f, floor.Friction);

        float peak = 0f;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            Host.Step();
            // Upward speed first appears after the bounce. Without this flag the starting height
            // of 3 would count as the peak.
            if (ball.Velocity.Y > 0f) landed = true;
            if (landed) peak = MathF.Max(peak, ball.Position.Y);
        }
        Assert.True(peak > 2.5f, $"bounced to {peak}");

        // The material is edited in place and not assigned again, so the colliders that use it
        // must notice.
        bouncy.Bounciness = 0f;
        Host.Step(200);
        Assert.Equal(0.5f, ball.Position.Y, 1);
    }

    [Fact]
    public void An_edge_line_holds_a_crate_in_its_valley_and_has_no_inside()
    {
        Physics2D.Gravity = new Vector2(0f, -10f);
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-5f, 1f), new Vector2(0f, 0f), new Vector2(5f, 1f) };
        var crate = Box<CircleCollider2D>("crate", new Vector2(2f, 3f), Vector2.One, RigidbodyType2D.Dynamic).SceneObject.GetComponent<Rigidbody2D>()!;
        // Drag takes the swing out of the roll, so the body is at rest near the bottom after 400
        // steps. A circle of radius 0.5 touching both slopes of 1 in 5 has its centre at about
        // 0.51.
        crate.Drag = 1f;
        crate.AngularDrag = 5f;
        Host.Step(400);
        Assert.InRange(crate.Position.X, -0.3f, 0.3f);
        Assert.InRange(crate.Position.Y, 0.4f, 0.7f);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, -0.5f)));
        // The line is at y = 0.6 above this point, so the point lies beneath the ground line,
        // which encloses nothing.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3f, 0.3f)));
    }

    [Theory]
    [InlineData("material edited")]
    [InlineData("material replaced")]
    [InlineData("body material replaced")]
    public void A_friction_change_reaches_a_floor_that_never_moves(string change)
    {
        Physics2D.Gravity = new Vector2(0f, -10f);
        var floor = Floor("floor", 0f, 60f).GetComponent<BoxCollider2D>()!;
        var ice = new PhysicsMaterial2D("ice") { Friction = 0f };
        var box = Box<BoxCollider2D>("box", new Vector2(-20f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.SceneObject.GetComponent<Rigidbody2D>()!;
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation; // slides, never tips
        if (change == "body material replaced")
        {
            // The floor is a static body whose colliders take its material.
            floor.SceneObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            floor.SceneObject.GetComponent<Rigidbody2D>()!.SharedMaterial = ice;
        }
        else floor.SharedMaterial = ice;
        // The box itself grips fully, so it can slide only if the floor's zero friction reaches
        // their contact.
        box.SharedMaterial = new PhysicsMaterial2D("grip") { Friction = 1f };
        // Ten steps let the contact form before the box is pushed.
        Host.Step(10);
        rb.Velocity = new Vector2(6f, 0f);
        Host.Step(30);
        Assert.True(rb.Velocity.X > 5.5f, $"on ice {rb.Velocity}");

        var rough = new PhysicsMaterial2D("rough") { Friction = 1f };
        switch (change)
        {
            // Each change comes while the box is sliding, so the existing contact has to take up
            // the new friction although the floor never moves.
            case "material edited": ice.Friction = 1f; break;
            case "material replaced": floor.SharedMaterial = rough; break;
            case "body material replaced": floor.SceneObject.GetComponent<Rigidbody2D>()!.SharedMaterial = rough; break;
        }
        // With friction 1 under a gravity of 10, the speed of 6 is gone after about 0.6 seconds,
        // or 36 steps, so 90 leave a wide margin.
        Host.Step(90);
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.1f, $"on a rough floor {rb.Velocity}");
    }
}
