/*
 * Checks what graphics, canvases and layout groups produce once a frame has run. The tests build a
 * scene with the UiTestScene helpers, call Host.Step and then read the graphic's mesh, the draw
 * lists in Graphics.LastFrame, or the placed rectangles. Meshes, draw lists and layout are brought
 * up to date by the step, so a changed property needs another step before its effect is read, and
 * the last frame has to be fetched again.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

public class GraphicTests : WorldTest
{
    /// <summary>
    /// Snapshots the vertices it is given and then paints them in its own colour. With several on
    /// one object, a snapshot shows what the modifier before it left behind, and the number of
    /// snapshots tells how often the mesh was rebuilt.
    /// </summary>
    sealed class Recolour : VertexModifier
    {
        public readonly List<UiVertex[]> Seen = new();
        public Color32 To = new(255, 0, 0, 255);

        public override void ModifyVertices(VertexBuilder builder)
        {
            var seen = new UiVertex[builder.VertexCount];
            for (int i = 0; i < seen.Length; i++)
            {
                // The snapshot is taken before the colour changes. UiVertex is a value type, so
                // editing v leaves the stored entry as it was.
                seen[i] = builder.GetVertex(i);
                var v = seen[i];
                v.Color = To;
                builder.SetVertex(i, v);
            }
            Seen.Add(seen);
        }
    }

    [Fact]
    public void Vertex_modifiers_see_the_filled_builder_in_component_order_and_only_when_the_graphic_is_dirty()
    {
        var canvas = OverlayCanvas();
        var image = Panel(canvas, "image", new Vector2(10, 20), new Vector2(100, 50));
        image.Color = new Color(0f, 0f, 1f, 1f);
        var first = image.SceneObject.AddComponent<Recolour>();
        var second = image.SceneObject.AddComponent<Recolour>();
        second.To = new Color32(0, 255, 0, 255);
        // This one comes last and would paint red, so if it ran while disabled the final mesh
        // would not be green.
        var off = image.SceneObject.AddComponent<Recolour>();
        off.Enabled = false;
        Host.Step();

        // One snapshot means one rebuild. Positions are relative to the rectangle, so the panel's
        // place at (10, 20) does not show, and they run from the lower left through upper left and
        // upper right to lower right.
        var filled = Assert.Single(first.Seen);
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 50, 0), new Vector3(100, 50, 0), new Vector3(100, 0, 0) }, filled.Select(v => v.Position));
        Assert.All(filled, v => Assert.Equal(new Color32(0, 0, 255, 255), v.Color));
        // Red here proves that the first modifier ran before the second.
        Assert.All(Assert.Single(second.Seen), v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        Assert.Empty(off.Seen);
        Assert.All(image.Mesh!.Colors32, c => Assert.Equal(new Color32(0, 255, 0, 255), c));

        Host.Step(2);
        Assert.Single(first.Seen); // nothing changed: no rebuild
        image.RectTransform.SizeDelta = new Vector2(60, 60);
        Host.Step();
        Assert.Equal(2, first.Seen.Count);
        // Index 2 is the upper right corner, so it equals the new size.
        Assert.Equal(new Vector3(60, 60, 0), first.Seen[1][2].Position);
        off.Enabled = true; // switching a modifier on rebuilds
        Host.Step();
        Assert.Equal(3, first.Seen.Count);
        Assert.Single(off.Seen);
    }

    [Fact]
    public void A_shadow_draws_a_moved_copy_behind_the_graphic()
    {
        var canvas = OverlayCanvas();
        var image = Panel(canvas, "image", Vector2.Zero, new Vector2(10, 10));
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(2, -3);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        Host.Step();
        var v = image.Mesh!.Vertices;
        var c = image.Mesh.Colors32;
        // Two quads: 4 vertices each, and 6 indices each for two triangles.
        Assert.Equal(8, v.Length);
        Assert.Equal(12, image.Mesh.IndexCount);
        // The shadow fills the first four vertices and the graphic the last four. Triangles are
        // drawn in index order, so what comes first ends up behind.
        Assert.Equal(new Vector3(2, -3, 0), v[0]);
        // Half alpha becomes 0.5 * 255 = 127.5, rounded to 128.
        Assert.Equal(new Color32(0, 0, 0, 128), c[0]);
        Assert.Equal(new Vector3(0, 0, 0), v[4]);
        Assert.Equal(new Color32(255, 255, 255, 255), c[4]);
    }

    [Fact]
    public void Overlay_canvases_draw_after_the_cameras_in_sorting_then_hierarchy_order_with_group_alpha_and_tints()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();

        // Created before "main" but sorted above it, so creation order alone would give the wrong
        // result.
        var top = OverlayCanvas("top", sortingOrder: 1);
        Panel(top, "badge", new Vector2(5, 5), new Vector2(10, 10));
        var main = OverlayCanvas("main");
        var back = Panel(main, "back", new Vector2(0, 0), new Vector2(100, 100));
        var faded = Child(main, "faded", Vector2.Zero, new Vector2(100, 100));
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Panel(faded, "inner", new Vector2(10.4f, 20.6f), new Vector2(10, 10));
        Panel(faded, "hidden", Vector2.Zero, new Vector2(5, 5)).SceneObject.SetActive(false);
        var nested = Child(main, "nested", Vector2.Zero, new Vector2(50, 50)).SceneObject.AddComponent<Canvas>();
        // Without its own sorting this canvas would draw in its place between "inner" and "front".
        // With order 2 it leaves that sequence and draws after "badge", whose canvas has order 1.
        nested.OverrideSorting = true;
        nested.SortingOrder = 2;
        Panel(nested, "popup", Vector2.Zero, new Vector2(20, 20));
        Panel(main, "front", Vector2.Zero, new Vector2(100, 100));
        Host.Step();

        var frame = Graphics.LastFrame!;
        Assert.Same(camera, frame[0].Camera);
        Assert.Empty(frame[0].Items.ToArray()); // the canvases are not in the camera's list
        // The overlay list comes last in the frame and belongs to no camera or render target.
        var overlay = frame[frame.Count - 1];
        Assert.Null(overlay.Camera);
        Assert.Null(overlay.Target);
        var names = overlay.Items.ToArray().Select(i => i.Renderer!.Name).ToArray();
        // "main" has the lowest order and draws its graphics in hierarchy order, then "top", then
        // "nested". The inactive "hidden" panel is absent.
        Assert.Equal(new[] { "back", "inner", "front", "badge", "popup" }, names);
        var innerItem = overlay.Items.ToArray().Single(i => i.Renderer!.Name == "inner");
        // The group's alpha arrives in the draw item's colour, turning the white panel half
        // transparent.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), innerItem.Color);
        Assert.Equal(new Vector3(10.4f, 20.6f, 0), overlay.VerticesOf(innerItem)[0].Position);

        // Pixel snapping moves graphics onto whole pixels.
        main.PixelPerfect = true;
        Host.Step();
        // The earlier list describes the frame before snapping, so it is fetched anew; 10.4 then
        // snaps to 10 and 20.6 to 21.
        overlay = Graphics.LastFrame![Graphics.LastFrame.Count - 1];
        innerItem = overlay.Items.ToArray().Single(i => i.Renderer!.Name == "inner");
        Assert.Equal(new Vector3(10f, 21f, 0), overlay.VerticesOf(innerItem)[0].Position);
        // Depth counts graphics within the canvas: "faded" lies between these two in the hierarchy
        // but has no graphic and takes no number.
        Assert.Equal((0, 1), (back.Depth, inner.Depth));
    }

    [Fact]
    public void A_camera_canvas_fills_its_cameras_view_and_draws_in_that_cameras_list_only()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        var a = new SceneObject("camera a").AddComponent<Camera>();
        a.Transform.Position = new Vector3(0, 0, -10);
        // The orthographic size is half the view's height, so 3 gives 6 units of height, and 800 /
        // 600 * 6 gives 8 units of width.
        a.OrthographicSize = 3f;
        var b = new SceneObject("camera b").AddComponent<Camera>();
        b.Depth = 1;
        var canvas = OverlayCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = a;
        canvas.PlaneDistance = 5f;
        var full = Panel(canvas, "full", Vector2.Zero, Vector2.Zero);
        // With zero size and the upper anchor at the far corner, the panel stretches over the
        // whole canvas, so its corners reveal the canvas's extent.
        full.RectTransform.AnchorMax = Vector2.One;
        var world = new SceneObject("world", typeof(RectTransform)).AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.SceneObject.Layer = 3;
        Panel(world, "sign", Vector2.Zero, new Vector2(1, 1));
        // The mask lets camera b see only layer 3, where the world canvas was put.
        b.CullingMask = 1 << 3;
        Host.Step();

        var frame = Graphics.LastFrame!;
        var listA = frame.For(a)!;
        // Vertex positions in this list are in world space: the camera stands at z -10 and the
        // plane is 5 in front of it, hence z -5.
        var item = Assert.Single(listA.Items.ToArray(), i => i.Renderer!.Name == "full");
        var vertices = listA.VerticesOf(item);
        // The canvas covers the camera's view exactly, 5 units in front of it: 8 x 6 units for an 800 x 600 screen.
        Assert.Equal(new Vector3(-4, -3, -5), vertices[0].Position, new Vector3Comparer());
        Assert.Equal(new Vector3(4, 3, -5), vertices[2].Position, new Vector3Comparer());
        Assert.DoesNotContain(frame.For(b)!.Items.ToArray(), i => i.Renderer!.Name == "full");
        Assert.Contains(frame.For(b)!.Items.ToArray(), i => i.Renderer!.Name == "sign");
        // A world space canvas is not tied to one camera, so "sign" appears in both lists.
        Assert.Contains(listA.Items.ToArray(), i => i.Renderer!.Name == "sign");
    }

    /// <summary>
    /// Compares with a tolerance of 0.001, as the corners come out of float arithmetic. The
    /// constant hash keeps the contract that equal values share a hash code, which a hash of the
    /// exact components would break for nearly equal vectors.
    /// </summary>
    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Text_wraps_at_its_rect_width_drops_lines_that_do_not_fit_and_reports_its_preferred_size()
    {
        var font = Font.CreateBuiltIn();
        var canvas = OverlayCanvas();
        var text = Child(canvas, "label", Vector2.Zero, new Vector2(100, 200)).SceneObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 10;
        text.Value = "one two three four five";
        Host.Step();

        // A rough count from the distinct rounded heights in the current mesh, halved because a
        // glyph's quad has an upper and a lower edge. Glyphs differ in height, so it only serves
        // to show that some text is left.
        float LineCount() => text.Mesh!.Vertices.Select(v => MathF.Round(v.Y)).Distinct().Count() / 2f;
        var xs = text.Mesh!.Vertices.Select(v => v.X).ToArray();
        Assert.True(xs.Max() <= 100.01f, $"text reaches {xs.Max()}");
        // The preferred width is that of the unwrapped text; being over 100 proves that the line
        // had to wrap to fit.
        Assert.True(text.PreferredWidth > 100f);
        float lineHeight = font.GetLineHeight(10);
        // The first line takes ascent minus descent and each further one adds a line height, so
        // the division gives the lines after the first. A quotient of 2 means 3 lines.
        int lines = (int)MathF.Round((text.PreferredHeight - (font.GetAscent(10) - font.GetDescent(10))) / lineHeight) + 1;
        Assert.True(lines >= 2, $"{lines} lines");

        // Leaves room for one line plus one unit, so the wrapped lines below it have to be dropped
        // rather than stick out of the rectangle.
        text.RectTransform.SizeDelta = new Vector2(100, font.GetAscent(10) - font.GetDescent(10) + 1);
        Host.Step();
        float top = text.Mesh!.Vertices.Max(v => v.Y), bottom = text.Mesh.Vertices.Min(v => v.Y);
        Assert.True(bottom >= -0.01f && top <= text.RectTransform.Rect.YMax + 0.01f, $"{bottom}..{top}");
        Assert.True(LineCount() > 0);

        // Overflow turns wrapping off, so the text now runs past the width of 100.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Host.Step();
        Assert.True(text.Mesh!.Vertices.Max(v => v.X) > 100f);
        Assert.Same(font.Texture, text.MainTexture);
    }

    [Fact]
    public void Layout_groups_share_space_between_minimum_preferred_and_flexible_sizes()
    {
        var canvas = OverlayCanvas();
        var column = Child(canvas, "column", Vector2.Zero, new Vector2(200, 200));
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 10, 10);
        v.Spacing = 5;
        // Keeps spare height away from rows without a flexible size, so only "c" grows.
        v.ChildForceExpandHeight = false;
        // Sets the preferred size on both axes, so the same helper serves the column and the
        // horizontal row. The 1 by 1 rectangle is only a starting size that the layout replaces.
        RectTransform Row(Component parent, string name, float preferred, float flexible = -1, float min = -1)
        {
            var rt = Child(parent, name, Vector2.Zero, new Vector2(1, 1));
            var e = rt.SceneObject.AddComponent<LayoutElement>();
            e.PreferredHeight = preferred;
            e.PreferredWidth = preferred;
            e.FlexibleHeight = flexible;
            e.MinWidth = min;
            return rt;
        }
        var a = Row(column, "a", 30);
        var b = Row(column, "b", 50);
        var c = Row(column, "c", 20, flexible: 1);
        // If it were counted, its 500 would exceed the column's whole height and upset the sizes
        // expected below.
        Row(column, "ignored", 500).SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;

        var row = Child(c, "row", Vector2.Zero, Vector2.Zero);
        // Stretches the row over "c", so its width follows the column's without being set.
        row.AnchorMax = Vector2.One;
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        var left = Row(row, "left", 60, min: 20);
        var right = Row(row, "right", 60, min: 20);
        Host.Step();

        // Heights: 30 and 50 as preferred; the flexible one takes what is left (200 - 20 padding - 10 spacing - 80).
        Assert.Equal(new Rect(10, 200 - 40, 180, 30), Placed(a));
        // Rows stack from the top while y counts from the bottom: 200 - 10 padding - 30 for "a" -
        // 5 spacing - 50 gives a lower edge at 105.
        Assert.Equal(new Rect(10, 200 - 95, 180, 50), Placed(b));
        Assert.Equal(new Rect(10, 10, 180, 90), Placed(c));
        // 180 wide is more than both preferred widths: no flexible children, so they keep 60 and sit at the left.
        Assert.Equal(new Rect(0, 0, 60, 90), Placed(left));
        Assert.Equal(new Rect(60, 0, 60, 90), Placed(right));

        // Narrower than the preferred widths: each gets between its minimum and preferred, in proportion.
        column.SizeDelta = new Vector2(120, 200);
        Host.Step();
        // The inner width is 120 - 20 = 100, and (100 - 40) / (120 - 40) = 0.75, so each child
        // gets 20 + 0.75 * (60 - 20) = 50.
        Assert.Equal(50, left.Rect.Width, 3); // 100 wide for min 40, preferred 120: three quarters of the way
        h.ChildAlignment = TextAnchor.MiddleRight;
        column.SizeDelta = new Vector2(220, 200);
        Host.Step();
        // The inner width is now 200 and the children need 120, so right alignment leaves 80 free
        // before the first one.
        Assert.Equal(new Rect(200 - 120, 0, 60, 90), Placed(left));

        // Gives a rectangle relative to its parent's lower left corner, using corner 0 as lower
        // left and corner 2 as upper right. Rounding to three decimals lets the results be
        // compared exactly in spite of float error.
        Rect Placed(RectTransform rt)
        {
            var corners = Corners(rt);
            var origin = Corners(rt.Parent as RectTransform ?? column)[0];
            return new Rect(MathF.Round(corners[0].X - origin.X, 3), MathF.Round(corners[0].Y - origin.Y, 3),
                MathF.Round(corners[2].X - corners[0].X, 3), MathF.Round(corners[2].Y - corners[0].Y, 3));
        }
    }
}
