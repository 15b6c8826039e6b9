/*
 * Checks that random draws are repeatable for a seed and stay within their promised ranges.
 * RandomStream is a private generator, and RandomSource is a shared static one that must yield the
 * same values as a stream with the same seed. Because the shared one outlives a test, it is reset
 * before and after each test here. The range tests use fixed seeds, so their statistical checks
 * give the same outcome on every run.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public class RandomSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one and Dispose
    /// runs after it.
    /// </summary>
    public RandomSourceTests() => RandomSource.ResetForTests();

    public void Dispose() => RandomSource.ResetForTests();

    [Theory]
    [InlineData(42, new uint[] { 1776835114, 4165204688, 17111135, 2317295270, 2792088233 })]
    [InlineData(-7, new uint[] { 1690931590, 1517505129, 510260159, 1633849493, 1683717104 })]
    public void A_seed_gives_a_fixed_sequence(int seed, uint[] expected)
    {
        // Pinned so the sequence can never drift between versions or machines.
        var stream = new RandomStream(seed);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => stream.NextUInt()));
    }

    [Fact]
    public void Shared_source_repeats_for_a_seed_and_matches_a_private_stream()
    {
        RandomSource.Seed(1234);
        // The three kinds of draw are interleaved, so a kind that used up a different number of
        // raw values in the shared source than in the stream would shift everything after it.
        var first = Draw(() => RandomSource.Range(0, 1_000_000), () => RandomSource.Value, () => RandomSource.OnUnitSphere.X);
        RandomSource.Seed(1234);
        var second = Draw(() => RandomSource.Range(0, 1_000_000), () => RandomSource.Value, () => RandomSource.OnUnitSphere.X);
        var stream = new RandomStream(1234);
        var third = Draw(() => stream.Range(0, 1_000_000), () => stream.Value, () => stream.OnUnitSphere.X);
        Assert.Equal(first, second);
        Assert.Equal(first, third);

        // A neighbouring seed must lead to another sequence.
        RandomSource.Seed(1235);
        Assert.NotEqual(first, Draw(() => RandomSource.Range(0, 1_000_000), () => RandomSource.Value, () => RandomSource.OnUnitSphere.X));

        RandomSource.ResetForTests();
        // After a reset the first value must match a fresh stream on DefaultSeed, not a
        // continuation of seed 1235.
        var reset = RandomSource.Value;
        Assert.Equal(new RandomStream(RandomSource.DefaultSeed).Value, reset);
    }

    /// <summary>
    /// Makes 20 rounds of the three draws in a fixed order and returns 60 floats to compare.
    /// </summary>
    static List<float> Draw(Func<int> i, Func<float> f, Func<float> g)
    {
        var list = new List<float>();
        for (int k = 0; k < 20; k++)
        {
            // The ints stay below 1,000,000, which a float holds exactly, so the conversion hides
            // no difference.
            list.Add(i());
            list.Add(f());
            list.Add(g());
        }
        return list;
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Int_range_never_reaches_max_and_hits_every_small_value(int min, int max)
    {
        var stream = new RandomStream(99);
        var seen = new HashSet<int>();
        for (int k = 0; k < 20_000; k++)
        {
            int v = stream.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The width is taken as long because int.MaxValue - int.MinValue overflows an int. Only
        // spans of up to 10 values are checked for full coverage; -3 to 2, for example, must show
        // 5 distinct values.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    /// <summary>
    /// An equal or reversed span yields min instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void Int_range_with_empty_span_returns_min(int min, int max)
        => Assert.Equal(min, new RandomStream(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-7.3f, 2.9f)]
    [InlineData(1e6f, 1e6f + 3f)]
    [InlineData(5f, -5f)]
    [InlineData(2f, 2f)]
    [InlineData(-167640.125f, 0.08443771f)]  // a + (b - a) * 1 falls short of b here
    [InlineData(878334.0625f, -5.338311f)]
    public void Float_range_includes_both_ends_exactly(float a, float b)
    {
        // The extreme draws must land exactly on the ends.
        Assert.Equal(0f, RandomStream.UnitFromDraw24(0));
        // The largest 24-bit draw maps to exactly 1, which is what makes the upper end reachable.
        Assert.Equal(1f, RandomStream.UnitFromDraw24((1u << 24) - 1));
        Assert.Equal(a, RandomStream.InclusiveRange(a, b, 0f));
        Assert.Equal(b, RandomStream.InclusiveRange(a, b, 1f));

        var stream = new RandomStream(7);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        // Starts at opposite extremes so that the first draw sets both.
        float seenLo = float.MaxValue, seenHi = float.MinValue;
        for (int k = 0; k < 20_000; k++)
        {
            float v = stream.Range(a, b);
            // Ends may come in either order, so the bounds are the sorted lo and hi and not a and
            // b.
            Assert.InRange(v, lo, hi);
            seenLo = MathF.Min(seenLo, v);
            seenHi = MathF.Max(seenHi, v);
        }
        // Spread over the whole span, not stuck near one end.
        Assert.True(seenLo - lo <= (hi - lo) * 0.01f && hi - seenHi <= (hi - lo) * 0.01f, $"{seenLo}..{seenHi}");
    }

    [Fact]
    public void Shapes_rotations_and_colours_stay_in_their_ranges()
    {
        var s = new RandomStream(5);
        float meanX = 0f;
        for (int k = 0; k < 5_000; k++)
        {
            Assert.True(s.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.True(s.InsideUnitSphere.LengthSquared() <= 1f);
            var on = s.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 1e-5f);
            meanX += on.X;
            Assert.Equal(1f, s.RotationUniform.Length(), 1e-5f);
            var c = s.ColorHSV(0f, 1f, 0.5f, 1f, 0.2f, 0.8f, 0.3f, 0.6f);
            // Saturation and value are read back from the RGB colour, hence the small margin for
            // rounding; alpha takes no such detour and is checked without one.
            Color.RGBToHSV(c, out _, out float sat, out float val);
            Assert.InRange(sat, 0.5f - 1e-5f, 1f + 1e-5f);
            Assert.InRange(val, 0.2f - 1e-5f, 0.8f + 1e-5f);
            Assert.InRange(c.A, 0.3f, 0.6f);
            float v = s.Value;
            Assert.InRange(v, 0f, 1f);
        }
        // For even spread over the sphere X has a deviation of about 0.577, so the mean of 5,000
        // has about 0.008; 0.05 leaves ample room yet catches a lopsided spread.
        Assert.InRange(meanX / 5_000f, -0.05f, 0.05f);
        Assert.Equal(1f, s.ColorHSV().A);
    }
}
