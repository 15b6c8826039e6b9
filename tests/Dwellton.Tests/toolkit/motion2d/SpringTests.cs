/*
 * Tests springs that pull rotating, sliding and stretching parts back to rest, and the limits on
 * how hard those parts can be pushed. A spring step adds stiffness times the distance from rest to
 * the velocity and then moves the part by that velocity, so one ApplySpring call has a result that
 * can be worked out by hand. Limits are compared as energy: a push may give no more than the
 * spring would store at the limit. Angles are set in degrees, whereas angular velocities are in
 * radians.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Motion2D.Tests;

public class SpringTests : IDisposable
{
    /// <summary>
    /// Radians per degree, for comparing velocities and energies with values given in degrees.
    /// </summary>
    const float Deg = 0.017453292f;
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    static (Rotatable arm, RotationSpring spring) Arm(float degrees, float stiffness = 0.5f, float damping = 0f)
    {
        var go = new SceneObject("arm");
        var arm = go.AddComponent<Rotatable>();
        var spring = go.AddComponent<RotationSpring>();
        arm.Degrees = degrees;
        spring.Stiffness = stiffness;
        spring.Damping = damping;
        return (arm, spring);
    }

    /// <summary>
    /// Adds up the energy of the arm's displacement from rest and of its motion, so a capped push
    /// can be compared with the energy at the limit angle.
    /// </summary>
    static float Energy(Rotatable arm, RotationSpring spring)
        => RotationSpring.CalculateEnergy(RotationSpring.CalculateDisplacement(arm.Degrees, spring.RestAngle, arm.Length), arm.LinearVelocity, spring.Stiffness);

    /// <summary>
    /// In the first row the pull is -0.5 × 10 = -5 degrees, which becomes the velocity and takes
    /// the arm from 10 to 5. In the last row the difference of 340 wraps to -20, so the pull is +10
    /// and the arm goes to 180 instead of turning back through zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 0f, 5f, -5f, "the pull halves the angle at stiffness 0.5")]
    [InlineData(10f, 0f, 1f, 0.3f, 5f, -5f, "damping 1 removes the velocity before the pull")]
    [InlineData(10f, 0f, 2f, 0.3f, 5f, -5f, "damping above 1 acts as 1")]
    [InlineData(10f, 0f, -1f, 0f, 5f, -5f, "damping below 0 acts as 0")]
    [InlineData(170f, -170f, 0f, 0f, 180f, 10f, "20° past rest the short way round: pulled toward +180")]
    public void One_spring_step(float start, float rest, float damping, float angularVelocity, float degrees, float velocityDegrees, string reason)
    {
        var (arm, spring) = Arm(start, 0.5f, damping);
        spring.RestAngle = rest;
        arm.AngularVelocity = angularVelocity;
        spring.ApplySpring();
        // The difference is wrapped so that 180 and -180 count as the same angle.
        Assert.True(MathF.Abs(WendleUtils.MathUtil.WrappedAngle(arm.Degrees - degrees)) < 1e-3f, $"{reason}: {arm.Degrees}");
        Assert.Equal(velocityDegrees * Deg, arm.AngularVelocity, 4);
    }

    [Fact]
    public void Angular_velocities_wrap_into_the_period()
    {
        var (arm, _) = Arm(0f);
        arm.AngularVelocity = 4f;
        // 4 radians is more than half a turn, so it becomes 4 - 2π, about -2.28, which is the same
        // rotation taken the other way.
        Assert.Equal(4f - 6.2831855f, arm.AngularVelocity, 5);
    }

    [Fact]
    public void Pushes_through_a_spring_are_capped_at_the_rotation_limit_and_bare_pushes_are_not()
    {
        var (arm, spring) = Arm(0f);
        spring.RotationLimit = 30f;
        spring.ApplyTorque(1f);
        // Half the stiffness times the limit angle squared, in radians: 0.25 × 0.5236² is about
        // 0.069. Without the cap a torque of 1 would leave a velocity of 1.
        float limit = 0.5f * 0.5f * MathF.Pow(30f * Deg, 2f);
        Assert.Equal(limit, Energy(arm, spring), 5);

        var (bare, bareSpring) = Arm(0f);
        bareSpring.RotationLimit = 30f;
        // Pushes the arm directly instead of through its spring, so the limit on that spring has
        // no say.
        bare.ApplyNudge(1f);
        Assert.Equal(1f, bare.AngularVelocity, 5);
        // Brings the arm to rest again, so the energy measured next comes from the nudge alone.
        arm.AngularVelocity = 0f;
        spring.ApplyNudge(1f);
        Assert.Equal(limit, Energy(arm, spring), 5);

        var (free, freeSpring) = Arm(0f);
        freeSpring.ApplyTorque(1f); // a limit of 0 never caps
        Assert.Equal(1f, free.AngularVelocity, 5);
    }

    /// <summary>
    /// Upward the room is the range edge plus overshoot minus rest, 30 + 10 - 25 = 15 degrees,
    /// tighter than the rotation limit of 45. Downward it is 25 + 30 + 10 = 65, so there the 45
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(1f, 15f, "toward the range's edge plus overshoot")]
    [InlineData(-1f, 45f, "away from it: the rotation limit")]
    public void The_tighter_bound_caps_in_the_push_direction(float torque, float capDegrees, string reason)
    {
        var (arm, spring) = Arm(25f);
        spring.RestAngleLimitRange = new Vector2(-30f, 30f);
        spring.OvershootLimit = 10f;
        // The arm is also at 25, so it starts without displacement and all its energy comes from
        // the torque.
        spring.RestAngle = 25f;
        spring.RotationLimit = 45f;
        spring.ApplyTorque(torque);
        Assert.True(MathF.Abs(0.5f * 0.5f * MathF.Pow(capDegrees * Deg, 2f) - Energy(arm, spring)) < 1e-5f, reason);
    }

    [Theory]
    [InlineData(true, 30f, 30f, 0f)]
    [InlineData(false, 30f, 10f, 0.2f)]
    public void Setting_degrees_clamps_to_the_rest_range(bool kinematic, float rest, float degrees, float velocity)
    {
        var (arm, spring) = Arm(10f);
        arm.AngularVelocity = 0.2f;
        spring.RestAngleLimitRange = new Vector2(-30f, 30f);
        // The request for 50 is clamped to 30 in both cases and returned. Kinematic also puts the
        // arm there and stops it; otherwise just the rest angle moves, and the arm keeps its 10
        // degrees and its velocity.
        Assert.Equal(rest, spring.SetDegrees(50f, kinematic));
        Assert.Equal(degrees, arm.Degrees, 3);
        Assert.Equal(velocity, arm.AngularVelocity, 5);
    }

    [Fact]
    public void Routing_with_scale_minus_one_reverses_forces_and_nudges()
    {
        var go = new SceneObject("slider");
        var slider = go.AddComponent<Slideable>();
        var routing = new SceneObject("routing").AddComponent<ForceRouting>();
        routing.TargetComponent = slider;
        routing.Scale = -1f;
        // The slider moves along y, so the force of 2 times the scale of -1 gives -2. The nudge
        // that follows subtracts 1 more.
        routing.ApplyForce(new Vector2(0f, 2f));
        Assert.Equal(-2f, slider.Velocity, 5);
        routing.ApplyNudge(1f);
        Assert.Equal(-3f, slider.Velocity, 5);
        // The assignment is accepted, but the target resolves to null and the force is dropped
        // without an exception.
        routing.TargetComponent = new SceneObject("plain").Transform; // not a forceable: ignored
        routing.ApplyForce(Vector2.One);
        Assert.Null(routing.Target);
    }

    [Fact]
    public void A_body_weighs_its_parts()
    {
        var body = new SceneObject("body").AddComponent<Body>();
        foreach (var (x, mass) in new[] { (0f, 1f), (4f, 3f) })
        {
            var part = new SceneObject("part");
            part.Transform.SetParent(body.Transform, false);
            part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            part.AddComponent<Slideable>().Mass = mass;
            part.AddComponent<BodyMass>().Reset();
        }
        // Must follow the creation of the parts, as it collects the masses below the body. The
        // center is then (0 × 1 + 4 × 3) / 4 = 3.
        body.Reset();
        Assert.Equal(3f, body.CenterOfMass.X, 5);
        // With no masses there is nothing to divide by, so the center falls back to the body's own
        // position.
        body.BodyMasses.Clear();
        body.Transform.Position = new Vector3(7f, 1f, 0f);
        Assert.Equal(new Vector2(7f, 1f), body.CenterOfMass);
    }

    [Fact]
    public void Slide_and_stretch_steps()
    {
        var s = new SceneObject("slider");
        var slider = s.AddComponent<Slideable>();
        var sliding = s.AddComponent<SlidingSpring>();
        sliding.Stiffness = 0.2f;
        slider.SlidePosition = 0.5f;
        sliding.ApplySpring();
        // The pull is 0.2 × 0.5 = 0.1, which is both the loss in position and the velocity left
        // over.
        Assert.Equal(0.4f, slider.SlidePosition, 5);
        Assert.Equal(-0.1f, slider.Velocity, 5);

        var t = new SceneObject("stretch");
        t.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        var part = t.AddComponent<Stretchable>();
        var stretch = t.AddComponent<StretchSpring>();
        stretch.Stiffness = 0.2f;
        part.StretchScale = 1.5f;
        stretch.ApplySpring();
        // A stretch rests at 1, not 0, so the distance is 0.5 and the step again 0.1. The x scale
        // becomes the inverse of the stretch, keeping width times height at 1, and z keeps its own
        // scale.
        Assert.Equal(1.4f, part.StretchScale, 5);
        Assert.Equal(1f / 1.4f, t.Transform.LocalScale.X, 5);
        Assert.Equal(3f, t.Transform.LocalScale.Z);
        Assert.Equal(-0.1f, part.ScaleVelocity, 5);

        int events = 0;
        part.OnDidStretch += _ => events++;
        part.StretchScale = 2f;
        Assert.Equal(new Vector3(0.5f, 2f, 3f), t.Transform.LocalScale);
        // A scale of zero has no inverse, so it is refused: the value stays 2 and no second event
        // is raised.
        part.StretchScale = 0f;
        Assert.Equal((1, 2f), (events, part.StretchScale));
    }

    [Theory]
    [InlineData(false, 1f, 1f, "up stretches")]
    [InlineData(true, 1f, -1f, "an inverted part is squashed by up")]
    [InlineData(true, -1f, 1f, "and stretched by down")]
    public void Stretch_axis_follows_inversion(bool inverted, float forceY, float sign, string reason)
    {
        var part = new SceneObject("p").AddComponent<Stretchable>();
        part.IsInverted = inverted;
        part.ApplyForce(new Vector2(0f, forceY));
        // Compares the sign alone, since the test is about the direction of the push and not its
        // size.
        Assert.True(MathF.Sign(part.ScaleVelocity) == sign, reason);
    }

    [Fact]
    public void A_sliding_nudge_is_not_capped_but_the_same_force_is()
    {
        var s = new SceneObject("slider");
        var slider = s.AddComponent<Slideable>();
        var spring = s.AddComponent<SlidingSpring>();
        spring.Stiffness = 0.5f;
        spring.StretchLimit = 0.1f;
        // Unlike the rotation spring's nudge, this one goes through uncapped even when it is given
        // to the spring.
        spring.ApplyNudge(1f);
        Assert.Equal(1f, slider.Velocity, 5);
        slider.Velocity = 0f;
        spring.ApplyForce(slider.SlideAxis);
        // Setting half the velocity squared equal to half the stiffness times the limit squared
        // gives √0.5 × 0.1, about 0.071, where the bare force would give 1.
        Assert.Equal(MathF.Sqrt(0.5f) * 0.1f, slider.Velocity, 5);
    }

    [Fact]
    public void A_turned_horizontal_slider_pushes_along_scene_up_but_slides_in_local_x()
    {
        var go = new SceneObject("slider");
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var slider = go.AddComponent<Slideable>();
        slider.IsHorizontal = true;
        // A quarter turn points the object's x axis straight up in the scene, so forces act along
        // scene y, while the slide position is still written to the local x.
        Assert.Equal(1f, slider.SlideAxis.Y, 5);
        slider.SlidePosition = 2f;
        Assert.Equal(2f, go.Transform.LocalPosition.X);
    }
}
