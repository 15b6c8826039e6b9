/*
 * Checks AnimationCurve in three areas: evaluation between keys, extension beyond the first and
 * last key, and editing of the key list. Expected values are worked out by hand from short curves,
 * mostly straight lines whose slope makes the result easy to follow. The editing tests rely on the
 * keys being sorted by time, so an index returned by AddKey or MoveKey is the key's place after
 * sorting. Times reads the key times back to check that order.
 */
namespace Engine.Tests.Math;

public class AnimationCurveTests
{
    /// <summary>
    /// Each row gives the left key, the right key, a time and the value, with keys written as time,
    /// value, in tangent, out tangent. For the row from (1, 2) to (3, 6) at time 2, the halfway
    /// point: the values average 4, the out tangent of 0 adds nothing, and the in tangent adds
    /// -0.125 * span 2 * 4 = -1, giving 3.
    /// </summary>
    public static TheoryData<Keyframe, Keyframe, float, float> HermiteCases => new()
    {
        // Flat tangents: the smoothstep shape.
        { new(0f, 0f, 0f, 0f), new(1f, 1f, 0f, 0f), 0.5f, 0.5f },
        { new(0f, 0f, 0f, 0f), new(1f, 1f, 0f, 0f), 0.25f, 0.15625f },
        // Span of 2: tangents must be scaled by it (unscaled would give 0.25 and 0.1875).
        { new(0f, 0f, 0f, 1f), new(2f, 0f, -1f, 0f), 1f, 0.5f },
        { new(0f, 0f, 0f, 1f), new(2f, 0f, -1f, 0f), 0.5f, 0.375f },
        // Uses the left key's out tangent and the right key's in tangent, not the others.
        { new(1f, 2f, 99f, 0f), new(3f, 6f, 4f, -99f), 2f, 3f },
        // Exactly on keys.
        { new(1f, 2f, 0f, 5f), new(3f, 6f, 7f, 0f), 1f, 2f },
        { new(1f, 2f, 0f, 5f), new(3f, 6f, 7f, 0f), 3f, 6f },
    };

    [Theory]
    [MemberData(nameof(HermiteCases))]
    public void Evaluate_is_cubic_Hermite_on_the_segment(Keyframe a, Keyframe b, float time, float expected)
        => Assert.Equal(expected, new AnimationCurve(a, b).Evaluate(time), 1e-5f);

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.999f, 1f)]
    [InlineData(1f, 5f)]
    [InlineData(1.5f, 5f)]
    public void Infinite_tangent_holds_the_value_until_the_next_key(float time, float expected)
    {
        // Either side can turn a segment into a step: the first by the left key's out tangent, the
        // second by the right key's in tangent, with either sign of infinity. The new value starts
        // exactly on the next key, so time 1 already gives 5.
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f, 0f, 0f),
            new Keyframe(2f, 1f, float.NegativeInfinity, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 2f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.5f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 1f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 1.5f)]
    [InlineData(CurveWrapMode.Loop, -2.75f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 1.5f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, -1.25f, 1.5f)]
    public void Wrap_modes_extend_the_curve(CurveWrapMode mode, float time, float expected)
    {
        // The line rises from 0 to 2 over one second, so the result is twice the wrapped time.
        // Loop takes -0.25 to 0.75 and gives 1.5; PingPong mirrors it to 0.25 and gives 0.5. At
        // 1.25, Loop gives 0.5 and PingPong 1.5.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 1e-4f);
    }

    [Fact]
    public void Pre_and_post_wrap_are_independent_and_respect_an_offset_start()
    {
        // Slope 2 on a range that starts at 10, so wrapping has to work relative to the first key.
        // Looping takes 12.5 to 10.5, half a second in, which gives 1; mirroring 9.5 around the
        // start also lands on 10.5.
        var curve = AnimationCurve.Linear(10f, 0f, 12f, 4f);
        curve.PreWrapMode = CurveWrapMode.Clamp;
        curve.PostWrapMode = CurveWrapMode.Loop;
        Assert.Equal(0f, curve.Evaluate(9f), 1e-5f);
        Assert.Equal(1f, curve.Evaluate(12.5f), 1e-5f);
        curve.PreWrapMode = CurveWrapMode.PingPong;
        curve.PostWrapMode = CurveWrapMode.Clamp;
        Assert.Equal(1f, curve.Evaluate(9.5f), 1e-5f);
        Assert.Equal(4f, curve.Evaluate(20f), 1e-5f);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp)]
    [InlineData(CurveWrapMode.Loop)]
    [InlineData(CurveWrapMode.PingPong)]
    public void Edge_cases_no_key_one_key_and_zero_span(CurveWrapMode mode)
    {
        var empty = new AnimationCurve { PreWrapMode = mode, PostWrapMode = mode };
        Assert.Equal(0f, empty.Evaluate(3f));

        // The tangents of 5 would show up as a slope if a lone key were extrapolated; its value
        // must hold at every time instead.
        var one = new AnimationCurve(new Keyframe(2f, 7f, 5f, 5f)) { PreWrapMode = mode, PostWrapMode = mode };
        foreach (var t in new[] { -10f, 2f, 2.5f, 100f }) Assert.Equal(7f, one.Evaluate(t));

        // Two keys at one time (possible through Keys): no NaN, no exception.
        var same = new AnimationCurve { PreWrapMode = mode, PostWrapMode = mode };
        // With a zero span, dividing by it or taking a remainder by it would yield NaN. Which of
        // the two values comes back is left open.
        same.Keys = new[] { new Keyframe(1f, 3f), new Keyframe(1f, 5f) };
        foreach (var t in new[] { 0f, 1f, 2f }) Assert.False(float.IsNaN(same.Evaluate(t)));
    }

    [Fact]
    public void Keys_stay_sorted_through_add_move_and_remove()
    {
        var curve = new AnimationCurve();
        // AddKey returns the sorted index, so the key at 1 also gets index 0 and pushes the key at
        // 5 up. A time already in use returns -1 and changes nothing, which is why the value at 3
        // is still 30 afterwards.
        Assert.Equal(0, curve.AddKey(5f, 50f));
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(1, curve.AddKey(new Keyframe(3f, 30f)));
        Assert.Equal(-1, curve.AddKey(3f, 99f));
        Assert.Equal(-1, curve.AddKey(new Keyframe(5f, 99f)));
        Assert.Equal(new[] { 1f, 3f, 5f }, Times(curve));
        Assert.Equal(30f, curve[1].Value);

        // Move the first key past the others.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(9f, 90f)));
        Assert.Equal(new[] { 3f, 5f, 9f }, Times(curve));
        Assert.Equal(90f, curve[2].Value);

        // Moving onto an occupied time keeps the old time but takes the new value.
        Assert.Equal(2, curve.MoveKey(2, new Keyframe(3f, 91f)));
        Assert.Equal(new[] { 3f, 5f, 9f }, Times(curve));
        Assert.Equal(91f, curve[2].Value);
        Assert.Equal(30f, curve[0].Value);

        curve.RemoveKey(0);
        Assert.Equal(new[] { 5f, 9f }, Times(curve));
        Assert.Equal(2, curve.Length);
        // Two keys remain, so index 2 is one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.MoveKey(-1, default));
    }

    [Theory]
    [InlineData(new[] { 0f, 1f, 1f, 2f }, false)] // already in order
    [InlineData(new[] { 2f, 1f, 0f, 1f }, false)] // to be sorted
    [InlineData(new[] { 0f, 1f, 1f, 2f }, true)] // keys listed one by one
    [InlineData(new[] { 2f, 1f, 0f, 1f }, true)]
    public void Keys_with_equal_times_keep_their_given_order(float[] times, bool listed)
    {
        // The value of each key is its index in the input, which makes keys of equal time tell
        // apart. For times 2, 1, 0, 1 the two keys at 1 carry 1 and 3, and must come out in that
        // order.
        var keys = times.Select((t, i) => new Keyframe(t, i)).ToArray();
        // The cast selects the constructor that takes a span, so both ways of building a curve are
        // held to the same rule.
        var curve = listed ? new AnimationCurve((ReadOnlySpan<Keyframe>)keys) : new AnimationCurve(keys);
        Assert.Equal(new[] { 0f, 1f, 1f, 2f }, Times(curve));
        var ones = Enumerable.Range(0, curve.Length).Where(i => curve[i].Time == 1f).Select(i => curve[i].Value).ToArray();
        Assert.Equal(ones.OrderBy(v => v), ones);
    }

    [Fact]
    public void Keys_are_copied_in_and_out_and_sorted_on_set()
    {
        var curve = new AnimationCurve();
        var given = new[] { new Keyframe(2f, 2f), new Keyframe(0f, 0f), new Keyframe(1f, 1f) };
        curve.Keys = given;
        // Changes the caller's array after the assignment. The key at time 2 was sorted to index 2
        // and must still have the value 2.
        given[0].Value = 100f;
        Assert.Equal(new[] { 0f, 1f, 2f }, Times(curve));
        Assert.Equal(2f, curve[2].Value);

        var read = curve.Keys;
        read[0].Value = -1f;
        Assert.Equal(0f, curve[0].Value);
    }

    [Fact]
    public void AddKey_by_value_gets_tangents_that_keep_a_line_straight()
    {
        // The line has slope 4 / 2 = 2. A key added on it needs that slope on both sides, or the
        // curve would bulge between the keys.
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        int i = curve.AddKey(1f, 2f);
        Assert.Equal(1, i);
        Assert.Equal(2f, curve[1].InTangent, 1e-6f);
        Assert.Equal(2f, curve[1].OutTangent, 1e-6f);
        foreach (var t in new[] { 0.25f, 0.5f, 1.5f }) Assert.Equal(2f * t, curve.Evaluate(t), 1e-5f);
    }

    [Fact]
    public void Preset_curves_have_their_shapes()
    {
        var linear = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, linear.Evaluate(0.5f), 1e-5f);
        Assert.Equal(3f, linear.Evaluate(1.5f), 1e-5f);

        // Flat tangents at both ends give 3t² - 2t³, so t = 0.25 yields 0.1875 - 0.03125 =
        // 0.15625.
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 1e-5f);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 1e-5f);

        var constant = AnimationCurve.Constant(0f, 1f, 3f);
        Assert.Equal(3f, constant.Evaluate(0.4f));
        Assert.Equal(2, constant.Length);
    }

    [Fact]
    public void SmoothTangents_makes_in_and_out_equal()
    {
        // At weight 0 both tangents become their mean, (0 + 4) / 2 = 2, which is also the slope
        // between the neighbours. The last case therefore uses an out tangent of 6, so that the
        // mean of 3 differs from that slope and the blend can be seen.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f, 0f, 4f), new Keyframe(2f, 4f));
        curve.SmoothTangents(1, 0f);
        Assert.Equal(2f, curve[1].InTangent, 1e-6f);
        Assert.Equal(2f, curve[1].OutTangent, 1e-6f);
        curve.SmoothTangents(1, 1f);
        Assert.Equal(2f, curve[1].OutTangent, 1e-6f); // (4 - 0) / (2 - 0)
        curve.MoveKey(1, new Keyframe(1f, 1f, 0f, 6f));
        curve.SmoothTangents(1, 0.5f);
        Assert.Equal(2.5f, curve[1].InTangent, 1e-6f); // halfway between 3 and 2
    }

    static float[] Times(AnimationCurve c) => c.Keys.Select(k => k.Time).ToArray();
}
