/*
 * Checks the MathUtil helpers for angles, Bezier curves, coordinate systems, bell curves and
 * random signs. The methods are static, and apart from RandomSign, which draws from the seeded
 * RandomSource, each check depends on its arguments alone. Angle wrapping and SignedAngle work in
 * degrees, polar and spherical coordinates in radians. Most comparisons allow a small tolerance
 * for float rounding.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class MathUtilTests
{
    /// <summary>
    /// The upper end belongs to the range and the lower does not, so -180 and -540 both give 180.
    /// Otherwise whole turns are removed: 190 - 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(-540f, 180f)]
    [InlineData(0f, 0f)]
    [InlineData(359f, -1f)]
    [InlineData(-359f, 1f)]
    [InlineData(720.5f, 0.5f)]
    public void WrappedAngle_lands_in_minus_180_exclusive_to_180(float degrees, float expected)
        => Assert.Equal(expected, MathUtil.WrappedAngle(degrees), 4);

    /// <summary>
    /// A full turn is 360 and never 0, so 0 itself gives 360. Negative input gains whole turns:
    /// -725 + 3 × 360 = 355.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(360f, 360f)]
    [InlineData(-360f, 360f)]
    [InlineData(-10f, 350f)]
    [InlineData(370f, 10f)]
    [InlineData(180f, 180f)]
    [InlineData(-725f, 355f)]
    public void PositiveAngle_lands_in_0_exclusive_to_360(float degrees, float expected)
        => Assert.Equal(expected, MathUtil.PositiveAngle(degrees), 4);

    /// <summary>
    /// The result lies within half a period of the shift, upper end included. Period 4 and shift 10
    /// give the range above 8 up to 12, so -3 moves by three periods to 9.
    /// </summary>
    [Theory]
    [InlineData(5f, -4f, 0f, 1f)]   // a negative period counts by its size
    [InlineData(-3f, 4f, 10f, 9f)]
    [InlineData(12f, 4f, 10f, 12f)] // shift + p/2 is inside
    [InlineData(8f, 4f, 10f, 12f)]  // shift − p/2 is not
    [InlineData(-0.75f, 1f, 0f, 0.25f)]
    public void WrappedPeriodic_uses_the_period_size_and_the_shift(float t, float period, float shift, float expected)
        => Assert.Equal(expected, MathUtil.WrappedPeriodic(t, period, shift), 4);

    /// <summary>
    /// The size is the angle between the vectors, whatever their lengths, and the sign tells
    /// whether their cross product points along the axis. In the last row the cross product has z =
    /// -1, hence -135.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngleCases => new()
    {
        { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 90f },
        { Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, -90f },
        { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, -90f },
        { Vector3.UnitX, new Vector3(3f, 0f, 0f), Vector3.UnitZ, 0f },
        { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, 0f }, // opposite: the cross product is zero
        { Vector3.UnitX, new Vector3(-1f, -1f, 0f), Vector3.UnitZ, -135f },
    };

    [Theory]
    [MemberData(nameof(SignedAngleCases))]
    public void SignedAngle_signs_by_the_axis_and_is_zero_for_parallel_vectors(Vector3 from, Vector3 to, Vector3 axis, float expected)
    {
        Assert.Equal(expected, MathUtil.SignedAngle(from, to, axis), 3);
        // The overload without an axis must agree with using the z axis.
        if (axis == Vector3.UnitZ) Assert.Equal(expected, MathUtil.SignedAngle(from, to), 3);
    }

    [Fact]
    public void Bezier_curves_meet_their_ends_and_a_straight_one_has_a_constant_tangent()
    {
        Vector3 p0 = new(0, 0, 0), p1 = new(1, 2, 0), p2 = new(3, 2, 0), p3 = new(4, 0, 1);
        Assert.Equal(p0, MathUtil.Bezier(p0, p1, p2, 0f));
        Assert.Equal(p2, MathUtil.Bezier(p0, p1, p2, 1f));
        // At the middle the weights are 1/4, 1/2, 1/4, so x = 0.5 + 0.75 = 1.25.
        Assert.Equal(new Vector3(1.25f, 1.5f, 0f), MathUtil.Bezier(p0, p1, p2, 0.5f));
        Assert.Equal(p3, MathUtil.Bezier(p0, p1, p2, p3, 1f));
        // The cubic weights at the middle are 1/8, 3/8, 3/8, 1/8, so x = 3/8 + 9/8 + 4/8 = 2.
        Assert.Equal(new Vector3(2f, 1.5f, 0.125f), MathUtil.Bezier(p0, p1, p2, p3, 0.5f));

        var a = Vector3.Zero;
        var d = new Vector3(3, 6, 0);
        foreach (var t in new[] { 0f, 0.3f, 1f })
        {
            // Control points at one and two thirds make the speed even, so the tangent is d at any
            // t. It is not normalised: its length is that of d.
            var tangent = MathUtil.BezierTangent(a, d / 3f, 2f * d / 3f, d, t);
            Assert.True(Vector3.Distance(d, tangent) < 1e-4f, $"{tangent} at {t}");
        }
    }

    [Fact]
    public void Polar_and_spherical_coordinates_round_trip()
    {
        var v = MathUtil.PolarToCartesian(new Polar(2f, MathF.PI / 2f));
        Assert.True(Vector2.Distance(new Vector2(0f, 2f), v) < 1e-5f);
        var polar = MathUtil.CartesianToPolar(new Vector2(-3f, 0f));
        Assert.Equal(3f, polar.Radius, 5);
        Assert.Equal(MathF.PI, polar.Theta, 5);

        var p = new Vector3(1f, -2f, 2f);
        var s = MathUtil.CartesianToSpherical(p);
        // The length of (1, -2, 2) is √(1 + 4 + 4) = 3.
        Assert.Equal(3f, s.Radius, 5);
        Assert.True(Vector3.Distance(p, MathUtil.SphericalToCartesian(s)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, MathUtil.SphericalToCartesian(1f, 0f, MathF.PI / 2f)) < 1e-6f);
        // The zero vector has no direction, and Phi comes back as NaN instead of an exception;
        // callers have to handle that case.
        Assert.True(float.IsNaN(MathUtil.CartesianToSpherical(Vector3.Zero).Phi));
    }

    [Fact]
    public void Gaussians_peak_at_the_mean()
    {
        Assert.Equal(1f / 2.5066283f, MathUtil.Gaussian01(0f), 6);
        Assert.Equal(MathF.Exp(-0.5f) / MathUtil.SQRT_TWO_PI, MathUtil.Gaussian01(-1f), 6);
        // A deviation of 2 halves the peak. In the next check 2 and 4 are one deviation apart,
        // giving about 0.242 ÷ 2 = 0.121.
        Assert.Equal(MathUtil.Gaussian01(0f) / 2f, MathUtil.Gaussian(2f, 2f, 2f), 6);
        Assert.Equal(MathUtil.Gaussian01(1f) / 2f, MathUtil.Gaussian(2f, 2f, 4f), 6);
        // A deviation of zero does not throw; the float division yields infinity or NaN.
        Assert.True(float.IsInfinity(MathUtil.Gaussian(0f, 0f, 0f)) || float.IsNaN(MathUtil.Gaussian(0f, 0f, 0f)));
    }

    [Fact]
    public void RandomSign_gives_both_signs_and_nothing_else()
    {
        // The fixed seed makes the 200 draws repeatable, so finding both signs does not depend on
        // luck.
        RandomSource.Seed(11);
        var signs = Enumerable.Range(0, 200).Select(_ => MathUtil.RandomSign()).ToList();
        Assert.All(signs, s => Assert.True(s == 1f || s == -1f));
        Assert.Contains(1f, signs);
        Assert.Contains(-1f, signs);
    }
}
