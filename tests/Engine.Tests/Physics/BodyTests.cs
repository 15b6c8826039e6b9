/*
 * Exercises 2D rigid bodies through the whole loop: values set on the component, a step of the
 * physics world, and the result written back to the transform. Bodies come from the Ball, Box and
 * Floor helpers of PhysicsTest, and Host.Step advances time by Dt, a sixtieth of a second, per
 * step. Gravity is static state, so tests that work out exact free motion set it before they step.
 * Other tests cover bodies that are asleep, inactive or not simulated, and what brings them back.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class BodyTests : PhysicsTest
{
    [Theory]
    [InlineData(RigidbodyConstraints2D.None)]
    [InlineData(RigidbodyConstraints2D.FreezePositionX)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY)]
    [InlineData(RigidbodyConstraints2D.FreezeRotation)]
    [InlineData(RigidbodyConstraints2D.FreezeAll)]
    public void Frozen_axes_hold_against_velocity_gravity_and_contacts(RigidbodyConstraints2D constraints)
    {
        // A slope so the contact pushes sideways as well as up.
        var ramp = new SceneObject("ramp");
        ramp.Transform.Position = new Vector3(0f, -1f, 0f);
        // Above the origin the ramp's upper face is at about y = -0.42, and the crate's bottom
        // starts at 0.5, so a free crate falls onto it. With y frozen, the speed of 2 carries the
        // crate sideways until the rising ramp meets its corner after about 1.1 units, so that row
        // gets a contact too.
        ramp.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
        ramp.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
        var body = Box<BoxCollider2D>("crate", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic).SceneObject.GetComponent<Rigidbody2D>()!;
        body.Constraints = constraints;
        body.Velocity = new Vector2(2f, 0f);
        body.AngularVelocity = 90f;
        Host.Step(60);

        var p = body.Transform.Position;
        // FreezeAll contains all three bits, so each axis is tested by its own bit and not by
        // comparing whole values.
        bool fx = (constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
        bool fy = (constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
        bool fr = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        // The crate starts at (0, 1) without a turn. A free axis must have clearly moved, so a
        // body that is stuck altogether cannot pass.
        if (fx) Assert.Equal(0f, p.X, 4); else Assert.True(MathF.Abs(p.X) > 0.1f, $"x {p.X}");
        if (fy) Assert.Equal(1f, p.Y, 4); else Assert.True(p.Y < 0.9f, $"y {p.Y}");
        float angle = Aether2D.WrapPi(Aether2D.ZAngle(body.Transform.Rotation));
        if (fr) Assert.Equal(0f, angle, 4); else Assert.True(MathF.Abs(angle) > 0.05f, $"angle {angle}");
    }

    [Fact]
    public void Transforms_moved_by_code_reach_the_body_and_dynamic_bodies_write_back_keeping_z()
    {
        Physics2D.Gravity = Vector2.Zero;
        var rb = Ball("ball", Vector2.Zero);
        rb.Transform.Position = new Vector3(3f, 4f, 7f);
        // The new place is visible before any step, and the step that follows must not put the old
        // one back.
        Assert.Equal(new Vector2(3f, 4f), rb.Position);
        Host.Step();
        Assert.Equal(new Vector2(3f, 4f), rb.Position);

        // Damping would spoil the sum: 60 degrees a second over ten steps is exactly 10 degrees.
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector2(6f, 0f);
        rb.AngularVelocity = 60f;
        Host.Step(10);
        var p = rb.Transform.Position;
        Assert.Equal(3f + 6f * 10 * Dt, p.X, 3);
        Assert.Equal(4f, p.Y, 4);
        // Depth takes no part in the 2D solve, so the write back must leave it exactly as it was.
        Assert.Equal(7f, p.Z);
        Assert.Equal(10f, rb.Transform.EulerAngles.Z, 2);
        Assert.Equal(10f, rb.Rotation, 2);
    }

    [Fact]
    public void A_kinematic_body_moved_by_velocity_writes_back_and_a_static_one_stays()
    {
        Physics2D.Gravity = Vector2.Zero;
        var kin = Ball("kin", Vector2.Zero, type: RigidbodyType2D.Kinematic);
        var stat = Ball("stat", new Vector2(5f, 0f), type: RigidbodyType2D.Static);
        kin.Velocity = new Vector2(0f, 3f);
        stat.Velocity = new Vector2(0f, 3f);
        Host.Step(20);
        // Three units a second for 20 steps of a sixtieth is 1 unit. The static body ignores the
        // velocity it was given and reads back zero.
        Assert.Equal(1f, kin.Transform.Position.Y, 3);
        Assert.Equal(0f, stat.Transform.Position.Y);
        Assert.Equal(Vector2.Zero, stat.Velocity);
    }

    [Fact]
    public void Making_a_body_kinematic_keeps_its_velocity_and_stops_gravity()
    {
        var rb = Ball("ball", new Vector2(0f, 10f));
        rb.Velocity = new Vector2(1f, 2f);
        rb.BodyType = RigidbodyType2D.Kinematic;
        // Read before any step, this shows that the type change itself does not reset the
        // velocity.
        Assert.Equal(new Vector2(1f, 2f), rb.Velocity);
        Host.Step(6);
        Assert.Equal(new Vector2(1f, 2f), rb.Velocity);
        // Six steps at the unchanged speed of 2 add 0.2, giving 10.2.
        Assert.Equal(10f + 2f * 6 * Dt, rb.Position.Y, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Gravity_scale_scales_the_pull(float scale)
    {
        Physics2D.Gravity = new Vector2(0f, -10f);
        var rb = Ball("ball", Vector2.Zero);
        rb.GravityScale = scale;
        // Without drag, half a second at 10 units per second squared gives -5, 0, -10 and 5 for
        // the four scales.
        rb.Drag = 0f;
        Host.Step(30);
        Assert.Equal(-10f * scale * 30 * Dt, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Impulses_and_forces_divide_by_the_mass_shared_over_the_colliders()
    {
        Physics2D.Gravity = Vector2.Zero;
        var rb = Ball("ball", Vector2.Zero);
        rb.SceneObject.AddComponent<BoxCollider2D>().Offset = new Vector2(2f, 0f);
        // The mass is the total for the body, however many colliders it has: 8 / 4 = 2. Had each
        // collider weighed 4, the speed would be 1.
        rb.Mass = 4f;
        rb.AddForce(new Vector2(8f, 0f), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, whereas the plain force below acts during the
        // next step: 40 / 4 = 10 units per second squared, for one Dt.
        Assert.Equal(2f, rb.Velocity.X, 4);

        rb.Velocity = Vector2.Zero;
        rb.AddForce(new Vector2(0f, 40f));
        Host.Step();
        Assert.Equal(10f * Dt, rb.Velocity.Y, 4);
        // The second collider makes the body lopsided, so a force that did not go through the
        // centre of mass would make it spin.
        Assert.Equal(0f, rb.AngularVelocity, 3);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Dynamic)]
    public void Move_position_and_rotation_arrive_in_the_next_step_without_leftover_speed(RigidbodyType2D type)
    {
        var rb = Ball("ball", Vector2.Zero, type: type);
        // Drag must not make the body fall short of the target.
        rb.Drag = 0.5f;
        rb.MovePosition(new Vector2(1f, -0.5f));
        rb.MoveRotation(45f);
        // The moves only wait for the step; nothing changes when they are requested.
        Assert.Equal(Vector2.Zero, rb.Position);
        Host.Step();
        Assert.Equal(1f, rb.Transform.Position.X, 3);
        Assert.Equal(-0.5f, rb.Transform.Position.Y, 3);
        Assert.Equal(45f, rb.Rotation, 2);
        // Any speed used to reach the target must be gone afterwards, or the body would drift on
        // past it.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(0f, rb.AngularVelocity, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_ball_pushes_it()
    {
        Physics2D.Gravity = Vector2.Zero;
        var pusher = Box<BoxCollider2D>("pusher", new Vector2(-2f, 0f), Vector2.One, RigidbodyType2D.Kinematic).SceneObject.GetComponent<Rigidbody2D>()!;
        var ball = Ball("ball", new Vector2(0f, 0f));
        for (int i = 0; i < 40; i++)
        {
            // Forty moves of 0.1 take the pusher's centre from -2 to 2, in steps small enough to
            // meet the ball and not jump over it.
            pusher.MovePosition(pusher.Position + new Vector2(0.1f, 0f));
            Host.Step();
        }
        Assert.True(ball.Position.X > 1f, $"ball at {ball.Position}");
    }

    [Fact]
    public void Sleeping_bodies_wake_when_moved_by_code_or_told_to()
    {
        Floor();
        var rb = Ball("ball", new Vector2(0f, 0.5f));
        // StepUntil returns false when the limit runs out, so the test cannot go on with a ball
        // that never slept.
        Assert.True(Host.StepUntil(rb.IsSleeping, 240));
        rb.Transform.Position = new Vector3(0f, 4f, 0f);
        Host.Step(10);
        // A body left asleep by the move would hang at 4, so falling below it proves that the body
        // woke.
        Assert.True(rb.Transform.Position.Y < 4f);
        Assert.True(rb.IsAwake());

        Assert.True(Host.StepUntil(rb.IsSleeping, 400));
        rb.WakeUp();
        Assert.True(rb.IsAwake());
        rb.Sleep();
        Assert.True(rb.IsSleeping());
    }


    [Theory]
    [InlineData(RigidbodyConstraints2D.None)]
    [InlineData(RigidbodyConstraints2D.FreezePositionX)] // woken in the step, it must still hold its x
    public void A_sleeping_body_woken_inside_the_step_writes_that_step_back(RigidbodyConstraints2D constraints)
    {
        Floor();
        var pusher = Ball("pusher", new Vector2(0f, 0.5f));
        var pushed = Ball("pushed", new Vector2(1f, 0.5f));
        pushed.Constraints = constraints;
        Assert.True(Host.StepUntil(() => pusher.IsSleeping() && pushed.IsSleeping(), 240));
        float startX = pushed.Transform.Position.X;

        // Only the pusher wakes; the solver wakes the other through their contact, within the step.
        pusher.Velocity = new Vector2(6f, 0f);
        Assert.True(pushed.IsSleeping());
        for (int i = 0; i < 10; i++)
        {
            Host.Step();
            Assert.True(pushed.IsAwake());
            // A body woken by the solver must be included in the same step's write back. If the
            // bodies to write were chosen before the solve, this transform would lag behind.
            Assert.Equal(pushed.Position.X, pushed.Transform.Position.X, 5);
            Assert.Equal(pushed.Position.Y, pushed.Transform.Position.Y, 5);
        }
        if (constraints == RigidbodyConstraints2D.None) Assert.True(pushed.Position.X > startX + 0.1f);
        else Assert.Equal(startX, pushed.Transform.Position.X, 5);
    }

    [Fact]
    public void A_body_that_is_not_simulated_collides_with_nothing_and_queries_miss_it()
    {
        Floor();
        var rb = Ball("ball", new Vector2(0f, 2f));
        rb.Simulated = false;
        Host.Step(30);
        // The comparison has no tolerance, because a body that is not simulated must not move at
        // all.
        Assert.Equal(2f, rb.Position.Y);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 2f)));
        rb.Simulated = true;
        // The query finds the ball as soon as it is switched on, with no step in between.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0f, 2f)));
    }

    [Fact]
    public void Values_set_while_inactive_are_applied_on_activation()
    {
        Physics2D.Gravity = Vector2.Zero;
        var obj = new SceneObject("ball");
        // The object is switched off before its components are added, so the velocity and mass
        // below are set ahead of activation and must be kept until then.
        obj.SetActive(false);
        var rb = obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<CircleCollider2D>();
        rb.Velocity = new Vector2(3f, 0f);
        rb.Mass = 2f;
        obj.SetActive(true);
        Host.Step(60);
        Assert.Equal(3f, obj.Transform.Position.X, 2);
        rb.AddForce(new Vector2(2f, 0f), ForceMode2D.Impulse);
        // 3 + 2 / 2 = 4, which holds only if the mass of 2 was applied as well as the velocity.
        Assert.Equal(4f, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, false)]
    [InlineData(CollisionDetectionMode2D.Continuous, true)]
    public void Only_a_continuous_body_is_stopped_by_a_thin_wall_it_would_jump_over(CollisionDetectionMode2D mode, bool stopped)
    {
        Physics2D.Gravity = Vector2.Zero;
        Box<BoxCollider2D>("wall", new Vector2(3f, 0f), new Vector2(0.1f, 4f), null);
        var bullet = Ball("bullet", Vector2.Zero, radius: 0.1f);
        bullet.CollisionDetection = mode;
        bullet.Velocity = new Vector2(90f, 0f); // 1.5 units a step
        Host.Step(10);
        // Ten steps would carry a free bullet 15 units, far beyond the wall at 3, so its final
        // side of the wall tells whether it was stopped.
        Assert.Equal(stopped, bullet.Position.X < 3f);
    }
}
