/*
 * Checks the components that animate a transform, by pulse, bounce or jiggle, and the shake
 * detector. A test adds the component to a scene object, usually calls Trigger, and lets Host.Step
 * run a number of frames before reading the scale or rotation. Two subclasses stand in for what is
 * hard to observe or control: one logs written angles, the other supplies the acceleration. Frame
 * counts matter throughout, since the expected values belong to exact frames.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

/// <summary>Records every rotation written, since the transform reads Euler angles back in 0 to 360.</summary>
public class RecordingJiggle : JiggleRotationBehaviour
{
    public readonly List<float> Written = new();
    float m_Rotation;

    public override float Rotation
    {
        get => m_Rotation;
        set
        {
            m_Rotation = value;
            Written.Add(value);
        }
    }

    /// <summary>
    /// Sets the field directly, so the start angle does not appear in Written.
    /// </summary>
    public void SetStart(float degrees) => m_Rotation = degrees;
}

public class TestShakeDetector : ShakeDetector
{
    /// <summary>
    /// The default is a steady reading of length one; a test replaces it to simulate a jolt.
    /// </summary>
    public Vector3 Reading = new(0f, 0f, -1f);

    protected override Vector3 Acceleration => Reading;
}

public class MotionBehaviourTests : WorldTest
{
    static void AssertScale(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// One cycle takes 60 frames: largest at 15, back to rest at 30, smallest at 45. Frame 75
    /// equals frame 15, and the component is still enabled, so the pulse repeats until it is
    /// switched off.
    /// </summary>
    [Theory]
    [InlineData(15, 1.1f)]
    [InlineData(30, 1.0f)]
    [InlineData(45, 0.9f)]
    [InlineData(60, 1.0f)]
    [InlineData(75, 1.1f)]
    public void A_pulse_reaches_its_documented_scales(int frames, float factor)
    {
        var obj = new SceneObject("pulse");
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var pulse = obj.AddComponent<PulseScaleBehaviour>();
        pulse.Trigger();
        Host.Step(frames);
        AssertScale(new Vector3(2f, 2f, 1f) * factor, obj.Transform.LocalScale);
        Assert.True(pulse.Enabled);
    }

    [Fact]
    public void A_disabled_pulse_keeps_its_last_scale_and_a_trigger_restarts_from_rest()
    {
        var obj = new SceneObject("pulse");
        var pulse = obj.AddComponent<PulseScaleBehaviour>();
        Host.Step(10);
        pulse.Enabled = false;
        var held = obj.Transform.LocalScale;
        Host.Step(5);
        Assert.Equal(held, obj.Transform.LocalScale);

        // Trigger enables the component again and resets scale and frame count at once, before
        // another frame runs.
        pulse.Trigger();
        Assert.True(pulse.Enabled);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(0, pulse.FrameCount);
    }

    [Fact]
    public void A_bounce_starts_squeezed_and_snaps_to_rest_on_its_last_frame()
    {
        var obj = new SceneObject("bounce");
        obj.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        var bounce = obj.AddComponent<BounceScaleBehaviour>();
        // Switched off first, so that Trigger has to enable it.
        bounce.Enabled = false;
        bounce.Trigger();
        // The squeeze to 0.7 of the rest scale happens inside Trigger, with no frame run yet: 0.7
        // × (2, 4, 1) = (1.4, 2.8, 0.7).
        AssertScale(new Vector3(1.4f, 2.8f, 0.7f), obj.Transform.LocalScale);

        Host.Step(59);
        Assert.True(bounce.Enabled);
        Assert.NotEqual(new Vector3(2f, 4f, 1f), obj.Transform.LocalScale);
        Host.Step();
        // Compared without tolerance: the 60th frame writes the stored rest scale itself, so
        // rounding errors do not pile up over repeated bounces. The component then disables
        // itself.
        Assert.Equal(new Vector3(2f, 4f, 1f), obj.Transform.LocalScale);
        Assert.False(bounce.Enabled);
        Assert.Equal(60, bounce.FrameCount);
    }

    [Fact]
    public void ResetInitialScale_takes_the_current_scale_as_the_new_rest()
    {
        var obj = new SceneObject("bounce");
        var bounce = obj.AddComponent<BounceScaleBehaviour>();
        bounce.Trigger();
        Host.Step(60);
        // Changing the transform does not change the stored rest scale of 1, so the next bounce
        // starts at 0.7 and not at 2.1.
        obj.Transform.LocalScale = new Vector3(3f);
        bounce.Trigger();
        AssertScale(new Vector3(0.7f), obj.Transform.LocalScale); // still the old rest scale
        Host.Step(60);
        // Set after the bounce has ended, because its last frame writes the old rest scale over
        // the transform. ResetInitialScale then stores 3, and 0.7 × 3 = 2.1.
        obj.Transform.LocalScale = new Vector3(3f);
        bounce.ResetInitialScale();
        bounce.Trigger();
        AssertScale(new Vector3(2.1f), obj.Transform.LocalScale);
        Host.Step(60);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_jiggle_swings_wrapped_and_ends_on_its_start_rotation()
    {
        var jiggle = new SceneObject("jiggle").AddComponent<RecordingJiggle>();
        // Starting one degree below the wrap point makes the swing cross it: 184 becomes 184 - 360
        // = -176.
        jiggle.SetStart(179f);
        jiggle.Trigger();
        Assert.True(jiggle.IsJiggling);
        Host.Step(60);
        Assert.False(jiggle.IsJiggling);
        Assert.Equal(179f, jiggle.Rotation);
        Assert.All(jiggle.Written, r => Assert.InRange(r, -179.999f, 180f));
        // Past 180 the rotation wraps to the negative side instead of reaching 184.
        Assert.Contains(jiggle.Written, r => r < -175f);
        // Fewer writes than the 60 frames run, so the jiggle stops writing once it is over.
        Assert.InRange(jiggle.Written.Count, 45, 48);
    }

    [Fact]
    public void Triggering_a_running_jiggle_does_nothing_and_disabling_restores_at_once()
    {
        var jiggle = new SceneObject("jiggle").AddComponent<RecordingJiggle>();
        jiggle.SetStart(10f);
        jiggle.Trigger();
        Host.Step(3);
        // The write count shows that the second Trigger touches nothing, not even to restore the
        // start angle.
        int written = jiggle.Written.Count;
        jiggle.Trigger();
        Assert.Equal(written, jiggle.Written.Count);
        Assert.NotEqual(10f, jiggle.Rotation);

        // Disabling writes the start angle immediately. That is the single extra write counted
        // below; the three frames after it add none.
        jiggle.Enabled = false;
        Assert.Equal(10f, jiggle.Rotation);
        Assert.False(jiggle.IsJiggling);
        Host.Step(3);
        Assert.Equal(written + 1, jiggle.Written.Count);
    }

    [Fact]
    public void A_jiggle_on_a_real_transform_keeps_x_and_y()
    {
        var obj = new SceneObject("jiggle");
        obj.Transform.LocalEulerAngles = new Vector3(0f, 30f, 20f);
        var jiggle = obj.AddComponent<JiggleRotationBehaviour>();
        jiggle.Trigger();
        Host.Step(10);
        // Y is read in the middle of the swing, while Z is compared only after 60 frames, when the
        // jiggle has returned to its start.
        Assert.Equal(30f, obj.Transform.LocalEulerAngles.Y, 2);
        Host.Step(50);
        Assert.Equal(20f, obj.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// The limit lies between 2.2 and 2.3, since the first raises nothing and the second raises an
    /// event.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 1)]
    [InlineData(2.2f, 0)]
    [InlineData(0f, 0)]
    public void A_shake_is_a_jump_away_from_the_filtered_acceleration(float jump, int events)
    {
        var detector = new SceneObject("shake").AddComponent<TestShakeDetector>();
        int raised = 0;
        detector.ShakeDetected += d => { Assert.Same(detector, d); raised++; };
        // With a constant reading the filtered value has no jump to report, so these frames must
        // stay silent.
        Host.Step(30);
        Assert.Equal(1f / 60f, detector.LowPassFilterFactor);
        Assert.Equal(0, raised);

        // Only X changes, by the size of the jump. The new reading is then held for 30 frames and
        // must still count as one shake, not one per frame.
        detector.Reading = new Vector3(jump, 0f, -1f);
        Host.Step(30);
        Assert.Equal(events, raised);
    }
}
