/*
 * Tests the ribbon meshes that BezierRenderer and KnobAndTubeBezierRenderer build along a cubic
 * curve with four control transforms. Make creates a renderer and lays its controls with Reset;
 * after that RebuildMesh sizes the arrays and creates the mesh, while ManualUpdate, or each frame
 * in Continuous mode, refills what is already there. Many checks rest on that split: a changed
 * count waits for a rebuild, but moved controls and edited curves show at the next update. The
 * last test reaches the same two calls through state actions.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Utils.Tests;

public class BezierRendererTests : IDisposable
{
    readonly HeadlessHost Host = new(deltaTime: 1f / 60f);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Manual is the default so that no mesh appears until the test asks for one. The controls come
    /// from Reset, so it has to run before a test moves them.
    /// </summary>
    static T Make<T>(Vector3 at, BezierRenderer.UpdateMode mode = BezierRenderer.UpdateMode.Manual) where T : BezierRenderer, new()
    {
        var go = new SceneObject("ribbon");
        go.Transform.Position = at;
        var ribbon = go.AddComponent<T>();
        ribbon.Reset();
        ribbon.Update = mode;
        return ribbon;
    }

    /// <summary>Controls on a straight line along +x from −3 to 3 around the renderer.</summary>
    static void Straight(BezierRenderer r)
    {
        r.StartPoint!.LocalPosition = new Vector3(-3f, 0f, 0f);
        r.StartControl!.LocalPosition = new Vector3(-1f, 0f, 0f);
        r.EndControl!.LocalPosition = new Vector3(1f, 0f, 0f);
        r.EndPoint!.LocalPosition = new Vector3(3f, 0f, 0f);
    }

    [Fact]
    public void Reset_lays_the_four_named_controls_and_a_continuous_ribbon_builds_on_start()
    {
        // The renderer stands away from the origin, so mixing up world and local coordinates would
        // show in the point checks below.
        var r = Make<BezierRenderer>(new Vector3(5f, 1f, 0f), BezierRenderer.UpdateMode.Continuous);
        Assert.Equal(new[] { "Start", "Start Control", "End Control", "End" },
            new[] { r.StartPoint, r.StartControl, r.EndControl, r.EndPoint }.Select(t => t!.SceneObject.Name));
        Assert.Equal(new Vector3(-1f, 1f, 0f), r.StartControl!.LocalPosition);
        Host.Step(1);

        Assert.True(r.Enabled);
        Assert.Equal("Dynamic Curve Mesh", r.Mesh!.Name);
        // Each of the 24 samples gives a pair of vertices, 48 in all. The 23 gaps between samples
        // hold two triangles each, 46 in all.
        Assert.Equal(48, r.Mesh.VertexCount);
        Assert.Equal(46, r.Mesh.TriangleCount);
        Assert.Equal(new Vector3(1f, 1f, 1.001f), r.MeshObject!.Transform.LocalScale);
        Assert.Same(r.Mesh, r.MeshObject.GetComponent<MeshFilter>()!.SharedMesh);
        // points are in the renderer's own coordinates
        Assert.True(Vector3.Distance(new Vector3(-2f, 0f, 0f), r.PointAt(0f)) < 1e-4f);
        // Vertices 46 and 47 are the last pair, one on each side of the curve. Their middle is the
        // end point and their distance is the ribbon's width.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), (r.MeshVertices![46] + r.MeshVertices[47]) / 2f) < 1e-4f);
        Assert.Equal(0.25f, Vector3.Distance(r.MeshVertices[46], r.MeshVertices[47]), 4);
    }

    [Fact]
    public void Update_modes_at_start()
    {
        var once = Make<BezierRenderer>(Vector3.Zero, BezierRenderer.UpdateMode.Once);
        var manual = Make<BezierRenderer>(Vector3.Zero, BezierRenderer.UpdateMode.Manual);
        Host.Step(1);
        // Both modes switch the component off at start, which ends its per-frame work; Once builds
        // its mesh first, Manual leaves it null.
        Assert.False(once.Enabled);
        Assert.NotNull(once.Mesh);
        Assert.False(manual.Enabled);
        Assert.Null(manual.Mesh);
    }

    [Fact]
    public void A_continuous_ribbon_follows_its_controls_reusing_its_arrays_and_mesh()
    {
        var r = Make<BezierRenderer>(Vector3.Zero, BezierRenderer.UpdateMode.Continuous);
        Host.Step(1);
        // Holds the references from the first build, so that Assert.Same below can tell refilled
        // arrays from newly allocated ones.
        var (mesh, vertices, points) = (r.Mesh, r.MeshVertices, r.CurvePoints);
        r.EndPoint!.LocalPosition = new Vector3(2f, 3f, 0f);
        r.SampleCount = 5; // waits for a rebuild
        Host.Step(1);
        Assert.Same(mesh, r.Mesh);
        Assert.Same(vertices, r.MeshVertices);
        Assert.Same(points, r.CurvePoints);
        // The points still number 24 although SampleCount is already 5: an update works with the
        // arrays' size, not with the new setting.
        Assert.Equal(24, r.CurvePoints!.Length);
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, 0f), r.CurvePoints[^1]) < 1e-4f);
        // The bounds have to be recomputed when vertices are refilled, or they would still
        // describe the curve before its end was raised to y = 3.
        Assert.Equal(r.Mesh!.Bounds.Max.Y, r.MeshVertices!.Max(v => v.Y), 4);

        r.RebuildMesh();
        Assert.Equal(10, r.MeshVertices!.Length);
        Assert.Equal(5, r.CurvePoints!.Length);
    }

    [Fact]
    public void Colours_are_recomputed_per_update_only_when_dynamic()
    {
        var r = Make<BezierRenderer>(Vector3.Zero);
        r.RebuildMesh();
        Assert.All(r.Mesh!.Colors32, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        // Setting a colour changes no vertices. With ColourIsDynamic off, even the following
        // update leaves the red written by the rebuild.
        r.SetColour(BezierRenderer.ColourMode.Constant, Color.Blue);
        r.ManualUpdate();
        Assert.Equal(new Color32(255, 0, 0, 255), r.Mesh.Colors32[0]);
        r.ColourIsDynamic = true;
        r.ManualUpdate();
        Assert.Equal(new Color32(0, 0, 255, 255), r.Mesh.Colors32[0]);

        r.Colour = BezierRenderer.ColourMode.None;
        r.RebuildMesh();
        // Without colours the renderer keeps no array at all, while the mesh reports an empty one.
        Assert.Null(r.MeshColours);
        Assert.Empty(r.Mesh!.Colors32);
    }

    [Fact]
    public void Flattened_controls_put_the_mesh_at_z_0_while_PointAt_keeps_their_depth()
    {
        var r = Make<BezierRenderer>(Vector3.Zero);
        Straight(r);
        // Moves all four controls to depth 2, so a z of 0 in the mesh can only come from
        // flattening.
        foreach (var t in new[] { r.StartPoint!, r.StartControl!, r.EndControl!, r.EndPoint! })
            t.LocalPosition += new Vector3(0f, 0f, 2f);
        r.FlattenZ = true;
        r.RebuildMesh();
        Assert.All(r.MeshVertices!, v => Assert.Equal(0f, v.Z));
        Assert.Equal(2f, r.PointAt(0.5f).Z, 4);
    }

    /// <summary>
    /// The last value tells whether a mesh is expected. A single sample is still valid: it gives
    /// one pair of vertices and, with no second pair to join, no triangles.
    /// </summary>
    public static TheoryData<string, Action<BezierRenderer>, bool> InvalidInputCases => new()
    {
        { "a missing control", r => r.EndControl = null, false },
        { "no samples", r => r.SampleCount = 0, false },
        { "one sample: one cross-section", r => r.SampleCount = 1, true },
    };

    [Theory]
    [MemberData(nameof(InvalidInputCases))]
    public void Rebuilding_with_invalid_input_drops_the_old_mesh(string reason, Action<BezierRenderer> spoil, bool builds)
    {
        var r = Make<BezierRenderer>(Vector3.Zero);
        r.RebuildMesh();
        // Kept from before the rebuild, because the renderer lets go of its old mesh object and it
        // could not be checked afterwards.
        var old = r.MeshObject;
        spoil(r);
        r.RebuildMesh();
        r.ManualUpdate(); // never throws
        // Runs a frame so that a destroy put off to the frame's end has taken effect before the
        // check.
        Host.Step(1);
        Assert.False(old.Exists(), reason);
        Assert.Equal(builds, r.Mesh != null);
        if (builds)
        {
            Assert.Equal(2, r.Mesh!.VertexCount);
            Assert.Equal(0, r.Mesh.TriangleCount);
        }
    }

    [Fact]
    public void Knob_and_tube_counts_and_one_gradient_colour()
    {
        var r = Make<KnobAndTubeBezierRenderer>(Vector3.Zero);
        var gradient = new ColorGradient();
        gradient.SetKeys(new[] { new GradientColorKey(Color.Green, 0f), new GradientColorKey(Color.Blue, 1f) }, new[] { new GradientAlphaKey(1f, 0f) });
        r.SetColour(BezierRenderer.ColourMode.Gradient, Color.Red, gradient);
        r.RebuildMesh();
        Assert.Equal(12, r.KnobVertCount);
        // The counts follow 24 * KnobVertCount + 120 - 4, the sum used at the end of this test: 24
        // * 12 + 116 = 404. With 6 it is 144 + 116 = 260.
        Assert.Equal(404, r.Mesh!.VertexCount);
        Assert.Equal(334, r.Mesh.TriangleCount);
        // Every vertex takes the gradient's first colour, green, although its other end is blue:
        // the knob and tube is not shaded along its length.
        Assert.All(r.Mesh.Colors32, c => Assert.Equal(new Color32(0, 255, 0, 255), c));

        r.KnobVertCount = 6; // the kept arrays wait for the rebuild
        // An update between the changed count and the rebuild must cope with arrays still sized
        // for 12.
        r.ManualUpdate();
        r.RebuildMesh();
        Assert.Equal(24 * 6 + 120 - 4, r.Mesh!.VertexCount);
    }

    [Fact]
    public void Thickness_curve_edits_show_at_the_next_update()
    {
        var r = Make<KnobAndTubeBezierRenderer>(Vector3.Zero);
        Straight(r);
        r.SetThickness(BezierRenderer.ThicknessMode.Curve, 0f, default, AnimationCurve.Constant(0f, 1f, 0.1f));
        r.RebuildMesh();
        // Edits the curve in place, without another SetThickness, so the update has to read it
        // again. The controls lie on y = 0, so the largest y is the thickness itself, near 0.4 at
        // the middle. A range is allowed because a sample need not fall exactly on 0.5.
        r.ThicknessCurve.AddKey(0.5f, 0.4f);
        r.ManualUpdate();
        float widest = r.MeshVertices!.Max(v => v.Y);
        Assert.InRange(widest, 0.39f, 0.41f);
    }

    [Fact]
    public void The_points_enumerator_walks_the_range_without_allocating()
    {
        var r = Make<BezierRenderer>(Vector3.Zero);
        Straight(r);
        var xs = new List<float>();
        // The range is given backwards, yet the walk runs from the start to the end. Evenly spaced
        // controls make x = 6t - 3, so t = 0, 0.25, 0.5, 0.75 and 1 give -3, -1.5, 0, 1.5 and 3.
        var e = r.GetPointsEnumerator(5, new Vector2(1f, 0f));
        while (e.MoveNext()) xs.Add(e.Current.X);
        Assert.Equal(new[] { -3f, -1.5f, 0f, 1.5f, 3f }, xs, (a, b) => MathF.Abs(a - b) < 1e-4f);
        e.Reset();
        // After Reset the index stands before the first point, so MoveNext has to be called before
        // Current is read.
        Assert.Equal(-1, e.Index);

        var walk = r.GetPointsEnumerator(24, new Vector2(-1f, 2f));
        // The counter is read after the enumerator exists, so only the walk is measured; the loop
        // adds to a plain float because a growing list would allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        while (walk.MoveNext()) sum += walk.Current.X;
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // The range is symmetric about t = 0.5, where x is 0, so points on either side cancel out.
        Assert.Equal(0f, sum, 3);
    }

    [Fact]
    public void The_state_actions_build_and_update_and_do_nothing_without_a_renderer()
    {
        var r = Make<KnobAndTubeBezierRenderer>(Vector3.Zero);
        var build = r.SceneObject.AddComponent<SA_KnobAndTubeBezierRenderBuildMesh>();
        var update = r.SceneObject.AddComponent<SA_KnobAndTubeBezierRenderManualUpdate>();
        // Neither action has a renderer yet, so both runs must return without throwing and leave
        // the ribbon without a mesh.
        build.Run();
        update.Run();
        Assert.Null(r.Mesh);
        build.Bezier = update.Bezier = r;
        // The build comes first because an update only refills a mesh that exists; the end is then
        // moved so that the update has something to show.
        build.Run();
        r.EndPoint!.LocalPosition = new Vector3(0f, 5f, 0f);
        update.Run();
        Assert.InRange(r.Mesh!.Bounds.Max.Y, 5f, 5.2f); // the end knob's rim reaches past the end
    }
}
