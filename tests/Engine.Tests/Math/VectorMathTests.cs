/*
 * Checks the vector and quaternion helpers of VectorMath, built on System.Numerics types and
 * taking angles in degrees. Rotations are mostly judged by what they do to known vectors, or by
 * the angle between them, because different Euler triples and both signs of a quaternion can
 * describe one rotation. Expected turns are built separately with About, so the Euler code is not
 * checked against itself. Other tests cover degenerate input such as zero vectors, opposite
 * directions and gimbal lock.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public class VectorMathTests
{
    /// <summary>
    /// Goes straight to System.Numerics, which wants radians and a unit axis.
    /// </summary>
    static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * EngineMath.Deg2Rad);

    /// <summary>
    /// All x values lie within 90 degrees of zero. (x, y, z) and (180 - x, y + 180, z + 180) are
    /// the same rotation, so an x beyond that could come back as the other triple and fail the
    /// round trip.
    /// </summary>
    public static TheoryData<float, float, float> EulerAngles => new()
    {
        { 0f, 0f, 0f },
        { 30f, 45f, 60f },
        { 10f, 200f, 300f },
        { 330f, 20f, 170f },
        { 85f, 359f, 1f },
        { 275f, 90f, 45f },
        { 1f, 180f, 181f },
        { 359.5f, 0.5f, 90f },
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void Euler_round_trips_and_applies_z_then_x_then_y(float x, float y, float z)
    {
        var q = VectorMath.QuaternionEuler(x, y, z);

        var e = VectorMath.ToEuler(q);
        MathAssert.SameAngle(x, e.X);
        MathAssert.SameAngle(y, e.Y);
        MathAssert.SameAngle(z, e.Z);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.99999f);

        // Composed rotation must equal rotating about z, then x, then y, one after another.
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1f, -2f, 3f) })
        {
            // The turns are about fixed world axes, applied one after another to the vector;
            // swapping any two of these steps changes the result for general angles.
            var stepped = Vector3.Transform(v, About(Vector3.UnitZ, z));
            stepped = Vector3.Transform(stepped, About(Vector3.UnitX, x));
            stepped = Vector3.Transform(stepped, About(Vector3.UnitY, y));
            MathAssert.Near(stepped, Vector3.Transform(v, q));
        }
    }

    /// <summary>
    /// Rows hold the Euler angles, the input vector and where it must end. In the last one z turns
    /// x to y, and the turn about y then leaves it alone.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> KnownEulerRotations => new()
    {
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        // z turns x to y, then x turns y to z, then y turns z to x; any other order ends elsewhere.
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(KnownEulerRotations))]
    public void Euler_rotates_known_vectors(Vector3 euler, Vector3 input, Vector3 expected)
        => MathAssert.Near(expected, Vector3.Transform(input, VectorMath.QuaternionEuler(euler)));

    /// <summary>
    /// With x at 90 or -90 the y and z turns share one axis, so only their combination can be
    /// recovered. The angles may therefore differ from the input, and the test compares rotations
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 0f, 45f)]
    [InlineData(90f, 10f, 20f)]
    public void ToEuler_at_gimbal_lock_has_no_NaN_and_gives_the_same_rotation(float x, float y, float z)
    {
        var q = VectorMath.QuaternionEuler(x, y, z);
        var e = VectorMath.ToEuler(q);
        Assert.False(float.IsNaN(e.X) || float.IsNaN(e.Y) || float.IsNaN(e.Z), e.ToString());
        MathAssert.SameRotation(q, VectorMath.QuaternionEuler(e), 0.1f);
    }

    [Theory]
    [InlineData(0f, -0.00001f, 0f)]
    [InlineData(-0.000001f, 0f, -0.0000001f)]
    [InlineData(0f, 0f, 0f)]
    public void ToEuler_stays_below_360_for_angles_a_hair_under_zero(float x, float y, float z)
    {
        var e = VectorMath.ToEuler(VectorMath.QuaternionEuler(x, y, z));
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.99999f);
    }

    [Fact]
    public void ToEuler_of_unnormalized_quaternion_reads_the_rotation()
    {
        var q = VectorMath.QuaternionEuler(20f, 40f, 60f);
        // Scaling all four components by 3 keeps the rotation but breaks the unit length, which
        // ToEuler has to allow for.
        var e = VectorMath.ToEuler(new Quaternion(q.X * 3f, q.Y * 3f, q.Z * 3f, q.W * 3f));
        MathAssert.Near(new Vector3(20f, 40f, 60f), e, 1e-2f);
    }

    /// <summary>
    /// Covers inputs that are not unit length, an up that is not perpendicular to forward, and
    /// forward parallel to up, where up gives no hint about the roll.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { new(1, 2, -3), Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitY, Vector3.UnitY },      // forward along up
        { new(0, 0, 5), new(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_z_along_forward_and_keeps_up_on_its_side(Vector3 forward, Vector3 up)
    {
        var q = VectorMath.QuaternionLookRotation(forward, up);
        MathAssert.Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var newUp = Vector3.Transform(Vector3.UnitY, q);
        // Up can only be followed as far as forward permits, so it need not match, just not point
        // away. When forward lies along up the two are perpendicular and the dot product is about
        // 0, hence the small negative margin.
        Assert.True(Vector3.Dot(newUp, up) >= -1e-5f, $"up flipped: {newUp}");
        Assert.Equal(1f, q.Length(), 1e-4f);
    }

    /// <summary>
    /// A zero vector has no direction to look along, so no turn is the agreed answer.
    /// </summary>
    [Fact]
    public void LookRotation_of_zero_forward_is_identity()
        => Assert.Equal(Quaternion.Identity, VectorMath.QuaternionLookRotation(Vector3.Zero, Vector3.UnitY));

    /// <summary>
    /// Opposite directions are the hard case: their cross product is zero, so it gives no axis, and
    /// any perpendicular one will do.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitX, Vector3.UnitY },
        { new(1, 2, 3), new(-3, 0.5f, 2) },
        { Vector3.UnitX, -Vector3.UnitX },      // opposite
        { Vector3.UnitY, -Vector3.UnitY },
        { new(0, 0, 2), new(0, 0, 7) },         // same direction
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_onto_to(Vector3 from, Vector3 to)
    {
        var q = VectorMath.QuaternionFromToRotation(from, to);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        // The turn may be no larger than the angle between the vectors, which rules out an extra
        // twist that would still land on the target.
        Assert.Equal(VectorMath.Angle(from, to), VectorMath.Angle(Quaternion.Identity, q), 0.05f);
    }

    [Fact]
    public void AngleAxis_and_RotateTowards_agree_on_degrees()
    {
        // The axis has length 3 and still has to give a plain 90 degree turn; a zero axis gives
        // identity.
        var q = VectorMath.QuaternionAngleAxis(90f, new Vector3(0, 0, 3));
        MathAssert.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        Assert.Equal(Quaternion.Identity, VectorMath.QuaternionAngleAxis(45f, Vector3.Zero));

        var target = VectorMath.QuaternionEuler(0f, 120f, 0f);
        var step = VectorMath.RotateTowards(Quaternion.Identity, target, 30f);
        Assert.Equal(30f, VectorMath.Angle(Quaternion.Identity, step), 0.05f);
        // A step of 500 exceeds the 120 degree gap, so the target must come back exactly, without
        // a tolerance.
        Assert.Equal(target, VectorMath.RotateTowards(Quaternion.Identity, target, 500f));
    }

    /// <summary>
    /// The cut-off applies to the squared length and lies somewhere between 5e-11 and 1e-8. Vector2
    /// and Vector3 must agree on it.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, 0f, true)]      // squared 1e-12
    [InlineData(5e-6f, 5e-6f, true)]   // squared 5e-11
    [InlineData(1e-4f, 0f, false)]     // squared 1e-8
    [InlineData(0f, 0f, true)]
    public void Tiny_vectors_are_zero_and_normalize_to_zero(float x, float y, bool zero)
    {
        var v3 = new Vector3(x, y, 0f);
        var v2 = new Vector2(x, y);
        Assert.Equal(zero, v3.IsZero());
        Assert.Equal(zero, v2.IsZero());
        if (zero)
        {
            Assert.Equal(Vector3.Zero, v3.Normalized());
            Assert.Equal(Vector2.Zero, v2.Normalized());
        }
        else
        {
            Assert.Equal(1f, v3.Normalized().Length(), 1e-5f);
            Assert.Equal(1f, v2.Normalized().Length(), 1e-5f);
        }
    }

    /// <summary>
    /// Opposite vectors give +180, and a zero vector gives 0 since it has no direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, -1f, -45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]    // zero vector
    public void SignedAngle_is_counter_clockwise_positive(float ax, float ay, float bx, float by, float expected)
        => Assert.Equal(expected, VectorMath.SignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 1e-3f);

    [Fact]
    public void Projections_clamps_and_moves_handle_their_edges()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The length of the axis must cancel out: the dot product is 40, divided by the squared
        // length 100 and multiplied by 10 gives 4.
        MathAssert.Near(new Vector3(0f, 4f, 0f), VectorMath.Project(v, new Vector3(0f, 10f, 0f)));
        Assert.Equal(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
        MathAssert.Near(new Vector3(3f, 0f, 5f), VectorMath.ProjectOnPlane(v, Vector3.UnitY));
        MathAssert.Near(new Vector3(1f, -1f, 0f), VectorMath.Reflect(new Vector3(1f, 1f, 0f), Vector3.UnitY));

        // The vector is about 7.07 long, so a limit of 2 shortens it and a limit of 100 must
        // return it unchanged.
        Assert.Equal(2f, VectorMath.ClampMagnitude(v, 2f).Length(), 1e-5f);
        Assert.Equal(v, VectorMath.ClampMagnitude(v, 100f));

        MathAssert.Near(new Vector3(1f, 0f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 1f));
        // Only 0.5 is left and the step is 1, so it lands exactly on the target.
        Assert.Equal(new Vector3(10f, 0f, 0f), VectorMath.MoveTowards(new Vector3(9.5f, 0f, 0f), new Vector3(10f, 0f, 0f), 1f));
    }

    [Fact]
    public void SmoothDamp_vector_arrives_without_overshoot()
    {
        var pos = Vector3.Zero;
        var vel = Vector3.Zero;
        var goal = new Vector3(4f, -2f, 1f);
        // 300 steps of 1/60 are 5 seconds, or 20 times the smooth time, which is ample to settle.
        for (int i = 0; i < 300; i++)
        {
            pos = VectorMath.SmoothDamp(pos, goal, ref vel, 0.25f, float.PositiveInfinity, 1f / 60f);
            // The path starts at the origin, so goal is also the direction of travel; the product
            // turns negative once pos goes past the goal.
            Assert.True(Vector3.Dot(goal - pos, goal) >= -1e-4f, $"overshot at step {i}: {pos}");
        }
        MathAssert.Near(goal, pos, 1e-3f);
    }
}
