/*
 * Checks the springs, pendulum and energy keepers that act on turning arms and on stretched or
 * scaled bodies, against numbers worked out by hand. A spring sits on the same object as its body:
 * pushes through it change only the velocity, while ApplySpring changes the velocity and then
 * moves the body by it. An energy keeper is given a spring, adds velocity when enabled, and for
 * arms also switches the spring's damping as the spring steps. Keepers must therefore be filled in
 * while disabled.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Tests;

public class SpringTests : PlaysetTest
{
    /// <summary>
    /// With length 1 and mass 1, a torque adds its own number to the angular velocity, and linear
    /// and angular speed have the same value, which keeps the expected numbers short. A null end
    /// point means (0, 1), an arm pointing up.
    /// </summary>
    static Rotatable Arm(float degrees = 0f, Vector2? endPoint = null, float mass = 1f)
    {
        var arm = Make("Arm").AddComponent<Rotatable>();
        arm.Degrees = degrees;
        arm.LocalEndPoint = endPoint ?? new Vector2(0f, 1f);
        arm.Mass = mass;
        return arm;
    }

    /// <summary>
    /// The spring has to go on the arm's own object, since no other link to the arm is set. A limit
    /// of 0 means no cap on pushes.
    /// </summary>
    static RotationSpring Spring(Rotatable arm, float stiffness, float damping = 0f, float limit = 0f)
    {
        var spring = arm.SceneObject.AddComponent<RotationSpring>();
        spring.Stiffness = stiffness;
        spring.Damping = damping;
        spring.RotationLimit = limit;
        return spring;
    }

    /// <summary>
    /// Torque 4 would give 4, which is above π, so one full turn is taken off: 4 − 6.2832 =
    /// −2.2832. For the spring row, 10 degrees are 0.17453 radians, and half of that pulls back:
    /// −0.08727.
    /// </summary>
    [Theory]
    // Angular velocity is kept in (−π, π].
    [InlineData("torque to 4", 4f - 6.2831855f)]
    [InlineData("force along the arm", 0f)]
    [InlineData("force across an arm of 2", 0.5f)]
    [InlineData("spring 10 degrees off", -0.5f * 10f * 0.017453292f)]
    [InlineData("spring on a zero-length arm", 0f)]
    [InlineData("pendulum level arm", -0.1f)]
    public void Arms_turn_by_the_numbers(string kind, float omega)
    {
        var arm = Arm();
        switch (kind)
        {
            case "torque to 4": arm.ApplyTorque(4f); break;
            // The push points along the arm and has no part across it, so nothing turns.
            case "force along the arm": arm.ApplyForce(new Vector2(0f, 1f)); break;
            case "force across an arm of 2":
                arm.LocalEndPoint = new Vector2(0f, 2f);
                // Pushing left at the top of an upright arm turns it in the positive direction; a
                // push of 1 on mass 1 at length 2 gives 1 / 2 = 0.5.
                arm.ApplyForce(new Vector2(-1f, 0f));
                break;
            case "spring 10 degrees off":
                arm.Degrees = 10f;
                Spring(arm, 0.5f).ApplySpring();
                // The angle moves by the new velocity in the same step: the pull is −5 degrees, so
                // 10 becomes 5.
                Assert.Equal(10f - 0.5f * 10f, arm.Degrees, 2);
                break;
            case "spring on a zero-length arm":
                arm.Degrees = 10f;
                arm.LocalEndPoint = Vector2.Zero;
                // The starting speed shows that the step clears it to 0 and leaves the angle alone
                // when the arm has no length.
                arm.AngularVelocity = 0.3f;
                Spring(arm, 0.5f).ApplySpring();
                Assert.Equal(10f, arm.Degrees, 4);
                break;
            case "pendulum level arm":
                // On a level arm the whole of gravity acts across it, so one step gives the full
                // −0.1.
                arm.LocalEndPoint = new Vector2(1f, 0f);
                var pendulum = arm.SceneObject.AddComponent<Pendulum>();
                pendulum.GravityStrength = 0.1f;
                pendulum.ApplyPendulum();
                break;
        }
        Assert.Equal(omega, arm.AngularVelocity, 4);
        // A zero-length arm has no direction; its axis must not turn into a division by zero.
        Assert.False(float.IsNaN(arm.LocalRadialAxis.X));
    }

    /// <summary>
    /// Whole turns are added or taken off until the angle fits: 270 − 360 = −90, −190 + 360 = 170,
    /// 540 − 360 = 180. The upper end belongs to the range, so 180 stays 180.
    /// </summary>
    [Theory]
    // The engine reads Euler angles as 0–360; the arm reads (−180, 180].
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    public void Degrees_read_wrapped_and_write_keeping_the_other_axes(float written, float read)
    {
        var arm = Arm();
        arm.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        arm.Degrees = written;
        Assert.Equal(read, arm.Degrees, 3);
        Assert.Equal(30f, arm.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(read * 0.017453292f, arm.Radians, 4);
    }

    [Fact]
    public void End_point_length_and_axis()
    {
        var arm = Arm(endPoint: new Vector2(0f, 2f));
        // Setting the length keeps the direction and moves the end point from (0, 2) to (0, 3).
        arm.LocalLength = 3f;
        Assert.Equal(new Vector2(0f, 3f), arm.LocalEndPoint);

        arm.LocalEndPoint = Vector2.Zero;
        // Without a length there is no direction, so the axis is zero, and so is the angular
        // velocity worked out from it.
        Assert.Equal(Vector2.Zero, arm.LocalRadialAxis);
        Assert.Equal(0f, Rotatable.CalculateAngularVelocity(Vector2.Zero, new Vector2(1f, 1f)));
        arm.LocalEndPoint = new Vector2(4f, 0f);
        Assert.Equal(new Vector2(1f, 0f), arm.LocalRadialAxis);
        // Mass has a floor of 0.1; a smaller value is raised to it.
        Assert.Equal(0.1f, Arm(mass: 0.01f).Mass);
    }

    [Fact]
    public void Pushes_are_capped_but_the_springs_own_step_is_not()
    {
        // Limit 0: no cap at all.
        var free = Arm();
        var freeSpring = Spring(free, 0.5f, limit: 0f);
        freeSpring.ApplyTorque(2f);
        Assert.Equal(2f, free.AngularVelocity, 4);

        // 30 degrees off with a limit of 10: the displacement alone holds more than the cap.
        var held = Arm(degrees: 30f);
        var heldSpring = Spring(held, 0.5f, limit: 10f);
        float length = 1f;
        float emax = 0.5f * 0.5f * MathF.Pow(length * 10f * 0.017453292f, 2f);
        Assert.Equal(emax, heldSpring.EnergyLimit, 6);
        heldSpring.ApplyTorque(0.2f);
        var v = held.LinearVelocity;
        float displacement = length * 30f * 0.017453292f;
        float energyBefore = 0.5f * (0.2f * 0.2f + 0.5f * displacement * displacement);
        // The cap scales the velocity by the root of limit over total energy, with the spring's
        // stored part counted in. Here the limit is 0.0076 and the energy 0.0885, of which 0.0685
        // is displacement, so 0.2 becomes about 0.0587. The arm is slowed, not stopped, although
        // the displacement alone is over the limit.
        Assert.Equal(0.2f * MathF.Sqrt(emax / energyBefore), held.AngularVelocity, 5);
        // A push changes the velocity only; the angle waits for the spring step.
        Assert.Equal(30f, held.Degrees, 3);

        // The spring step adds no cap: a fast arm keeps its speed apart from the pull.
        var fast = Arm();
        fast.AngularVelocity = 1f;
        Spring(fast, 0.5f, limit: 1f).ApplySpring();
        // At angle 0 and without damping the spring pulls nothing, so 1 must come back unchanged,
        // even though it is far above what a limit of 1 degree allows a push.
        Assert.Equal(1f, fast.AngularVelocity, 4);
    }

    [Fact]
    public void Minimum_rotation_energy_kicks_on_enable_and_switches_the_damping()
    {
        var arm = Arm();
        var spring = Spring(arm, 0.1f, damping: 0.3f);
        var keeper = arm.SceneObject.AddComponent<MinRotationSpringEnergy>();
        // Enabling is what gives the kick, so the keeper is switched off until its spring and
        // floor are set.
        keeper.Enabled = false;
        keeper.Spring = spring;
        keeper.MinEnergy = 0.02f;
        keeper.Damping = 0.3f;

        keeper.Enabled = true;
        // The arm is at rest at angle 0, so all the energy has to come from speed: 0.5 v² = 0.02
        // gives v = 0.2.
        Assert.Equal(0.2f, arm.AngularVelocity, 4);

        // Each turn sets the damping: on while above the floor, off once at or below it.
        arm.AngularVelocity = 0.5f;
        // The spring's own step makes the keeper decide. Speed 0.5 holds 0.125, well above the
        // floor of 0.02, so damping goes on.
        spring.ApplySpring();
        Assert.True(keeper.IsAboveMinEnergy);
        Assert.Equal(0.3f, spring.Damping);
        for (int i = 0; i < 200; i++) spring.ApplySpring();
        Assert.Equal(0f, spring.Damping);
        // Undamped from there on: it never settles.
        float swing = 0f;
        // The largest speed over many steps is taken because a swinging arm has almost none at
        // each end of its swing.
        for (int i = 0; i < 100; i++)
        {
            spring.ApplySpring();
            swing = MathF.Max(swing, MathF.Abs(arm.AngularVelocity));
        }
        Assert.True(swing > 0.1f, $"swing {swing}");

        // A second enable kicks again only by what is missing, the other way when moving backwards.
        arm.AngularVelocity = 0f;
        // At angle 0 the spring stores nothing, so the deficit below depends on the speed alone.
        arm.Degrees = 0f;
        keeper.Enabled = false;
        arm.AngularVelocity = -0.1f;
        keeper.Enabled = true;
        float deficit = 0.02f - 0.5f * 0.01f;
        // Speed −0.1 holds 0.005, so 0.015 is missing. That is worth sqrt(0.03) = 0.1732, added in
        // the positive direction: −0.1 + 0.1732 = 0.0732.
        Assert.Equal(-0.1f + MathF.Sqrt(2f * deficit), arm.AngularVelocity, 4);
    }

    static Stretchable Stretch(float size = 1f, bool inverted = false, float mass = 1f)
    {
        var body = Make("Jelly").AddComponent<Stretchable>();
        body.UnstretchedSize = size;
        body.IsInverted = inverted;
        body.Mass = mass;
        return body;
    }

    [Fact]
    public void Stretch_and_scale_write_their_scales_and_ignore_zero()
    {
        var body = Stretch();
        // The odd depth of 3 shows that stretching writes x and y and leaves z alone.
        body.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        int stretched = 0;
        body.OnDidStretch += _ => stretched++;
        body.StretchScale = 2f;
        // The width takes the inverse of the stretch, 1 / 2, so width times height stays 1.
        Assert.Equal(new Vector3(0.5f, 2f, 3f), body.Transform.LocalScale);
        // Zero has no inverse; it is dropped without a change or a notice, which is why the count
        // stays at 1.
        body.StretchScale = 0f;
        Assert.Equal(new Vector3(0.5f, 2f, 3f), body.Transform.LocalScale);
        Assert.Equal(1, stretched);

        var balloon = Make("Balloon").AddComponent<Scaleable>();
        int scaled = 0;
        balloon.OnDidScale += _ => scaled++;
        balloon.Scale = 2f;
        balloon.Scale = 0f;
        Assert.Equal(new Vector3(2f, 2f, 1f), balloon.Transform.LocalScale);
        Assert.Equal(1, scaled);
        balloon.ScaleDistance = 0.5f;
        Assert.Equal(1.5f, balloon.Scale, 5);
    }

    /// <summary>
    /// Writing divides by the size, adds 1 and then applies the sign; reading is (scale − 1) ×
    /// size. Inverted, 0.5 gives −1.5 and reads back as (−1.5 − 1) × 1 = −2.5. With size 2, 1 gives
    /// 1.5 and reads back as 1.
    /// </summary>
    [Theory]
    // U, s, inverted, written distance -> scale, distance read back (the sign is not undone on reading).
    [InlineData(1f, false, 0.5f, 1.5f, 0.5f)]
    [InlineData(1f, true, 0.5f, -1.5f, -2.5f)]
    [InlineData(2f, false, 1f, 1.5f, 1f)]
    public void Stretch_distance_applies_the_sign_on_writing_only(float size, bool inverted, float distance, float scale, float readBack)
    {
        var body = Stretch(size, inverted);
        body.StretchDistance = distance;
        Assert.Equal(scale, body.StretchScale, 5);
        Assert.Equal(readBack, body.StretchDistance, 5);
    }

    [Theory]
    [InlineData("stretch")]
    [InlineData("scale")]
    public void One_linear_spring_step_damps_pulls_then_integrates(string kind)
    {
        // U 1, s 1.2, rest 0, k 0.5, m 1, no damping, at rest: v −0.1, s 1.1.
        if (kind == "stretch")
        {
            var body = Stretch();
            body.StretchScale = 1.2f;
            var spring = body.SceneObject.AddComponent<StretchSpring>();
            spring.Stiffness = 0.5f;
            spring.ApplySpring();
            // The pull is 0.5 × 0.2 = 0.1. It goes into the velocity first and the scale moves by
            // the new value; with the old velocity of 0 the scale would still be 1.2.
            Assert.Equal(-0.1f, body.ScaleVelocity, 5);
            Assert.Equal(1.1f, body.StretchScale, 5);
        }
        else
        {
            var body = Make("Balloon").AddComponent<Scaleable>();
            body.Scale = 1.2f;
            var spring = body.SceneObject.AddComponent<ScaleSpring>();
            spring.Stiffness = 0.5f;
            spring.ApplySpring();
            Assert.Equal(-0.1f, body.ScaleVelocity, 5);
            Assert.Equal(1.1f, body.Scale, 5);
        }
    }

    [Theory]
    // Only the part along the stretch axis counts; size 2, mass 1: a push of 1 adds 0.5 to the scale velocity.
    [InlineData(1f, 0f, 2f, 0f, 0f)]
    [InlineData(0f, 1f, 2f, 0f, 0.5f)]
    [InlineData(0f, 1f, 2f, 0.1f, 0.5f)] // no cap without a limit... unless one is set (below)
    [InlineData(0f, 1f, 0f, 0f, 0f)] // size 0: no change, no division by zero
    public void Pushes_change_the_scale_velocity_along_the_axis(float fx, float fy, float size, float startVelocity, float gained)
    {
        var body = Stretch(size);
        body.ScaleVelocity = startVelocity;
        var spring = body.SceneObject.AddComponent<StretchSpring>();
        spring.Stiffness = 0.5f;
        spring.ApplyForce(new Vector2(fx, fy));
        // The gain is added to what the body already had: in the third row 0.1 + 0.5 = 0.6.
        Assert.Equal(startVelocity + gained, body.ScaleVelocity, 5);
    }

    [Fact]
    public void A_stretch_limit_scales_a_pushed_velocity_to_the_cap()
    {
        var body = Stretch();
        var spring = body.SceneObject.AddComponent<StretchSpring>();
        spring.Stiffness = 0.5f;
        spring.StretchLimit = 0.2f;
        // Uncapped, this push would give velocity 1 and energy 0.5, fifty times the limit.
        spring.ApplyForce(new Vector2(0f, 1f));
        // Emax = 0.5 k 0.2² = 0.01, so v = sqrt(2 × 0.01) at rest length.
        Assert.Equal(MathF.Sqrt(0.02f), body.ScaleVelocity, 5);
        Assert.Equal(1f, body.StretchScale);
    }

    [Theory]
    [InlineData(false, -0.2f)] // upright: a squash
    [InlineData(true, 0.2f)] // inverted: the same push stretches it
    public void Minimum_stretch_energy_pushes_down_on_enable(bool inverted, float velocity)
    {
        var body = Stretch(inverted: inverted);
        if (inverted) body.StretchScale = -1f;
        var spring = body.SceneObject.AddComponent<StretchSpring>();
        spring.Stiffness = 0.5f;
        // An inverted body at scale −1 reads a distance of (−1 − 1) × 1 = −2, so this offset puts
        // it at rest. The spring then stores nothing, and the whole 0.02 becomes speed: sqrt(0.04)
        // = 0.2.
        spring.RestOffset = inverted ? -2f : 0f;
        var keeper = body.SceneObject.AddComponent<MinStretchSpringEnergy>();
        keeper.Enabled = false;
        keeper.Spring = spring;
        keeper.MinEnergy = 0.02f;
        keeper.Enabled = true;
        Assert.Equal(velocity, body.ScaleVelocity, 4);
    }
}
