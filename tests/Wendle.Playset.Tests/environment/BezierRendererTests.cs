/*
 * Tests ribbons whose mesh is built along a four-point Bezier curve, plus a variant that adds
 * knobs. Ribbon creates a configured renderer and Straight lays its points on the x axis, so that
 * widths can be read as differences in y. RebuildMesh makes the vertices, triangles and colours,
 * while ManualUpdate refreshes a mesh that exists. The update mode decides whether the first frame
 * builds a mesh and whether the component stays enabled.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Bezier;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class BezierRendererTests : PlaysetTest
{
    /// <summary>
    /// The object is inactive during setup, so the sample count, mode and material are in place
    /// before the ribbon starts. Reset supplies the four points that Straight moves; without them
    /// no mesh can be built.
    /// </summary>
    static T Ribbon<T>(int samples, BezierRenderer.UpdateMode mode = BezierRenderer.UpdateMode.Manual) where T : BezierRenderer, new()
    {
        var obj = Make("Ribbon");
        obj.SetActive(false);
        var ribbon = obj.AddComponent<T>();
        ribbon.Reset();
        ribbon.SampleCount = samples;
        ribbon.Mode = mode;
        ribbon.SharedMaterial = new Material(Shader.Find(Material.VertexColorShader)!);
        obj.SetActive(true);
        return ribbon;
    }

    static void Straight(BezierRenderer r)
    {
        r.StartPoint!.LocalPosition = new Vector3(-2f, 0f, 0f);
        r.StartControl!.LocalPosition = new Vector3(-1f, 0f, 0f);
        r.EndControl!.LocalPosition = new Vector3(1f, 0f, 0f);
        r.EndPoint!.LocalPosition = new Vector3(2f, 0f, 0f);
    }

    [Fact]
    public void Two_samples_make_one_quad()
    {
        var r = Ribbon<BezierRenderer>(2);
        Straight(r);
        r.RebuildMesh();
        Assert.Equal(4, r.Mesh!.VertexCount);
        // A sample adds two vertices, one on either side of the curve: 0 and 1 at the start, 2 and
        // 3 at the end. The two triangles share the edge 1–2.
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, r.Mesh.Triangles);
        // No colour is set in this test, so red is what the ribbon uses by default.
        Assert.Equal(Engine.Color.Red, (Engine.Color)r.Mesh.Colors32[0]);
        Assert.Equal("Mesh", r.MeshRenderer!.SceneObject.Name);
    }

    [Theory]
    // mode, value -> ribbon width: the curve gives the half-width, the others the full width
    [InlineData(BezierRenderer.ThicknessMode.Curve, 0.1f, 0.2f)]
    [InlineData(BezierRenderer.ThicknessMode.Constant, 0.1f, 0.1f)]
    [InlineData(BezierRenderer.ThicknessMode.Linear, 0.1f, 0.1f)]
    public void Thickness_modes(BezierRenderer.ThicknessMode mode, float value, float width)
    {
        var r = Ribbon<BezierRenderer>(5);
        Straight(r);
        r.Thickness = mode;
        r.ConstantThickness = value;
        r.LinearThickness = new Vector2(value, value);
        r.ThicknessCurve = AnimationCurve.Constant(0f, 1f, value);
        r.RebuildMesh();
        var v = r.MeshVertices!;
        // Sample i owns vertices 2i and 2i + 1, so 4 and 5 are the two sides at the middle of five
        // samples. In curve mode 0.1 lies on both sides of the line, which gives 0.2.
        Assert.Equal(width, v[5].Y - v[4].Y, 4);
    }

    [Fact]
    public void A_knob_and_tube_of_three_samples_and_twelve_rim_vertices()
    {
        var r = Ribbon<KnobAndTubeBezierRenderer>(3);
        Straight(r);
        r.KnobVertCount = 12;
        r.RebuildMesh();
        // The totals fit three knobs of 12 rim vertices and a centre (39) plus two tube pieces of
        // 4 (8), and 3 × 12 knob triangles plus 2 × 2 for the tube.
        Assert.Equal(47, r.Mesh!.VertexCount);
        Assert.Equal(40, r.Mesh.TriangleCount);
    }

    [Theory]
    // count, range -> first and last parameter walked
    [InlineData(4, 0.8f, 0.2f, 0.2f, 0.8f)]
    [InlineData(3, -1f, 2f, 0f, 1f)]
    [InlineData(1, 0.3f, 0.9f, 0.3f, 0.3f)]  // one point sits at the start of the range
    public void Path_walks_clamp_and_order_their_range(int count, float from, float to, float first, float last)
    {
        var r = Ribbon<BezierRenderer>(8);
        Straight(r);
        var points = r.GetPointsEnumerator(count, new Vector2(from, to)).ToList();
        Assert.Equal(count, points.Count);
        // On the straight ribbon x rises steadily with the parameter, so comparing x alone is
        // enough to tell which parameter was walked.
        Assert.Equal(r.PointAt(first).X, points[0].X, 4);
        Assert.Equal(r.PointAt(last).X, points[^1].X, 4);
    }

    [Fact]
    public void Colour_mode_changes_need_a_rebuild()
    {
        var r = Ribbon<BezierRenderer>(4);
        Straight(r);
        r.Colour = BezierRenderer.ColourMode.None;
        r.RebuildMesh();
        Assert.Null(r.MeshColours);
        r.Colour = BezierRenderer.ColourMode.Constant;
        r.ColourIsDynamic = true;
        // Even with dynamic colour on, an update does not create the colour array that the rebuild
        // in None mode left out.
        r.ManualUpdate();
        Assert.Null(r.MeshColours);
        Assert.Empty(r.Mesh!.Colors32);
    }

    [Theory]
    // mode -> enabled after the first frame, mesh built
    [InlineData(BezierRenderer.UpdateMode.Manual, false, false)]
    [InlineData(BezierRenderer.UpdateMode.Once, false, true)]
    [InlineData(BezierRenderer.UpdateMode.Continuous, true, true)]
    public void Update_modes(BezierRenderer.UpdateMode mode, bool enabled, bool built)
    {
        var r = Ribbon<BezierRenderer>(6, mode);
        // Once builds in this frame and then switches itself off; Manual switches off without
        // building.
        Host.Step();
        Assert.Equal(enabled, r.Enabled);
        Assert.Equal(built, r.Mesh != null);
    }

    [Fact]
    public void A_ribbon_started_without_its_points_warns_once_and_builds_later()
    {
        // Built by hand because Ribbon calls Reset, which would supply the points that must be
        // missing here.
        var obj = Make("Rope");
        obj.SetActive(false);
        var r = obj.AddComponent<BezierRenderer>();
        r.Mode = BezierRenderer.UpdateMode.Continuous;
        obj.SetActive(true);
        Host.Step(3);
        Assert.Null(r.Mesh);
        Assert.Single(Warnings, w => w.Contains("control points"));

        r.Reset();
        r.RebuildMesh();
        // The sample count is not set here: 48 vertices at two a sample mean 24 samples by
        // default.
        Assert.Equal(48, r.Mesh!.VertexCount);
    }

    [Fact]
    public void A_continuous_ribbon_follows_its_points_without_allocating()
    {
        var r = Ribbon<BezierRenderer>(24, BezierRenderer.UpdateMode.Continuous);
        r.ColourIsDynamic = true;
        // These frames let the mesh and its buffers be created before the allocation count starts.
        Host.Step(3);
        var mesh = r.Mesh;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            r.EndPoint!.LocalPosition = new Vector3(2f, i * 0.05f, 0f);
            r.ManualUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(mesh, r.Mesh);
        // The last pass of the loop has i = 29, so the end point stands at 29 × 0.05 = 1.45.
        Assert.Equal(1.45f, r.CurvePoints[^1].Y, 3);
    }
}
