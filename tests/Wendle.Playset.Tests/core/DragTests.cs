/*
 * Checks the velocity that Dragger gives a held object and the fall that Dropper gives a loose
 * one. Each is called once by hand on a ball made of a Moveable and a Grabbable, so the expected
 * numbers are those of a single step.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Tests;

public class DragTests : PlaysetTest
{
    sealed class Ball : Behaviour, IDraggable
    {
        public Grabbable? Grabbable => GetComponent<Grabbable>();
        public Moveable? Moveable => GetComponent<Moveable>();
    }

    Ball MakeBall(float x, float y)
    {
        var obj = Make("Ball", x: x, y: y);
        obj.AddComponent<Moveable>();
        obj.AddComponent<Grabbable>();
        return obj.AddComponent<Ball>();
    }

    static Touch TouchAt(float x, float y) => new() { Identifier = 0, Position = Pixel(x, y) };

    [Theory]
    // Grabbed 0.5 right of the centre, finger moved to (2, 1): the centre belongs at (1.5, 1).
    [InlineData(0.5f, new[] { 0.75f, 0.5f })]
    [InlineData(1.5f, new[] { 1.5f, 1f })] // stiffness is clamped to 1
    [InlineData(0f, new[] { 0f, 0f })]
    public void The_dragger_pulls_the_grabbed_point_under_the_finger(float stiffness, float[] velocity)
    {
        var ball = MakeBall(0f, 0f);
        var touch = TouchAt(0.5f, 0f);
        ball.Grabbable!.Grab(Camera, touch);
        // The grabbable holds on to this same Touch object, so changing its position moves the
        // finger without a new grab.
        touch.Position = Pixel(2f, 1f);
        var dragger = Make("Dragger").AddComponent<Dragger>();
        dragger.Stiffness = stiffness;

        dragger.ApplyDragger(ball);

        // The gap from grabbed point to finger is (2, 1) - (0.5, 0) = (1.5, 1); at stiffness 0.5
        // that gives (0.75, 0.5). Position matches velocity because the ball starts at the origin
        // and moves by one whole velocity.
        MoveableTests.AssertNear(new Vector2(velocity[0], velocity[1]), ball.Moveable!.Velocity, 1e-4f);
        MoveableTests.AssertNear(new Vector2(velocity[0], velocity[1]), ball.Moveable.Position, 1e-4f);
    }

    [Fact]
    public void A_fast_drag_decays_the_grab_offset_and_a_free_item_has_no_drag_velocity()
    {
        var ball = MakeBall(0f, 0f);
        Assert.Equal(Vector2.Zero, Dragger.CalculateDragVelocity(ball, 1f));
        Assert.Equal(Vector2.Zero, Dragger.CalculateDragVelocity(new object(), 1f));

        ball.Grabbable!.Grab(Camera, TouchAt(1f, 0f));
        // The velocity is at right angles to the offset, so speed alone counts: 2 × 0.25 takes
        // away 0.5 and leaves half of the offset of 1.
        ball.Moveable!.Velocity = new Vector2(0f, 2f);
        var dragger = Make("Dragger").AddComponent<Dragger>();
        dragger.GrabOffsetDecayRate = 0.25f;
        dragger.DecayGrabOffset(ball);
        MoveableTests.AssertNear(new Vector2(0.5f, 0f), ball.Grabbable.GrabOffset, 1e-4f);
    }

    [Fact]
    public void The_dropper_adds_gravity_and_moves_in_the_same_call()
    {
        var ball = MakeBall(0f, 2f);
        var dropper = Make("Dropper").AddComponent<Dropper>();
        dropper.GravityStrength = 0.1f;
        dropper.ApplyDropper(ball);
        // Gravity goes into the velocity before the move, so a ball at rest already drops from 2
        // to 1.9.
        MoveableTests.AssertNear(new Vector2(0f, -0.1f), ball.Moveable!.Velocity);
        MoveableTests.AssertNear(new Vector2(0f, 1.9f), ball.Moveable.Position);
        // Passes as long as nothing is thrown for an object that cannot be moved.
        dropper.ApplyDropper(new object());
    }
}
