/*
 * Checks the scalar helpers of EngineMath against hand-computed values: wrapping, angles,
 * interpolation, damping, powers of two and noise. Most tests are tables in which a row gives the
 * inputs and the expected result, with a tolerance where float rounding can show. The damping and
 * noise tests run loops instead and assert properties that must hold at every step, such as no
 * overshoot or staying in range. The tests share no state, so they can run in any order.
 */
namespace Engine.Tests.Math;

public class EngineMathTests
{
    /// <summary>
    /// Negative input wraps upwards instead of keeping its sign as the % operator would: -0.5 with
    /// length 2 gives 1.5. An exact multiple gives 0, never the length itself.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-4f, 2f, 0f)]
    [InlineData(370f, 360f, 10f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
        => Assert.Equal(expected, EngineMath.Repeat(t, length), 1e-5f);

    /// <summary>
    /// The wave repeats every two lengths and folds in the second half: with length 3, t = 4 comes
    /// back to 6 - 4 = 2, and 7.5 wraps to 1.5. Negative input mirrors, so -1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(2f, 3f, 2f)]
    [InlineData(4f, 3f, 2f)]
    [InlineData(6f, 3f, 0f)]
    [InlineData(7.5f, 3f, 1.5f)]
    [InlineData(-1f, 3f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected)
        => Assert.Equal(expected, EngineMath.PingPong(t, length), 1e-5f);

    /// <summary>
    /// The raw difference is brought into a half turn either way: 10 - 350 = -340 becomes 20. An
    /// exact half turn comes out as +180, also for 540.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected)
        => Assert.Equal(expected, EngineMath.DeltaAngle(current, target), 1e-4f);

    /// <summary>
    /// Ends may be given in falling order: (2.5 - 10) / (0 - 10) = 0.75. Equal ends would divide by
    /// zero, so 0 is the agreed answer there.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_is_clamped_and_safe_for_equal_ends(float a, float b, float v, float expected)
        => Assert.Equal(expected, EngineMath.InverseLerp(a, b, v), 1e-6f);

    /// <summary>
    /// The comparison is modulo 360, so the result may be written as 355 or as -5. In the third row
    /// the gap is 20 and the step 30, so the move ends on the target.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(0f, 90f, 100f, 90f)]
    [InlineData(0f, 180f, 10f, 10f)]
    public void MoveTowardsAngle_moves_the_short_way_and_stops_at_target(float current, float target, float maxDelta, float expected)
        => MathAssert.SameAngle(expected, EngineMath.MoveTowardsAngle(current, target, maxDelta), 1e-3f);

    /// <summary>
    /// The result is not wrapped back: 350 plus half of the 20 degree gap is 360, not 0. The last
    /// row shows that t is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_goes_round_the_short_way(float a, float b, float t, float expected)
        => Assert.Equal(expected, EngineMath.LerpAngle(a, b, t), 1e-4f);

    /// <summary>
    /// In the last row 100 units at no more than 20 per second need at least 5 of the 20 simulated
    /// seconds, so the speed limit really comes into play.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(5f, -5f, 0.1f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.5f, 20f)]
    public void SmoothDamp_converges_without_overshoot_or_speeding(float start, float goal, float smoothTime, float maxSpeed)
    {
        const float dt = 1f / 60f;
        float pos = start, vel = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            float before = pos;
            pos = EngineMath.SmoothDamp(pos, goal, ref vel, smoothTime, maxSpeed, dt);
            Assert.False(float.IsNaN(pos) || float.IsNaN(vel));
            // Both factors have the same sign until pos passes the goal, which makes one check
            // serve for rising and falling runs.
            Assert.True((goal - start) * (goal - pos) >= 0f, $"overshot at step {i}: {pos}");
            // With an infinite maxSpeed the right side is infinite too, so this only bites in the
            // limited row, where a step may cover about 20 / 60 = 0.333.
            Assert.True(MathF.Abs(pos - before) <= maxSpeed * dt * 1.0001f + 1e-5f, $"too fast at step {i}");
        }
        Assert.Equal(goal, pos, 1e-3f);

        // A zero frame changes nothing.
        float v = 3f;
        Assert.Equal(1f, EngineMath.SmoothDamp(1f, 5f, ref v, 0.3f, 10f, 0f));
        Assert.Equal(3f, v);
    }

    /// <summary>
    /// Ties go to the larger power: 6 lies midway between 4 and 8 and gives 8, while 5 gives 4.
    /// Zero and negatives give 0. For int.MaxValue the next power, 2^31, does not fit an int, so
    /// 2^30 is expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(3, 4, 4, false)]
    [InlineData(5, 8, 4, false)]
    [InlineData(6, 8, 8, false)]
    [InlineData(64, 64, 64, true)]
    [InlineData(65, 128, 64, false)]
    [InlineData(-4, 0, 0, false)]
    [InlineData(int.MaxValue, 1 << 30, 1 << 30, false)]
    public void Powers_of_two(int value, int next, int closest, bool isPower)
    {
        Assert.Equal(next, EngineMath.NextPowerOfTwo(value));
        Assert.Equal(closest, EngineMath.ClosestPowerOfTwo(value));
        Assert.Equal(isPower, EngineMath.IsPowerOfTwo(value));
    }

    [Fact]
    public void Sign_Approximately_and_clamped_lerps_follow_engine_conventions()
    {
        // Zero counts as positive here, unlike MathF.Sign, which returns 0 for it.
        Assert.Equal(1f, EngineMath.Sign(0f));
        Assert.Equal(1f, EngineMath.Sign(-0f));
        Assert.Equal(-1f, EngineMath.Sign(-0.001f));

        // The tolerance grows with the size of the operands: a gap of 0.5 passes at a million,
        // while 1e-5 is too much next to zero.
        Assert.True(EngineMath.Approximately(1f, 1f + 1e-7f));
        Assert.True(EngineMath.Approximately(0f, 0f));
        Assert.False(EngineMath.Approximately(0f, 1e-5f));
        Assert.True(EngineMath.Approximately(1_000_000f, 1_000_000.5f));

        Assert.Equal(10f, EngineMath.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, EngineMath.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(5f, EngineMath.Clamp(7f, 0f, 5f));
        Assert.Equal(0.5f, EngineMath.SmoothStep(0f, 1f, 0.5f));
        // The curve is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, EngineMath.SmoothStep(0f, 1f, 0.25f), 1e-6f);
        Assert.Equal(3f, EngineMath.MoveTowards(0f, 3f, 5f));
        Assert.Equal(-2f, EngineMath.MoveTowards(0f, -3f, 2f));
    }

    [Fact]
    public void PerlinNoise_is_deterministic_in_range_smooth_and_varied()
    {
        // Starting at the opposite ends of the range lets the first sample replace both.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // The grid runs from negative x across zero and over large y, with steps that fall
                // between whole numbers, where the noise varies.
                float x = i * 0.137f - 7f, y = j * 0.173f + 1000f;
                float n = EngineMath.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                Assert.Equal(n, EngineMath.PerlinNoise(x, y));
                Assert.True(MathF.Abs(EngineMath.PerlinNoise(x + 0.001f, y) - n) < 0.01f, "noise jumps");
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }
        Assert.True(max - min > 0.5f, $"noise barely varies: {min}..{max}");
        // At whole-number coordinates the noise sits at its midpoint, so sampling only such points
        // would look constant.
        Assert.Equal(0.5f, EngineMath.PerlinNoise(3f, 4f), 1e-6f);
    }
}
