/*
 * Tests how a mesh graphic fits its mesh into a canvas rectangle, which colours and layout sizes
 * it reports, and how the list pool treats returned lists. Graphic builds a canvas with one
 * graphic over a small box mesh, and Drawn rebuilds it and measures the vertices the canvas would
 * draw. Changes to a graphic show in CanvasMesh only after Rebuild, so each check calls that
 * first.
 */
using System.Numerics;
using Engine;
using WendleUI;

namespace Wendle.Animation.Tests.Animation;

public class MeshGraphicTests : AnimationTest
{
    /// <summary>A 200 x 100 rect in a canvas holding a graphic of a 2 x 1 mesh spanning (1, 1) to (3, 2).</summary>
    MeshGraphic Graphic(MeshGraphicScaleMode scale, MeshGraphicAlignMode align, Mesh? mesh = null)
    {
        var root = new SceneObject("canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var go = new SceneObject("graphic", typeof(RectTransform));
        go.Transform.SetParent(root.Transform, false);
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(200f, 100f);
        var graphic = go.AddComponent<MeshGraphic>();
        graphic.Mesh = mesh ?? Box(new Vector2(1f, 1f), new Vector2(3f, 2f));
        graphic.PixelsPerUnit = 10;
        graphic.ScaleMode = scale;
        graphic.AlignMode = align;
        return graphic;
    }

    /// <summary>
    /// Corners run from the lower left up and around, with matching texture coordinates, and two
    /// triangles share the diagonal from corner 0 to corner 2. One colour on all corners, unlike
    /// any tint used here, tells mesh colours from the tint.
    /// </summary>
    static Mesh Box(Vector2 min, Vector2 max)
    {
        var mesh = new Mesh("box");
        mesh.SetVertices(new[] { new Vector3(min.X, min.Y, 0f), new Vector3(min.X, max.Y, 0f), new Vector3(max.X, max.Y, 0f), new Vector3(max.X, min.Y, 0f) });
        mesh.SetColors(new[] { new Color32(10, 20, 30, 255), new Color32(10, 20, 30, 255), new Color32(10, 20, 30, 255), new Color32(10, 20, 30, 255) });
        mesh.SetUVs(new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX });
        mesh.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 });
        return mesh;
    }

    static (Vector2 Min, Vector2 Max) Drawn(MeshGraphic graphic)
    {
        // Without this the canvas mesh would still hold the result of the previous build.
        graphic.Rebuild();
        var v = graphic.CanvasMesh().Vertices;
        return (new Vector2(v.Min(p => p.X), v.Min(p => p.Y)), new Vector2(v.Max(p => p.X), v.Max(p => p.Y)));
    }

    /// <summary>
    /// At 10 pixels per unit the mesh is 20 x 10, and unaligned it keeps its offset: x 1 to 3
    /// becomes 10 to 30. Filling needs 200 / 2 = 100 across and 100 / 1 = 100 up, so both aspect
    /// modes and Fill agree. FillHorizontal scales only x by 100 and leaves the height at 10, which
    /// at the upper edge gives y 40 to 50.
    /// </summary>
    [Theory]
    // The rect runs from (-100, -50) to (100, 50); the mesh is 2 x 1 with its box centred at (2, 1.5).
    [InlineData(MeshGraphicScaleMode.None, MeshGraphicAlignMode.None, 10f, 10f, 30f, 20f)]          // origin at the centre, box not centred
    [InlineData(MeshGraphicScaleMode.None, MeshGraphicAlignMode.MiddleCenter, -10f, -5f, 10f, 5f)]
    [InlineData(MeshGraphicScaleMode.AspectFit, MeshGraphicAlignMode.MiddleCenter, -100f, -50f, 100f, 50f)]
    [InlineData(MeshGraphicScaleMode.AspectFill, MeshGraphicAlignMode.MiddleCenter, -100f, -50f, 100f, 50f)]
    [InlineData(MeshGraphicScaleMode.Fill, MeshGraphicAlignMode.MiddleCenter, -100f, -50f, 100f, 50f)]
    [InlineData(MeshGraphicScaleMode.FillHorizontal, MeshGraphicAlignMode.UpperLeft, -100f, 40f, 100f, 50f)]
    [InlineData(MeshGraphicScaleMode.FillVertical, MeshGraphicAlignMode.LowerRight, 80f, -50f, 100f, 50f)]
    [InlineData(MeshGraphicScaleMode.None, MeshGraphicAlignMode.UpperRight, 80f, 40f, 100f, 50f)]
    [InlineData(MeshGraphicScaleMode.None, MeshGraphicAlignMode.LowerCenter, -10f, -50f, 10f, -40f)]
    [InlineData(MeshGraphicScaleMode.None, MeshGraphicAlignMode.MiddleLeft, -100f, -5f, -80f, 5f)]
    public void Scale_and_align_modes_place_one_small_mesh(MeshGraphicScaleMode scale, MeshGraphicAlignMode align,
        float minX, float minY, float maxX, float maxY)
    {
        var (min, max) = Drawn(Graphic(scale, align));
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
    }

    /// <summary>
    /// The line is 2 wide and 0 high, so a vertical scale of 100 / 0 has no usable value. Where x
    /// can be used, 200 / 2 = 100 makes the width 200; FillVertical falls back to 10 and gives 20.
    /// </summary>
    [Theory]
    [InlineData(MeshGraphicScaleMode.Fill, 200f)]         // x fills the rect; the flat y falls back to the pixels per unit
    [InlineData(MeshGraphicScaleMode.AspectFit, 200f)]    // an aspect mode uses the axis that has a size
    [InlineData(MeshGraphicScaleMode.AspectFill, 200f)]
    [InlineData(MeshGraphicScaleMode.FillVertical, 20f)]  // y cannot fill: pixels per unit on both
    public void A_flat_mesh_never_divides_by_zero(MeshGraphicScaleMode scale, float maxX)
    {
        var line = Box(new Vector2(0f, 0f), new Vector2(2f, 0f));
        var (min, max) = Drawn(Graphic(scale, MeshGraphicAlignMode.None, line));
        Assert.Equal(Vector2.Zero, min);
        Assert.Equal(new Vector2(maxX, 0f), max);
    }

    [Fact]
    public void Colours_come_from_the_tint_or_the_mesh_and_a_later_tint_keeps_the_computed_ones()
    {
        var graphic = Graphic(MeshGraphicScaleMode.None, MeshGraphicAlignMode.None);
        graphic.Color = new Color(1f, 0f, 0f, 1f);
        // A new tint alone does not recompute the vertex colours, so the test asks for it
        // explicitly before drawing.
        graphic.RebuildMesh();
        graphic.Rebuild();
        Assert.All(graphic.CanvasMesh().Colors32, c => Assert.Equal(new Color32(255, 0, 0, 255), c));

        graphic.Color = new Color(0f, 1f, 0f, 1f);   // only one of the five settings recomputes
        graphic.Rebuild();
        Assert.All(graphic.CanvasMesh().Colors32, c => Assert.Equal(new Color32(255, 0, 0, 255), c));

        // Changing the colour mode does recompute, so no RebuildMesh is needed this time.
        graphic.ColorMode = MeshGraphicColorMode.VertexColor;
        graphic.Rebuild();
        Assert.All(graphic.CanvasMesh().Colors32, c => Assert.Equal(new Color32(10, 20, 30, 255), c));
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX }, graphic.CanvasMesh().Uv);
    }

    [Fact]
    public void No_mesh_draws_nothing_and_prefers_no_size()
    {
        var graphic = Graphic(MeshGraphicScaleMode.None, MeshGraphicAlignMode.None);
        graphic.CalculateLayoutInputHorizontal();
        graphic.CalculateLayoutInputVertical();
        Assert.Equal((20f, 20f, 10f, 10f), (graphic.PreferredWidth, graphic.MinWidth, graphic.PreferredHeight, graphic.MinHeight));

        graphic.Mesh = null;
        graphic.Rebuild();
        // The layout sizes are stored by this call, so it has to run again after the mesh is taken
        // away. A preferred width of -1 then stands for no preference, while the flexible width
        // stays 1.
        graphic.CalculateLayoutInputHorizontal();
        Assert.Equal(0, graphic.CanvasMesh().VertexCount);
        Assert.Equal(-1f, graphic.PreferredWidth);
        Assert.Equal(1f, graphic.FlexibleWidth);
    }

    [Fact]
    public void A_pool_keeps_one_copy_of_a_list_put_twice_and_hands_lists_back_empty()
    {
        var list = ListPool<int>.Get();
        list.Add(3);
        ListPool<int>.Put(list);
        // If the pool kept the list twice, the two Get calls below would hand the same list to two
        // users, who would overwrite each other's items.
        ListPool<int>.Put(list);
        Assert.Same(list, ListPool<int>.Get());
        Assert.Empty(list);
        Assert.NotSame(list, ListPool<int>.Get());
    }
}

/// <summary>
/// The parameter is typed as Graphic, so Mesh is the base class's member with the drawn vertices.
/// On a MeshGraphic the same name gives the source mesh, which may be null while the drawn one is
/// merely empty.
/// </summary>
static class GraphicExtensions
{
    /// <summary>The vertices the canvas draws, as last built.</summary>
    public static Mesh CanvasMesh(this Graphic graphic) => ((Graphic)graphic).Mesh!;
}
