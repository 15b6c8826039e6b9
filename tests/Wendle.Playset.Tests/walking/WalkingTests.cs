/*
 * Tests procedural walking, from the motion of a body to the sound of a step. Drivers turn the
 * velocity of a body into the phase and blend of a compound cycle, which passes phase changes on
 * to its child cycles; those move feet, springs or bodies, and sensors watch legs for footfalls
 * that the audio plays. Each test joins just a link or two of that chain. No host frames are run:
 * setting a property or calling UpdateDriver does the work at once, so the order of assignments
 * matters.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Core;
using WendlePlayset.Walking;
using WendleTouch;
using Xunit;

namespace WendlePlayset.Tests.Walking;

public class WalkingTests : PlaysetTest
{
    /// <summary>A leg at the origin: thigh and shin hanging straight down, each of the given length.</summary>
    static IKLeg Leg(float thigh = 1f, float shin = 1f, bool inverted = false)
    {
        var obj = Make("Leg");
        var leg = obj.AddComponent<IKLeg>();
        var t = Make("Thigh", obj).AddComponent<Rotatable>();
        t.LocalEndPoint = new Vector2(0f, -thigh);
        // The shin is a child of the thigh, placed at the thigh's end, so turning the thigh
        // carries the knee along.
        var s = Make("Shin", t.SceneObject, 0f, -thigh).AddComponent<Rotatable>();
        s.LocalEndPoint = new Vector2(0f, -shin);
        leg.Thigh = t;
        leg.Shin = s;
        leg.IsKneeInverted = inverted;
        return leg;
    }

    /// <summary>
    /// Gives degrees from -180 to 180, with 0 pointing right and -90 straight down. The factor is
    /// 180 / pi.
    /// </summary>
    static float SceneAngle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;

    /// <summary>
    /// With both bones 1 long and the target 1 away, the leg forms an equilateral triangle. The
    /// thigh stands 60 degrees off straight down, -90 - 60 = -150, and the shin bends back by 180 -
    /// 60 = 120. An inverted knee mirrors this to -30 and -120.
    /// </summary>
    [Theory]
    // target, inverted: thigh scene angle, knee bend (shin against thigh), both in degrees
    [InlineData(0f, -2f, false, -90f, 0f)]       // straight down
    [InlineData(0f, -1f, false, -150f, 120f)]
    [InlineData(0f, -1f, true, -30f, -120f)]
    [InlineData(0f, -3f, false, -90f, 0f)]       // out of reach: straight, pointing at it
    public void A_leg_puts_its_foot_on_the_target(float x, float y, bool inverted, float thigh, float knee)
    {
        var leg = Leg(inverted: inverted);

        leg.LocalEndPoint = new Vector2(x, y);

        float t = SceneAngle(leg.Thigh!.RadialVector);
        float s = SceneAngle(leg.Shin!.RadialVector);
        Assert.Equal(thigh, t, 1);
        // The difference of two scene angles can leave the -180 to 180 range, so it is wrapped
        // before the comparison.
        Assert.Equal(knee, WendleUtils.MathUtil.WrappedAngle(s - t), 1);
        // The joint has to stay closed: the end of the thigh and the start of the shin are the
        // same point.
        Assert.True(Vector2.Distance(leg.Thigh.EndPoint, leg.Shin.Position) < 1e-4f);
        // The foot can meet the target only within the leg's reach of 1 + 1 = 2. The target at -3
        // is left out here and checked by its angles alone.
        if (new Vector2(x, y).Length() <= 2f) Assert.True(Vector2.Distance(new Vector2(x, y), leg.Shin.EndPoint) < 1e-3f);
    }

    [Fact]
    public void A_leg_tells_of_real_moves_only_and_a_zero_bone_keeps_the_target()
    {
        var leg = Leg();
        var heard = new List<Vector2>();
        leg.EndPointDidMove += (_, d) => heard.Add(d);
        leg.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        leg.LocalEndPoint = new Vector2(0f, -1.5f);
        leg.LocalEndPoint = new Vector2(0f, -1.5f);
        // The second assignment sets the same point and raises nothing, so there is a single
        // entry. A local change of 0.5 under a scale of 2 is reported with length 1.
        Assert.Equal(new Vector2(0f, -1f), Assert.Single(heard)); // scaled into the scene

        // A thigh of no length forms no triangle to solve. The target is still stored, the shin
        // keeps its angle and the thigh's angle stays a number.
        var flat = Leg(thigh: 0f);
        float before = flat.Shin!.Degrees;
        flat.LocalEndPoint = new Vector2(0.5f, -0.5f);
        Assert.Equal(new Vector2(0.5f, -0.5f), flat.LocalEndPoint);
        Assert.Equal(before, flat.Shin.Degrees);
        Assert.False(float.IsNaN(flat.Thigh!.Degrees));
    }

    [Fact]
    public void A_leg_cycle_walks_the_foot_round_its_ellipse_and_rests_at_blend_zero()
    {
        var leg = Leg();
        var cycleObj = Make("Cycle", null, 0f, -1.5f);
        var cycle = cycleObj.AddComponent<IKLegCycle>();
        cycle.Leg = leg;
        // The cycle's own position is the centre and these are the half axes, so the foot runs
        // between -0.5 and 0.5 in x and between -1.75 and -1.25 in y, all within the leg's reach.
        cycle.Amplitude = new Vector2(0.5f, 0.25f);

        cycle.Phase = 0.25f; // a quarter round from the bottom: the right end
        Assert.True(Vector2.Distance(new Vector2(0.5f, -1.5f), leg.EndPoint) < 1e-4f);
        cycle.Phase = 1.5f;  // wraps to 0.5: the top
        Assert.Equal(0.5f, cycle.Phase);
        Assert.True(Vector2.Distance(new Vector2(0f, -1.25f), leg.EndPoint) < 1e-4f);

        cycle.IsBlendEnabled = true;
        // The phase is still 0.5, the top, yet the foot goes to the lowest point, -1.5 - 0.25 =
        // -1.75: at zero blend the foot stands on the ground whatever the phase.
        cycle.Blend = 0f;
        Assert.True(Vector2.Distance(new Vector2(0f, -1.75f), leg.EndPoint) < 1e-4f);
    }

    [Theory]
    // compound from, to: child phases for speed scales 1 and −1, both starting at 0.5
    [InlineData(0.9f, 0.1f, 0.7f, 0.3f)]     // the short way round: +0.2, not −0.8
    [InlineData(0.1f, 0.9f, 0.3f, 0.7f)]
    public void A_compound_cycle_passes_the_shortest_change_to_its_direct_children(float from, float to, float forward, float backward)
    {
        var compound = Make("Gait").AddComponent<CompoundCycle>();
        var a = Make("A", compound.SceneObject).AddComponent<StretchCycle>();
        var bObj = Make("B", compound.SceneObject);
        var b = bObj.AddComponent<StretchCycle>();
        bObj.AddComponent<CycleSpeedScale>().SpeedScale = -1f;
        var grandchild = Make("C", bObj).AddComponent<StretchCycle>();
        a.Phase = b.Phase = grandchild.Phase = 0.5f;
        compound.Phase = from;
        // Setting the compound phase just above already moved both children, so they are put back
        // to 0.5. The grandchild is not reset, and its unchanged value at the end covers both
        // changes.
        a.Phase = b.Phase = 0.5f;

        compound.Phase = to;

        // From 0.9 to 0.1 the raw change is -0.8, and the short way round is +0.2. The plain child
        // goes from 0.5 to 0.7, the one with a speed scale of -1 to 0.3.
        Assert.Equal(forward, a.Phase, 4);
        Assert.Equal(backward, b.Phase, 4);
        Assert.Equal(0.5f, grandchild.Phase); // direct children only
    }

    [Fact]
    public void Cycles_move_rest_values_on_their_sine()
    {
        var stretchObj = Make("Squash");
        var stretch = stretchObj.AddComponent<StretchCycle>();
        stretch.Spring = stretchObj.AddComponent<StretchSpring>();
        stretch.Offset = 0.1f;
        stretch.Amplitude = 0.2f;
        stretch.IsBlendEnabled = true;
        stretch.Blend = 0.5f;
        stretch.Phase = 0.25f;
        // At phase 0.25 the sine is 1, so this is 0.1 + 0.2 × 0.5 = 0.2. The blend weakens the
        // swing but not the offset; scaling both would give 0.15.
        Assert.Equal(0.2f, stretch.Spring.RestOffset, 4);

        var turned = Make("Tail");
        // Turned before the cycle and the spring are added, so 170 degrees is the rest angle they
        // find. Adding 30 gives 200, which wraps to -160.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 170f * MathF.PI / 180f);
        var rotation = turned.AddComponent<RotationCycle>();
        rotation.Spring = turned.AddComponent<RotationSpring>();
        rotation.Amplitude = 30f;
        rotation.Phase = 0.25f;
        Assert.Equal(-160f, rotation.Spring.RestAngle, 3);

        var body = Body("Body", null, 2f, 5f);
        var bob = Make("Bob", null, 0f, 1f).AddComponent<PositionCycle>();
        bob.Moveable = body;
        bob.Amplitude = 0.1f;
        bob.Phase = 0.25f;
        // The height comes from the cycle's own object, 1 + 0.1, and not from the body's former 5.
        // The body keeps its x of 2.
        Assert.True(Vector2.Distance(new Vector2(2f, 1.1f), body.Position) < 1e-5f);
    }

    [Theory]
    // distance per cycle, vx per frame: phases after three frames from 0.05
    [InlineData(2f, 0.1f, 0f, 0.95f, 0.9f)]
    [InlineData(0f, 0.1f, 0.05f, 0.05f, 0.05f)]     // 0: not driven
    [InlineData(-2f, 0.1f, 0.1f, 0.15f, 0.2f)]      // a negative distance walks the other way
    public void A_cycle_driver_turns_the_phase_back_by_the_distance_moved(float distance, float vx, float p1, float p2, float p3)
    {
        var body = Body("Body");
        var compound = Make("Gait").AddComponent<CompoundCycle>();
        var driver = Make("Driver").AddComponent<MotionBasedCycleDriver>();
        driver.MotionSource = body;
        driver.Cycle = compound;
        driver.DistancePerCycle = distance;
        compound.Phase = 0.05f;
        body.Velocity = new Vector2(vx, 0f);

        var phases = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // The body itself never moves here: the driver reads its velocity as the distance
            // covered in a frame. Moving 0.1 at 2 per cycle turns the phase back by 0.05, so 0.05
            // goes to 0, then wraps to 0.95 and on to 0.9.
            driver.UpdateDriver();
            // Rounded so that the float results can be compared exactly as an array.
            phases.Add(MathF.Round(compound.Phase, 4));
        }

        Assert.Equal(new[] { p1, p2, p3 }, phases);
    }

    /// <summary>
    /// While grabbed, the blend grows by speed over distance, 0.03 / 0.3 = 0.1. After release, the
    /// slide still to come is speed over friction: 0.05 / 0.1 = 0.5 is above 0.3 and keeps the
    /// blend, while 0.02 / 0.1 = 0.2 is below it and takes off a tenth, 0.8 to 0.72. The test sets
    /// none of these three settings, so changing a default in the driver changes the rows.
    /// </summary>
    [Theory]
    // grabbed, blend, vx: blend after one step (distance 0.3, decay 0.1, friction 0.1)
    [InlineData(true, 0f, 0.03f, 0.1f)]
    [InlineData(true, 0.5f, 0f, 0.5f)]       // held still keeps the blend
    [InlineData(false, 0.8f, 0.05f, 0.8f)]   // still sliding 0.5: kept
    [InlineData(false, 0.8f, 0.02f, 0.72f)]  // nearly stopped (0.2): decays
    [InlineData(true, 0.9f, 0.2f, 1f)]       // clamped
    public void A_blend_driver_fades_the_gait_by_the_motion(bool grabbed, float blend, float vx, float expected)
    {
        var body = Body("Body");
        var grabbable = body.SceneObject.AddComponent<Grabbable>();
        var gait = Make("Gait").AddComponent<CompoundCycle>();
        gait.IsBlendEnabled = true;
        var driver = Make("Driver").AddComponent<MotionBasedBlendDriver>();
        driver.MotionSource = body;
        driver.Grabbable = grabbable;
        driver.Target = gait;
        driver.Blend = blend;
        if (grabbed) grabbable.Grab(Camera, new Touch { Identifier = 1 });
        body.Velocity = new Vector2(vx, 0f);

        driver.UpdateDriver();

        Assert.Equal(expected, driver.Blend, 4);
        // The driver's own blend is linear, but the gait gets it eased on a cosine: 0.5 stays 0.5,
        // while 0.1 becomes about 0.024.
        Assert.Equal((1f - MathF.Cos(MathF.PI * expected)) / 2f, gait.Blend, 4);
    }

    /// <summary>
    /// A fall needs a rise above the armed height first, and each fall uses that up. In the last
    /// row, with an armed height of 0, the foot rises to 0.05 twice and comes down twice, so two
    /// falls are heard.
    /// </summary>
    [Theory]
    // armed height, foot heights (above the sensor) in turn: footfalls heard
    [InlineData(0.2f, "0.3 0", 1)]
    [InlineData(0.2f, "0.1 0", 0)]          // not high enough to arm
    [InlineData(0.2f, "0.3 0 -0.1 -0.2", 1)] // staying below raises nothing further
    [InlineData(0f, "0.05 0 0.05 -0.1", 2)]
    public void A_sensor_hears_one_footfall_per_step_that_rose_high_enough(float armed, string heights, int falls)
    {
        var leg = Leg();
        var sensor = Make("Ground", null, 0f, -2f).AddComponent<FootfallSensor>();
        sensor.ArmedHeight = armed;
        sensor.Leg = leg;
        int heard = 0;
        sensor.FootDidFall += (_, _) => heard++;

        // The sensor lies at y = -2, so each height is added to that. Parsing with the invariant
        // culture keeps the decimal point readable under any system locale.
        foreach (var h in heights.Split(' ')) leg.LocalEndPoint = new Vector2(0.01f * heard, -2f + float.Parse(h, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(falls, heard);
    }

    [Fact]
    public void A_sensor_given_a_new_leg_stops_hearing_the_old_one()
    {
        var old = Leg();
        var next = Leg();
        var sensor = Make("Ground", null, 0f, -2f).AddComponent<FootfallSensor>();
        sensor.Leg = old;
        sensor.Leg = next;
        int heard = 0;
        sensor.FootDidFall += (_, _) => heard++;

        // The old leg makes a complete rise and fall first, which would count as a second footfall
        // if the sensor still listened to it.
        old.LocalEndPoint = new Vector2(0f, -1.5f);
        old.LocalEndPoint = new Vector2(0f, -2f);
        next.LocalEndPoint = new Vector2(0f, -1.5f);
        next.LocalEndPoint = new Vector2(0f, -2f);

        Assert.Equal(1, heard);
    }

    [Theory]
    [InlineData(0.125f, 0.6f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0.2f)]
    public void Footfall_volume_follows_the_foot_speed(float speed, float factor)
    {
        // Speed is mapped from 0..0.25 onto 0.2..1 and held there: 0.125 is halfway, 0.2 + 0.5 ×
        // 0.8 = 0.6, and 0.5 gives no more than 1.
        Assert.Equal(factor, FootfallAudio.VolumeFactor(speed, new Vector2(0f, 0.25f), new Vector2(0.2f, 1f)), 4);
        // Dividing by a range of no width is avoided, and the minimum also holds for speeds above
        // 0.1, such as 0.5.
        Assert.Equal(0.2f, FootfallAudio.VolumeFactor(speed, new Vector2(0.1f, 0.1f), new Vector2(0.2f, 1f)), 4); // no span: the minimum
    }

    [Fact]
    public void A_footfall_plays_a_step_at_the_foots_speed()
    {
        var leg = Leg();
        var sensor = Make("Ground", null, 0f, -2f).AddComponent<FootfallSensor>();
        sensor.Leg = leg;
        var steps = Make("Steps");
        var collection = steps.AddComponent<AudioSetElementCollection>();
        steps.AddComponent<AudioSetElement>().AudioClip = AudioClip.Create("pat", new float[4800], 1, 48000);
        var audio = Make("Feet").AddComponent<FootfallAudio>();
        // Switched off while its sensors and sounds are assigned, then on again, so that it is
        // enabled with the sensor already in place.
        audio.Enabled = false;
        audio.Sensors = new[] { sensor };
        audio.Audio = collection;
        audio.InputSpeedRange = new Vector2(0f, 0.25f);
        audio.OutputVolumeRange = new Vector2(0.2f, 1f);
        audio.Enabled = true;

        // The foot has to rise before it can fall. The drop of 0.5 in a single assignment is the
        // speed of the step, and being above 0.25 it gives full volume.
        leg.LocalEndPoint = new Vector2(0f, -1.5f);
        leg.LocalEndPoint = new Vector2(0f, -2f);
        var players = EngineObject.FindAll<AudioPlayer>();
        var player = Assert.Single(players, p => p.IsPlaying);

        Assert.Equal(FootfallAudio.VolumeFactor(0.5f, audio.InputSpeedRange, audio.OutputVolumeRange), player.Volume, 4);
    }
}
