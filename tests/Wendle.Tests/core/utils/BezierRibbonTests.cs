/*
 * Checks the static helpers that turn a cubic Bezier curve into ribbon and knob-and-tube meshes.
 * The caller owns the arrays: a test asks a count method for the size, allocates, and hands the
 * array to a writer that fills it in place. Where a sampled curve is needed it is a straight line
 * along x, so the expected numbers can be worked out by hand. The last tests put a recording fake
 * behind the ribbon interface to pin which steps Start and Update call, and in what order.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class BezierRibbonTests
{
    /// <summary>
    /// Evenly spaced control points on one line make the curve x = −3 + 6t, so equal steps in t are
    /// equal steps in x and the unit tangent is (1, 0, 0) all along.
    /// </summary>
    static readonly Vector3 P0 = new(-3f, 0f, 0f), P1 = new(-1f, 0f, 0f), P2 = new(1f, 0f, 0f), P3 = new(3f, 0f, 0f);

    static (Vector3[] points, Vector3[] tangents) StraightAlongX(int n)
    {
        var points = new Vector3[n];
        var tangents = new Vector3[n];
        // Sample is given no count; the array lengths decide how many points are taken.
        BezierRibbon.Sample(P0, P1, P2, P3, points, tangents);
        return (points, tangents);
    }

    /// <summary>
    /// A ribbon has 2 vertices per sample and 2 triangles per gap: 24 samples give 48 and 2 * 23 =
    /// 46. A knob is a centre with k rim vertices and k triangles, and a tube piece adds 4 vertices
    /// and 2 triangles per gap: 24 * 13 + 23 * 4 = 404 vertices, 24 * 12 + 23 * 2 = 334 triangles.
    /// </summary>
    [Theory]
    [InlineData(24, 12, 48, 46, 404, 334)]
    [InlineData(3, 12, 6, 4, 47, 40)]
    [InlineData(2, 12, 4, 2, 30, 26)]
    [InlineData(1, 4, 2, 0, 14, 4)]   // one sample: one cross-section, a lone knob
    public void Counts_of_vertices_and_triangles(int n, int k, int ribbonVerts, int ribbonTris, int knobVerts, int knobTris)
    {
        Assert.Equal(ribbonVerts, BezierRibbon.RibbonVertexCount(n));
        // The rows count triangles while the method counts indices, hence the factor 3.
        Assert.Equal(ribbonTris * 3, BezierRibbon.RibbonIndexCount(n));
        Assert.Equal(knobVerts, BezierRibbon.KnobAndTubeVertexCount(n, k));
        Assert.Equal(knobTris * 3, BezierRibbon.KnobAndTubeIndexCount(n, k));
    }

    /// <summary>
    /// Vertices 0 and 1 are the two edges at the first sample, 2 and 3 those at the second. The
    /// triangles share the diagonal 1–2 and turn the same way, so both face the same side.
    /// </summary>
    [Fact]
    public void Two_samples_make_one_quad()
    {
        var indices = new int[BezierRibbon.RibbonIndexCount(2)];
        BezierRibbon.WriteRibbonTriangles(2, indices);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, indices);
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(3, 12)]
    [InlineData(7, 5)]
    public void Knob_and_tube_indices_fill_exactly_and_stay_inside_the_vertices(int n, int k)
    {
        var indices = new int[BezierRibbon.KnobAndTubeIndexCount(n, k) + 1];
        indices[^1] = -7; // one past the end stays untouched
        BezierRibbon.WriteKnobAndTubeTriangles(n, k, indices);
        Assert.Equal(-7, indices[^1]);
        // Each knob uses k + 1 vertices and each gap 4, so n = 2 and k = 4 use 2 * 5 + 4 = 14. The
        // range check and the distinct count together show that the indices reach all of these and
        // nothing beyond.
        int used = n * (k + 1) + 4 * (n - 1);
        Assert.All(indices[..^1], i => Assert.InRange(i, 0, used - 1));
        Assert.Equal(used, indices[..^1].Distinct().Count());
    }

    /// <summary>
    /// For Constant the value is the full width. Linear takes its widths from the (0.1, 0.2) range
    /// passed in the test, so its value of 0 plays no part.
    /// </summary>
    public static TheoryData<BezierRibbon.ThicknessKind, float, float, float> WidthCases => new()
    {
        // kind, value, width at the start, width at the end
        { BezierRibbon.ThicknessKind.Constant, 0.25f, 0.25f, 0.25f },
        { BezierRibbon.ThicknessKind.Curve, 0.25f, 0.5f, 0.5f },    // the curve gives the half-width
        { BezierRibbon.ThicknessKind.Linear, 0f, 0.1f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(WidthCases))]
    public void Ribbon_widths_by_mode(BezierRibbon.ThicknessKind kind, float value, float startWidth, float endWidth)
    {
        var (points, tangents) = StraightAlongX(5);
        var thickness = new BezierRibbon.Thickness(kind, value, new Vector2(0.1f, 0.2f), AnimationCurve.Constant(0f, 1f, value));
        var vertices = new Vector3[BezierRibbon.RibbonVertexCount(5)];
        BezierRibbon.WriteRibbonVertices(points, tangents, thickness, vertices);

        // Sample i owns vertices 2i and 2i + 1, so the fifth sample is 8 and 9, and the middle
        // one, halfway along, is 4 and 5. Linear must be 0.15 wide there.
        Assert.Equal(startWidth, vertices[1].Y - vertices[0].Y, 4);
        Assert.Equal(endWidth, vertices[9].Y - vertices[8].Y, 4);
        Assert.Equal((startWidth + endWidth) / 2f, vertices[5].Y - vertices[4].Y, 4);
        // along +x the even vertices lie below the curve, the odd above
        Assert.True(vertices[0].Y < 0f && vertices[1].Y > 0f);
    }

    /// <summary>
    /// The tangent is (0.707, 0, 0.707), and the side built from its x and y parts is only 0.707
    /// long, so a width of 1 shrinks to √0.5. Normalizing the side would restore the full width and
    /// fail here.
    /// </summary>
    [Fact]
    public void Side_is_not_renormalized_so_a_tangent_leaning_in_depth_narrows_the_ribbon()
    {
        var tangent = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var vertices = new Vector3[2];
        BezierRibbon.WriteRibbonVertices(new[] { Vector3.Zero }, new[] { tangent }, new BezierRibbon.Thickness(BezierRibbon.ThicknessKind.Constant, 1f, default, null), vertices);
        Assert.Equal(MathF.Sqrt(0.5f), vertices[1].Y - vertices[0].Y, 4);
    }

    [Fact]
    public void Sampling_ends_on_the_end_point_and_a_degenerate_curve_gives_zero_tangents()
    {
        var (points, tangents) = StraightAlongX(24);
        Assert.Equal(P0, points[0]);
        Assert.True(Vector3.Distance(P3, points[^1]) < 1e-4f);
        Assert.All(tangents, t => Assert.Equal(1f, t.X, 4));

        // With four equal control points the derivative is zero. Dividing by its length would give
        // NaN, so the tangents must come out as zero vectors.
        var still = new Vector3[3];
        var stillTangents = new Vector3[3];
        BezierRibbon.Sample(Vector3.One, Vector3.One, Vector3.One, Vector3.One, still, stillTangents);
        Assert.All(stillTangents, t => Assert.Equal(Vector3.Zero, t));
    }

    /// <summary>
    /// The Linear range gives widths 0.2, 0.4 and 0.6 at the three samples, and the radii are half
    /// of that. Each sample before the last takes 4 tube vertices, a centre and k rim vertices, 13
    /// in all for k = 8.
    /// </summary>
    [Fact]
    public void Knob_rims_circle_each_sample_starting_on_the_side_of_the_segment()
    {
        const int k = 8;
        var (points, _) = StraightAlongX(3);
        var thickness = new BezierRibbon.Thickness(BezierRibbon.ThicknessKind.Linear, 0f, new Vector2(0.2f, 0.6f), null);
        var vertices = new Vector3[BezierRibbon.KnobAndTubeVertexCount(3, k)];
        BezierRibbon.WriteKnobAndTubeVertices(points, thickness, k, vertices);

        // sample 0: tube block 0..3, centre 4, rim 5..12; radius 0.1, rim 0 on the side (0, −1)
        Assert.Equal(points[0], vertices[4]);
        Near(new Vector3(-3f, -0.1f, 0f), vertices[5]);
        Near(points[1] + new Vector3(0f, -0.2f, 0f), vertices[2]); // the tube's far end has the next radius
        // the last sample (centre after two blocks and one knob) keeps the side of the segment reaching it
        int last = 2 * (4 + k + 1);
        // The last sample starts no segment and has no tube block, so its centre is at 2 * 13 = 26
        // and its rim ends at 34.
        Assert.Equal(points[2], vertices[last]);
        for (int r = 0; r < k; r++) Assert.Equal(0.3f, Vector3.Distance(points[2], vertices[last + 1 + r]), 4);
        Assert.Equal(-0.3f, vertices[last + 1].Y - points[2].Y, 4);
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>
    /// Three samples read the gradient at 0, 0.5 and 1, once for both edge vertices; 0.5 * 255 =
    /// 127.5 is stored as 128. The red argument must not show in Gradient mode.
    /// </summary>
    [Fact]
    public void Colours_gradient_per_sample_for_ribbons_and_one_colour_for_knobs()
    {
        var gradient = new ColorGradient();
        gradient.SetKeys(new[] { new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f) }, new[] { new GradientAlphaKey(1f, 0f) });
        var ribbon = new Color32[6];
        BezierRibbon.WriteRibbonColours(BezierRibbon.ColourKind.Gradient, Color.Red, gradient, 3, ribbon);
        Assert.Equal(new byte[] { 0, 0, 128, 128, 255, 255 }, ribbon.Select(c => c.R).ToArray());

        // The whole knob array takes the colour at the gradient's start, here opaque black.
        var knob = new Color32[5];
        BezierRibbon.WriteKnobAndTubeColours(BezierRibbon.ColourKind.Gradient, Color.Red, gradient, knob);
        Assert.All(knob, c => Assert.Equal(new Color32(0, 0, 0, 255), c));

        var untouched = new Color32[2];
        BezierRibbon.WriteRibbonColours(BezierRibbon.ColourKind.None, Color.Red, gradient, 1, untouched);
        Assert.All(untouched, c => Assert.Equal(default, c));
    }

    /// <summary>
    /// The range is clamped to 0..1, put in ascending order and split into count − 1 steps: (0.8,
    /// 0.2) runs from 0.2 to 0.8 in steps of 0.6 / 3 = 0.2. A count of 1 leaves no step to divide
    /// by.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(0.8f, 0.2f, 4, new[] { 0.2f, 0.4f, 0.6f, 0.8f })]
    [InlineData(-1f, 2f, 3, new[] { 0f, 0.5f, 1f })]
    [InlineData(0.3f, 0.9f, 1, new[] { 0.3f })]   // a single point sits at the range's start
    public void Path_parameters_clamp_and_order_the_range(float from, float to, int count, float[] expected)
    {
        var range = BezierRibbon.PathRange(new Vector2(from, to));
        var ts = Enumerable.Range(0, count).Select(i => BezierRibbon.PathParameter(range, i, count)).ToArray();
        Assert.Equal(expected, ts, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    /// <summary>
    /// Records calls by name and builds nothing. BuildTriangles is not recorded, so these tests
    /// cannot tell whether it was called.
    /// </summary>
    sealed class Steps : IBezierRibbon
    {
        public readonly List<string> Calls = new();
        public bool IsCurveInputValid { get; set; } = true;
        public int VertexCount => 4;
        public Mesh? Mesh { get; set; }
        public Vector3[]? MeshVertices { get; set; }
        public Color32[]? MeshColours { get; set; }
        public void UpdateCurveData() => Calls.Add("curve");
        public int[] BuildTriangles() => new int[6];
        public void UpdateMeshVertices() => Calls.Add("vertices");
        public void UpdateMeshColours() => Calls.Add("colours");
        public void UpdateMesh() => Calls.Add("mesh");
        public void RebuildMesh() => Calls.Add("rebuild");
        public void ManualUpdate() => Calls.Add("update");
    }

    /// <summary>
    /// The returned flag tells the caller whether to go on updating: mode 2 rebuilds and goes on,
    /// mode 1 rebuilds, updates once and is finished.
    /// </summary>
    [Theory]
    [InlineData(2, true, "rebuild")]
    [InlineData(1, false, "rebuild update")]
    [InlineData(0, false, "")]
    public void A_ribbon_starts_by_its_update_mode(int mode, bool keepsUpdating, string calls)
    {
        var ribbon = new Steps();
        Assert.Equal(keepsUpdating, BezierRibbon.Start(mode, ribbon));
        Assert.Equal(calls, string.Join(" ", ribbon.Calls));
    }

    /// <summary>
    /// The order matters: vertices are computed from the curve data, and the mesh comes last so
    /// that it takes in the new arrays. Invalid input ends the update before its first step.
    /// </summary>
    [Theory]
    [InlineData(true, true, "curve vertices colours mesh")]
    [InlineData(true, false, "curve vertices mesh")]
    [InlineData(false, true, "")]
    public void An_update_recolours_only_dynamic_colours_and_needs_valid_input(bool valid, bool dynamic, string calls)
    {
        var ribbon = new Steps { IsCurveInputValid = valid };
        BezierRibbon.Update(ribbon, dynamic);
        Assert.Equal(calls, string.Join(" ", ribbon.Calls));
    }
}
