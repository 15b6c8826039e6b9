/*
 * Checks the meshes of the UI shapes and their outlines, and the components that adjust canvas
 * layout. Shape puts one graphic under a canvas, and Triangles rebuilds it and counts triangles,
 * so the expected numbers follow from the six degree arc step. Some tests skip the scene and pass
 * GraphicUtil a vertex list directly. The safe area and bouncing row tests step Host instead,
 * since those components do their work during frames.
 */
using System.Numerics;
using Engine;
using WendleUI;

namespace Wendle.Animation.Tests.Animation;

public class ShapeGraphicTests : AnimationTest
{
    /// <summary>A graphic of the given kind on a rect of the given size in an overlay canvas, with an optional outline.</summary>
    static T Shape<T>(float w, float h, Action<T>? configure = null) where T : Graphic, new()
    {
        var root = new SceneObject("canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var go = new SceneObject(typeof(T).Name, typeof(RectTransform));
        go.Transform.SetParent(root.Transform, false);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(w, h);
        var g = go.AddComponent<T>();
        configure?.Invoke(g);
        return g;
    }

    /// <summary>
    /// Rebuilds at once instead of waiting for a frame. A mesh without vertices counts as zero
    /// triangles whatever its IndexCount says.
    /// </summary>
    static int Triangles(Graphic g)
    {
        g.Rebuild();
        return (g.CanvasMesh().VertexCount == 0 ? 0 : g.CanvasMesh().IndexCount) / 3;
    }

    /// <summary>
    /// A full turn is 360 / 6 = 60 triangles, a quarter 15 and a half 30. A rectangle has 4 x 15
    /// for its corners plus three strips of 2, which makes 66; a capsule has two halves and one
    /// middle quad, which makes 62. The 0.5 by 0.5 ellipse has a size vector about 0.71 long, under
    /// the limit of 1, so it stays empty.
    /// </summary>
    [Theory]
    [InlineData("ellipse", 100f, 50f, 0f, 60)]
    [InlineData("ellipse", 0.5f, 0.5f, 0f, 0)]        // empty: size vector under 1
    [InlineData("rect", 100f, 50f, 10f, 4 * 15 + 6)]  // four quarter discs and three strips
    [InlineData("rect", 100f, 50f, 80f, 4 * 15 + 6)]  // radius held to 25: the strips of the middle still come
    [InlineData("rect", 100f, 50f, 0f, 6)]            // no corners (empty squares); the side strips are zero wide
    [InlineData("capsule", 100f, 40f, 0f, 30 + 2 + 30)]
    [InlineData("capsule", 40f, 40f, 0f, 30 + 2 + 30)] // square: the wide branch with a zero-wide middle
    [InlineData("capsule", 40f, 100f, 0f, 30 + 2 + 30)]
    public void Triangles_per_shape(string kind, float w, float h, float radius, int triangles)
    {
        Graphic g = kind switch
        {
            "ellipse" => Shape<EllipseGraphic>(w, h),
            "rect" => Shape<RectangleGraphic>(w, h, r => r.Radius = radius),
            _ => Shape<CapsuleGraphic>(w, h),
        };
        Assert.Equal(triangles, Triangles(g));
    }

    [Fact]
    public void A_clamped_radius_rounds_the_short_side_fully_and_no_fill_draws_nothing()
    {
        // The radius is held to half the short side, 50 / 2 = 25. The left discs then share a
        // centre at (-25, 0), and x = -50 is reached only at y = 0.
        var rect = Shape<RectangleGraphic>(100f, 50f, r => r.Radius = 80f);
        rect.Rebuild();
        var v = rect.CanvasMesh().Vertices;
        Assert.Equal(-50f, v.Min(p => p.X), 3);
        Assert.Equal(25f, v.Max(p => p.Y), 3);
        // The leftmost point is the quarter discs' meeting point at mid height.
        Assert.All(v.Where(p => MathF.Abs(p.X + 50f) < 1e-3f), p => Assert.Equal(0f, p.Y, 3));

        rect.Type = FillType.None;
        Assert.Equal(0, Triangles(rect));
    }

    /// <summary>
    /// An outer ring runs from the ellipse's own radii, 50 and 25, outwards by the size; an inner
    /// one runs from them inwards. Size 40 gives 50 - 40 = 10 and 25 - 40 = -15, and the negative
    /// radius is kept, not clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(OutlineType.Outer, 10, 60, 50f, 25f)]
    [InlineData(OutlineType.Inner, 10, 50, 40f, 15f)]
    [InlineData(OutlineType.Inner, 40, 50, 10f, -15f)]   // wider than half: the inner radii cross the centre
    public void An_ellipse_ring_lies_outside_or_inside_the_edge(OutlineType type, int size, float outer, float innerX, float innerY)
    {
        var g = Shape<EllipseGraphic>(100f, 50f);
        var outline = g.SceneObject.AddComponent<EllipseOutline>();
        outline.Type = type;
        outline.Size = size;
        outline.Color = new Color(1f, 0f, 0f, 1f);
        g.Rebuild();
        var mesh = g.CanvasMesh();
        Assert.Equal(60 + 120, mesh.IndexCount / 3);   // the fill first, then two triangles per ring segment
        // Fill and ring share one mesh, so the ring's vertices are picked out by their red colour.
        // This works only while the fill has another colour.
        var ring = mesh.Vertices.Zip(mesh.Colors32).Where(p => p.Second == new Color32(255, 0, 0, 255)).Select(p => p.First).ToArray();
        Assert.Equal(outer, ring.Max(p => p.X), 3);
        Assert.Contains(ring, p => MathF.Abs(p.X - innerX) < 1e-3f && MathF.Abs(p.Y) < 1e-3f);
        Assert.Contains(ring, p => MathF.Abs(p.X) < 1e-3f && MathF.Abs(p.Y - innerY) < 1e-3f);
    }

    [Fact]
    public void Outlines_on_the_wrong_kind_of_graphic_add_nothing()
    {
        // Each outline draws only for its own kind of shape, so the count stays at the 66
        // triangles of the plain rounded rectangle.
        var g = Shape<RectangleGraphic>(100f, 50f, r => r.Radius = 10f);
        g.SceneObject.AddComponent<EllipseOutline>().Size = 5;
        g.SceneObject.AddComponent<CapsuleOutline>().Size = 5;
        Assert.Equal(66, Triangles(g));

        // Each corner adds a quarter ring of 15 segments with two triangles each, 30 in all, and
        // each side adds a band of 2. The total is 66 + 120 + 8 = 194, with the two mismatched
        // outlines still attached and adding nothing.
        g.SceneObject.AddComponent<RectangleOutline>().Size = 5;
        Assert.Equal(66 + 4 * 30 + 4 * 2, Triangles(g));
    }

    /// <summary>
    /// The band is 4 thick and y grows upwards, so an outer top band covers 40 to 44 and an inner
    /// one 36 to 40. Along the edge it keeps the rectangle's length and does not reach round the
    /// corners.
    /// </summary>
    [Theory]
    [InlineData(EdgeType.Top, OutlineType.Outer, 0f, 40f, 100f, 44f)]
    [InlineData(EdgeType.Top, OutlineType.Inner, 0f, 36f, 100f, 40f)]
    [InlineData(EdgeType.Left, OutlineType.Outer, -4f, 0f, 0f, 40f)]
    [InlineData(EdgeType.Bottom, OutlineType.Inner, 0f, 0f, 100f, 4f)]
    [InlineData(EdgeType.Right, OutlineType.Outer, 100f, 0f, 104f, 40f)]
    public void Rect_outline_bands(EdgeType edge, OutlineType type, float x0, float y0, float x1, float y1)
    {
        var verts = new List<UiVertex>();
        GraphicUtil.AddRectOutline(verts, new Rect(0f, 0f, 100f, 40f), Color.White, 4, type, edge);
        // Two separate triangles with no shared vertices, hence six and not four.
        Assert.Equal(6, verts.Count);
        Assert.Equal(new Vector2(x0, y0), new Vector2(verts.Min(v => v.Position.X), verts.Min(v => v.Position.Y)));
        Assert.Equal(new Vector2(x1, y1), new Vector2(verts.Max(v => v.Position.X), verts.Max(v => v.Position.Y)));
    }

    /// <summary>
    /// Segments are the length divided by 6, but at least one: 90 / 6 = 15, while 4 / 6 would round
    /// down to 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(90, 15)]
    [InlineData(180, 30)]
    [InlineData(360, 60)]
    [InlineData(4, 1)]   // shorter than a step: one segment, not a division by zero
    public void Arcs_step_six_degrees(int length, int segments)
    {
        var verts = new List<UiVertex>();
        GraphicUtil.AddEllipseFill(verts, new Rect(0f, 0f, 10f, 10f), Color.White, FillType.Fill, 0, length);
        Assert.Equal(segments * 3, verts.Count);
    }

    [Fact]
    public void A_setting_change_marks_the_graphic_for_rebuilding()
    {
        var g = Shape<RectangleGraphic>(100f, 50f);
        var outline = g.SceneObject.AddComponent<RectangleOutline>();
        // Clears the dirty mark left by the setup, so that the next checks see only what the Size
        // setter does.
        g.Rebuild();
        outline.Size = outline.Size;
        Assert.False(g.IsVerticesDirty);
        outline.Size = 7;
        Assert.True(g.IsVerticesDirty);
        // Without this second rebuild the mark from Size would still be set, and the Radius check
        // would prove nothing.
        g.Rebuild();
        g.Radius = 3f;
        Assert.True(g.IsVerticesDirty);
    }

    /// <summary>
    /// Insets become fractions of the 1280 by 720 screen. Bottom 30 gives a lower anchor of 30 /
    /// 720 = 0.0417, and top 60 gives an upper one of 1 - 60 / 720 = 0.9167.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(40f, 20f, 60f, 30f, 40f / 1280f, 30f / 720f, 1f - 20f / 1280f, 1f - 60f / 720f)]
    public void The_safe_area_sets_the_root_anchors(float left, float right, float top, float bottom, float minX, float minY, float maxX, float maxY)
    {
        // The settings are static, so they are put back in the finally block even when an
        // assertion fails; otherwise later tests would run with these insets.
        var before = PlatformSettings.Current;
        try
        {
            PlatformSettings.Current = new PlatformSettings { SafeAreaLeft = left, SafeAreaRight = right, SafeAreaTop = top, SafeAreaBottom = bottom };
            var root = new SceneObject("canvas", typeof(RectTransform));
            root.AddComponent<Canvas>();
            var safe = new SceneObject("safe", typeof(RectTransform));
            safe.Transform.SetParent(root.Transform, false);
            var resizer = root.AddComponent<SafeAreaCanvasResizer>();
            resizer.RootRectTransform = (RectTransform)safe.Transform;
            Host.Step();
            var rect = (RectTransform)safe.Transform;
            Assert.Equal(minX, rect.AnchorMin.X, 4);
            Assert.Equal(minY, rect.AnchorMin.Y, 4);
            Assert.Equal(maxX, rect.AnchorMax.X, 4);
            Assert.Equal(maxY, rect.AnchorMax.Y, 4);
        }
        finally
        {
            PlatformSettings.Current = before;
        }
    }

    [Fact]
    public void The_safe_area_without_a_canvas_says_so()
    {
        new SceneObject("lost").AddComponent<SafeAreaCanvasResizer>();
        Host.Step();
        Assert.Contains(Logged, m => m.Level == LogLevel.Error && m.Text == "Failed to find Canvas that was attached or attached to the parent.");
    }

    [Fact]
    public void A_row_bounces_by_its_spacing_after_the_wait_and_returns()
    {
        var go = new SceneObject("row", typeof(RectTransform));
        var group = go.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 4f;
        var bounce = go.AddComponent<LayoutGroupAnimationBehaviour>();
        // One cycle is a wait of 0.1 s and a bounce of 0.1 s. Spacing rises from 4 towards 4 + 10
        // = 14, and the lower bound of 8 below allows for frames that miss the peak.
        bounce.TimeBeforeBounce = 0.1f;
        bounce.BounceDuration = 0.1f;
        bounce.BounceDistance = 10f;
        bounce.AnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var spacings = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            spacings.Add(group.Spacing);
        }
        Assert.Equal(4f, spacings.Min(), 3);
        Assert.InRange(spacings.Max(), 8f, 14f);
        Assert.Contains(spacings.Skip(20), s => MathF.Abs(s - 4f) > 1f);   // it bounced again: the cycle repeats
        // The resting value is still remembered, although the bounce has been overwriting Spacing.
        Assert.Equal(4f, bounce.StartingWidth);
    }

    [Fact]
    public void A_screen_rect_is_measured_from_the_top_left()
    {
        var root = new SceneObject("canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var go = new SceneObject("box", typeof(RectTransform));
        var rect = (RectTransform)go.Transform;
        rect.SetParent(root.Transform, false);
        // With anchors and pivot at zero, AnchoredPosition is the offset of the box's lower left
        // corner from that of the canvas.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.AnchoredPosition = new Vector2(10f, 20f);   // from the bottom left
        // Lays the canvas out now, since this test steps no frame before it measures.
        Canvas.ForceUpdateCanvases();

        var screen = root.GetComponent<Canvas>()!.GetScreenRect(rect);
        // The top edge is 20 + 100 = 120 above the bottom, so measured from the top it is 720 -
        // 120 = 600.
        Assert.Equal(new Rect(10f, 720f - 120f, 200f, 100f), screen);
    }
}
