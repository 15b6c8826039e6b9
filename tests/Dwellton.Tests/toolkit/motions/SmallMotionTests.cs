/*
 * Checks small spring, shake and easing behaviours by stepping a headless host and reading the
 * resulting transform or velocity. xUnit builds a new instance of the class for each test, so the
 * host exists before the test body runs and Dispose ends it afterwards. Make puts one behaviour on
 * its own object; the test then sets goals or constants and steps. The expected numbers fit the
 * host's default frame of 1/60 s.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils.Tests;

public class SmallMotionTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    static T Make<T>() where T : Behaviour, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Bounce moves the shown scale at once, before a frame has run, and the next frame carries it
    /// further.
    /// </summary>
    [Fact]
    public void A_kick_swells_the_scale_then_it_settles()
    {
        var bounce = Make<BounceScale>();
        bounce.Bounce(0.1f);
        float first = bounce.Transform.LocalScale.X;
        Host.Step(1);
        float second = bounce.Transform.LocalScale.X;
        Assert.True(first > 1f && second > first, $"{first} then {second}");
        Host.Step(200);
        Assert.Equal(1f, bounce.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// With damper and force at 0, X velocity holds nothing but the kick. It shrinks with the share
    /// of the maximum already used: 0.1 * (1 - 0.5 / 1) = 0.05. At speed 1.2 the factor stops at 0
    /// instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.05f, "half speed: half the kick")]
    [InlineData(1f, 1.2f, 0f, "over the maximum: none")]
    [InlineData(0f, 0f, 0f, "a maximum of 0 gives no kick, not NaN")]
    public void Kicks_relative_to_the_current_speed(float maximum, float speed, float kick, string reason)
    {
        var bounce = Make<BounceScale>();
        bounce.Configure(new Vector3(1f, 0f, 0f), true, maximum);
        bounce.Damper = 0f;
        bounce.ForceStrength = 0f;
        bounce.Velocity = new Vector3(0f, speed, 0f);
        bounce.Bounce(0.1f);
        Assert.True(MathF.Abs(bounce.Velocity.X - kick) < 1e-5f && !float.IsNaN(bounce.CurrentScale.X), reason);
    }

    [Fact]
    public void The_shown_scale_is_the_absolute_simulated_scale_and_forcing_holds_z_until_the_next_step()
    {
        var bounce = Make<BounceScale>();
        bounce.ForceScale(new Vector3(2f, 2f, 2f));
        Assert.Equal(2f, bounce.Transform.LocalScale.Z);
        // Force and damper of 1 land on the goal in one step, so the simulated X is -0.2 while the
        // transform shows 0.2.
        bounce.GoToScale = new Vector3(-0.2f, 1.1f, 1f);
        bounce.ForceStrength = 1f;
        bounce.Damper = 1f;
        Host.Step(1);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 1.1f, 1f), bounce.Transform.LocalScale) < 1e-5f);
    }

    [Fact]
    public void Two_delayed_bounces_within_the_delay_give_one()
    {
        // Without damping or pull the velocity only changes by kicks.
        var bounce = Make<BounceScale>();
        bounce.Damper = 0f;
        bounce.ForceStrength = 0f;
        // A delay of 0.2 s is about 12 frames. The second call, at frame 3, restarts it, so
        // nothing has fired by frame 14. A kick of 0.1 spread evenly over three axes gives 0.1 /
        // √3 on each.
        bounce.BounceWithDelay(0.1f, 0.2f);
        Host.Step(3);
        bounce.BounceWithDelay(0.1f, 0.2f);
        Host.Step(11);
        Assert.Equal(0f, bounce.Velocity.X);
        Host.Step(30);
        Assert.Equal(0.1f / MathF.Sqrt(3f), bounce.Velocity.X, 5);
    }

    [Fact]
    public void A_spring_rotator_toward_80_is_at_4_after_one_frame_and_arrival_is_strict()
    {
        var spring = Make<RotatorSpring>();
        spring.GoToRotation = 80f;
        Host.Step(1);
        Assert.Equal(4f, spring.CurrentRotation, 3);
        spring.ForceRotation(10f);
        spring.GoToRotation = 10.1f;
        Assert.False(spring.AtRotation);
        spring.GoToRotation = 10.05f;
        Assert.True(spring.AtRotation);
    }

    /// <summary>
    /// 0.143 s is 8.58 frames, so the jump comes on the ninth. The wait restarts from zero each
    /// time: carrying the remainder over would put the third jump at frame 26.
    /// </summary>
    [Fact]
    public void A_shake_of_0_143_s_jumps_every_ninth_frame()
    {
        var shake = Make<TransformShake>();
        Host.Step(1);
        shake.Shake = true;
        var jumps = new List<int>();
        var last = shake.Transform.LocalPosition;
        for (int frame = 1; frame <= 27; frame++)
        {
            Host.Step(1);
            if (shake.Transform.LocalPosition != last) jumps.Add(frame);
            last = shake.Transform.LocalPosition;
        }
        Assert.Equal(new[] { 9, 18, 27 }, jumps);
    }

    /// <summary>
    /// Ease 3 times 1/60 s is 0.05, and 5 percent of 90 degrees is 4.5.
    /// </summary>
    [Fact]
    public void A_rotator_with_ease_3_covers_5_percent_a_frame()
    {
        var rotator = Make<Rotator>();
        rotator.GoToRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Host.Step(1);
        Assert.Equal(4.5f, VectorMath.Angle(Quaternion.Identity, rotator.Transform.LocalRotation), 2);
    }

    [Fact]
    public void A_wobble_kicked_with_zero_stays_at_rest()
    {
        var wobble = Make<BounceRotation>();
        wobble.ShakeRotation = 20f;
        wobble.ShakeFrequency = 10f;
        Host.Step(1);
        wobble.Bounce(0f);
        Host.Step(5);
        Assert.Equal(0f, wobble.Transform.LocalEulerAngles.Z, 4);
        // The wobble is still running, so the zero angle comes from the zero kick.
        Assert.True(wobble.CurrentShakeFrequency > 0f);
    }
}
