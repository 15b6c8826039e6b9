/*
 * Tests the easing functions through one table, s_Curves, which pairs the float and vector form of
 * each curve under a name. The theories receive that name and get the delegates back through Find.
 * They cover known values, end points and agreement between the two forms, while the remaining
 * tests call single curves directly for time outside 0 to 1, snapping near the ends, and the
 * overshoot, amplitude and period arguments.
 */
using System.Numerics;
using WendleEasing;

namespace Wendle.Tests.Core.Easing;

public class EasingTests
{
    /// <summary>
    /// The delegate type decides which overload a method name in the table binds to. A method group
    /// cannot fill in optional parameters, so Back and Elastic need forms with exactly these three.
    /// </summary>
    public delegate float Curve(float a, float b, float t);
    public delegate Vector3 VectorCurve(Vector3 a, Vector3 b, float t);

    /// <summary>
    /// Names must be unique, because Find uses Single, and the part before the dot matters too: the
    /// end point test looks for the prefixes Elastic and Exponential.
    /// </summary>
    static readonly (string Name, Curve Float, VectorCurve Vector)[] s_Curves =
    {
        ("Back.In", Back.EaseIn, Back.EaseIn), ("Back.Out", Back.EaseOut, Back.EaseOut), ("Back.InOut", Back.EaseInOut, Back.EaseInOut),
        ("Bounce.In", Bounce.EaseIn, Bounce.EaseIn), ("Bounce.Out", Bounce.EaseOut, Bounce.EaseOut), ("Bounce.InOut", Bounce.EaseInOut, Bounce.EaseInOut),
        ("Circular.In", Circular.EaseIn, Circular.EaseIn), ("Circular.Out", Circular.EaseOut, Circular.EaseOut), ("Circular.InOut", Circular.EaseInOut, Circular.EaseInOut),
        ("Cubic.In", Cubic.EaseIn, Cubic.EaseIn), ("Cubic.Out", Cubic.EaseOut, Cubic.EaseOut), ("Cubic.InOut", Cubic.EaseInOut, Cubic.EaseInOut),
        ("Elastic.In", Elastic.EaseIn, Elastic.EaseIn), ("Elastic.Out", Elastic.EaseOut, Elastic.EaseOut), ("Elastic.InOut", Elastic.EaseInOut, Elastic.EaseInOut),
        ("Exponential.In", Exponential.EaseIn, Exponential.EaseIn), ("Exponential.Out", Exponential.EaseOut, Exponential.EaseOut), ("Exponential.InOut", Exponential.EaseInOut, Exponential.EaseInOut),
        ("Linear.In", Linear.EaseIn, Linear.EaseIn), ("Linear.Out", Linear.EaseOut, Linear.EaseOut), ("Linear.InOut", Linear.EaseInOut, Linear.EaseInOut),
        ("Quadratic.In", Quadratic.EaseIn, Quadratic.EaseIn), ("Quadratic.Out", Quadratic.EaseOut, Quadratic.EaseOut), ("Quadratic.InOut", Quadratic.EaseInOut, Quadratic.EaseInOut),
        ("Quartic.In", Quartic.EaseIn, Quartic.EaseIn), ("Quartic.Out", Quartic.EaseOut, Quartic.EaseOut), ("Quartic.InOut", Quartic.EaseInOut, Quartic.EaseInOut),
        ("Quintic.In", Quintic.EaseIn, Quintic.EaseIn), ("Quintic.Out", Quintic.EaseOut, Quintic.EaseOut), ("Quintic.InOut", Quintic.EaseInOut, Quintic.EaseInOut),
        ("Sine.In", Sine.EaseIn, Sine.EaseIn), ("Sine.Out", Sine.EaseOut, Sine.EaseOut), ("Sine.InOut", Sine.EaseInOut, Sine.EaseInOut),
    };

    /// <summary>
    /// The var pattern matches any result and merely gives it a name, so default is never returned;
    /// an unknown name throws in Single.
    /// </summary>
    static (Curve Float, VectorCurve Vector) Find(string name) => s_Curves.Single(c => c.Name == name) is var c ? (c.Float, c.Vector) : default;

    /// <summary>
    /// Two relations help to check a row. Out at t is 1 minus In at 1 - t: Quadratic.Out at 0.25 is
    /// 1 - 0.5625 = 0.4375. For InOut, the first and last values add up to 1, as in 0.125 + 0.875.
    /// </summary>
    public static TheoryData<string, float, float, float> Midpoints => new()
    {
        // curve, value at t = 0.25, 0.5, 0.75 from 0 to 1
        { "Quadratic.In", 0.0625f, 0.25f, 0.5625f },
        { "Quadratic.Out", 0.4375f, 0.75f, 0.9375f },
        { "Quadratic.InOut", 0.125f, 0.5f, 0.875f },
        { "Cubic.In", 0.015625f, 0.125f, 0.421875f },
        { "Cubic.Out", 0.578125f, 0.875f, 0.984375f },
        { "Cubic.InOut", 0.0625f, 0.5f, 0.9375f },
        { "Quartic.In", 0.00390625f, 0.0625f, 0.31640625f },
        { "Quartic.Out", 0.68359375f, 0.9375f, 0.99609375f },
        { "Quartic.InOut", 0.03125f, 0.5f, 0.96875f },
        { "Quintic.In", 0.0009765625f, 0.03125f, 0.23730469f },
        { "Quintic.Out", 0.76269531f, 0.96875f, 0.99902344f },
        { "Quintic.InOut", 0.015625f, 0.5f, 0.984375f },
        { "Sine.In", 0.076120467f, 0.29289322f, 0.61731657f },
        { "Sine.Out", 0.38268343f, 0.70710678f, 0.92387953f },
        { "Sine.InOut", 0.14644661f, 0.5f, 0.85355339f },
        { "Circular.In", 0.031754163f, 0.1339746f, 0.33856217f },
        { "Circular.Out", 0.66143783f, 0.8660254f, 0.96824584f },
        { "Circular.InOut", 0.066987298f, 0.5f, 0.9330127f },
        { "Exponential.In", 0.0055242717f, 0.03125f, 0.1767767f },
        { "Exponential.Out", 0.8232233f, 0.96875f, 0.99447573f },
        { "Exponential.InOut", 0.015625f, 0.5f, 0.984375f },
        { "Back.In", -0.064136563f, -0.0876975f, 0.18259031f },
        { "Back.Out", 0.81740969f, 1.0876975f, 1.0641366f },
        { "Back.InOut", -0.099681844f, 0.5f, 1.0996818f },
        { "Bounce.In", 0.02734375f, 0.234375f, 0.52734375f },
        { "Bounce.Out", 0.47265625f, 0.765625f, 0.97265625f },
        { "Bounce.InOut", 0.1171875f, 0.5f, 0.8828125f },
        { "Elastic.In", -0.0055242717f, -0.015625f, 0.088388348f },
        { "Elastic.Out", 0.91161165f, 1.015625f, 1.0055243f },
        { "Elastic.InOut", 0.011969444f, 0.5f, 0.98803056f },
        { "Linear.In", 0.25f, 0.5f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Curves_pass_through_their_published_values(string name, float quarter, float half, float threeQuarters)
    {
        var curve = Find(name).Float;
        // An absolute tolerance, since these curves run from 0 to 1 and float rounding differs
        // slightly from the listed digits.
        Assert.InRange(curve(0f, 1f, 0.25f) - quarter, -2e-6f, 2e-6f);
        Assert.InRange(curve(0f, 1f, 0.5f) - half, -2e-6f, 2e-6f);
        Assert.InRange(curve(0f, 1f, 0.75f) - threeQuarters, -2e-6f, 2e-6f);
    }

    public static IEnumerable<object[]> AllCurves => s_Curves.Select(c => new object[] { c.Name });

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_a_and_ends_at_b(string name)
    {
        var curve = Find(name).Float;
        // These two families must hit their end values to the last bit; the others may be off by
        // rounding and are compared to four decimals.
        bool exact = name.StartsWith("Elastic", StringComparison.Ordinal) || name.StartsWith("Exponential", StringComparison.Ordinal);
        // A unit range, one that starts below zero, and one that falls from 10 to 2.
        foreach (var (a, b) in new[] { (0f, 1f), (-3f, 7f), (10f, 2f) })
        {
            if (exact)
            {
                Assert.Equal(a, curve(a, b, 0f));
                Assert.Equal(b, curve(a, b, 1f));
            }
            else
            {
                Assert.Equal(a, curve(a, b, 0f), 4);
                Assert.Equal(b, curve(a, b, 1f), 4);
            }
        }
    }

    /// <summary>
    /// The components change by 2, 8 and -5, so a mixed-up component or sign shows. Linear at 0.1
    /// should give (1.2, -1.2, -0.5). The times fall in both halves, which InOut curves treat
    /// differently.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Vector_forms_ease_every_component_by_the_same_factor(string name)
    {
        var (curve, vector) = Find(name);
        var a = new Vector3(1f, -2f, 0f);
        var b = new Vector3(3f, 6f, -5f);
        foreach (var t in new[] { 0.1f, 0.45f, 0.8f })
        {
            var v = vector(a, b, t);
            float f = curve(0f, 1f, t);
            Assert.True(Vector3.Distance(a + (b - a) * f, v) < 1e-4f, $"{name} at {t}: {v}");
        }
    }

    [Fact]
    public void The_documented_examples()
    {
        // 10 × 0.5³ is 1.25 without any rounding in binary, so exact equality is fair here.
        Assert.Equal(1.25f, Cubic.EaseIn(0f, 10f, 0.5f));
        Assert.Equal(8.75f, Cubic.EaseOut(0f, 10f, 0.5f));
        Assert.Equal(0.125f, Quadratic.EaseInOut(0f, 1f, 0.25f));
        Assert.Equal(10f, Linear.EaseIn(0f, 10f, 1.5f));
        // Time past 1 carries on along the cubic, 10 × 1.5³ = 33.75, while Linear above stops at
        // 10.
        Assert.Equal(33.75f, Cubic.EaseIn(0f, 10f, 1.5f), 4);
    }

    /// <summary>
    /// Unclamped curves follow their formula outside 0 to 1: at -0.5 the quadratic gives 10 × 0.25
    /// = 2.5, at 3 it gives 90.
    /// </summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void Only_linear_clamps_time(float t)
    {
        float clamped = Math.Clamp(t, 0f, 1f) * 10f;
        Assert.Equal(clamped, Linear.EaseIn(0f, 10f, t));
        Assert.Equal(clamped, Linear.EaseInOut(0f, 10f, t));
        Assert.Equal(new Vector3(clamped), Linear.EaseOut(Vector3.Zero, new Vector3(10f), t));
        Assert.Equal(10f * t * t, Quadratic.EaseIn(0f, 10f, t), 4);
        Assert.Equal(10f * t * t * t, Cubic.EaseIn(0f, 10f, t), 3);
        // Circular takes the root of 1 - t², which is negative once t passes 1 in size. So -0.5
        // still gives a number, while 1.5 and 3 give NaN.
        Assert.Equal(MathF.Abs(t) > 1f, float.IsNaN(Circular.EaseIn(0f, 1f, t)));
    }

    /// <summary>
    /// The snap to the end value reaches at least 0.00009 to either side and ends before 0.0002.
    /// Beyond it the formula takes over with a small jump: EaseIn at 0.0002 is 2^(10 × (0.0002 -
    /// 1)), about 0.00098.
    /// </summary>
    [Theory]
    [InlineData(0.00009f, true)]
    [InlineData(-0.00009f, true)]
    [InlineData(0.0002f, false)]
    public void Exponential_is_exact_near_its_ends(float offset, bool exact)
    {
        Assert.Equal(exact, Exponential.EaseIn(0f, 1f, offset) == 0f);
        Assert.Equal(exact, Exponential.EaseOut(0f, 1f, 1f - offset) == 1f);
        Assert.Equal(exact, Exponential.EaseInOut(0f, 1f, offset) == 0f);
    }

    /// <summary>
    /// An overshoot within a tiny distance of 0 selects the default 1.70158, while 1 is used as
    /// given.
    /// </summary>
    [Fact]
    public void Back_overshoot_of_about_zero_is_the_classic_one()
    {
        foreach (var t in new[] { 0.2f, 0.5f, 0.9f })
        {
            Assert.Equal(Back.EaseIn(0f, 1f, t), Back.EaseIn(0f, 1f, t, 0f));
            Assert.Equal(Back.EaseIn(0f, 1f, t), Back.EaseIn(0f, 1f, t, 0.00005f));
            Assert.Equal(Back.EaseIn(0f, 1f, t), Back.EaseIn(0f, 1f, t, 1.70158f));
            Assert.Equal(Back.EaseInOut(0f, 1f, t), Back.EaseInOut(0f, 1f, t, 1.70158f));
            Assert.NotEqual(Back.EaseIn(0f, 1f, t), Back.EaseIn(0f, 1f, t, 1f));
            // An overshoot of 0 taken literally would reduce the formula to t³, the plain cubic,
            // so this shows that 0 is replaced.
            Assert.NotEqual(Cubic.EaseIn(0f, 1f, t), Back.EaseIn(0f, 1f, t, 0f));
        }
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.4f)]
    [InlineData(0.55f)]
    public void Elastic_amplitude_is_measured_against_the_change(float t)
    {
        // Amplitude 0.5 and period 0.7. Each component changes by 1, so the amplitude is raised to
        // 1 and the vector result is the start plus the float curve.
        var v = Elastic.EaseOut(new Vector3(1f), new Vector3(2f), t, 0.5f, 0.7f);
        float unit = Elastic.EaseOut(0f, 1f, t, 0.5f, 0.7f);
        Assert.True(Vector3.Distance(new Vector3(1f + unit), v) < 1e-5f);
        // 0.5 is below a change of 10 as well, so both become the change and the curve just scales.
        Assert.Equal(10f * unit, Elastic.EaseOut(0f, 10f, t, 0.5f, 0.7f), 4);
        // An amplitude of 2 is kept for a change of 1 but replaced for a change of 10.
        float kept = Elastic.EaseOut(0f, 1f, t, 2f, 0.7f);
        // An amplitude of 2 exceeds a change of 1 and is kept, giving a different curve. Against a
        // change of 10 it is raised to 10, which brings back the scaled unit curve on the next
        // line.
        Assert.NotEqual(unit, kept, 3);
        Assert.Equal(10f * unit, Elastic.EaseOut(0f, 10f, t, 2f, 0.7f), 4);
        Assert.True(Vector3.Distance(new Vector3(1f + kept), Elastic.EaseOut(new Vector3(1f), new Vector3(2f), t, 2f, 0.7f)) < 1e-5f);
        // The defaults: the change as amplitude, a period of 0.3 (0.45 in-out); about 0 means them.
        Assert.Equal(Elastic.EaseOut(0f, 1f, t), Elastic.EaseOut(0f, 1f, t, 0.5f, 0.3f));
        Assert.Equal(Elastic.EaseInOut(0f, 1f, t), Elastic.EaseInOut(0f, 1f, t, 0.00005f, -0.00005f));
    }
}
