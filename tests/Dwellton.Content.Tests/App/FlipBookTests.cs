/*
 * Checks how flip-book animations are built, clipped and loaded. The first two tests make small
 * triangles with Dot and know the expected result by hand; the last one loads the shipped brand
 * and spinner animations from the baked content. Sharing is tested by reference, because equal
 * frames are meant to hold one mesh object and not equal copies.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Engine;
using WendleMesh;

namespace Dwellton.Content.Tests.App;

public sealed class FlipBookTests : IDisposable
{
    readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Returns a new mesh on each call, a right triangle with its corner at (x, 0), so two frames
    /// can share a mesh only if Build compares content.
    /// </summary>
    static Mesh Dot(float x)
    {
        var mesh = new Mesh("dot");
        mesh.SetVertices(new[] { new Vector3(x, 0f, 0f), new Vector3(x, 1f, 0f), new Vector3(x + 1f, 0f, 0f) });
        mesh.SetTriangles(new[] { 0, 1, 2 });
        return mesh;
    }

    [Fact]
    public void Both_arrays_alike_equal_art_shared_and_the_version_follows_the_content_not_the_clock()
    {
        // Layer 0 moves on frame 2; layer 1 is empty on frame 1.
        Mesh? Art(int f, int l) => l == 0 ? Dot(f < 2 ? 0f : 3f) : f == 1 ? null : Dot(9f);
        var a = FlipBook.Build("book", 3, 2, 12, 100, Art);
        var b = FlipBook.Build("book", 3, 2, 12, 100, Art);
        // Same frames and layers, with the art transformed. The empty cell has to stay null, hence
        // the pattern test before Transformed.
        var moved = FlipBook.Build("book", 3, 2, 12, 100, (f, l) => Art(f, l) is { } m ? FlipBook.Transformed(m, Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f)) : null);

        for (int f = 0; f < 3; f++)
            for (int l = 0; l < 2; l++)
                Assert.Same(a.GetFrame(f)!.GetMesh(l), a.GetLayer(l)!.GetMesh(f));
        // Layer 0 repeats on neighbouring frames 0 and 1; layer 1 repeats on frames 0 and 2 with
        // an empty frame between, so sharing must reach beyond the previous frame.
        Assert.Same(a.GetMesh(0, 0), a.GetMesh(1, 0));
        Assert.NotSame(a.GetMesh(1, 0), a.GetMesh(2, 0));
        Assert.Same(a.GetMesh(0, 1), a.GetMesh(2, 1));
        Assert.Null(a.GetMesh(1, 1));
        Assert.Equal(a.Version, b.Version);
        Assert.NotEqual(a.Version, moved.Version);
        // The version begins with the name, the layer count 2 and the frame count 3.
        Assert.StartsWith("book_2_3_", a.Version);
    }

    [Fact]
    public void Clipping_keeps_what_lies_above_the_line_with_blended_colours()
    {
        var mesh = Dot(0f);
        mesh.SetColors(new[] { new Color32(0, 0, 0, 255), new Color32(200, 200, 200, 255), new Color32(0, 0, 0, 255) });
        // The line y = 0.5 cuts the triangle (0,0), (0,1), (1,0) at (0, 0.5) and (0.5, 0.5),
        // leaving the tip and two new corners: three vertices. Both cuts lie halfway between a
        // vertex of 0 and the tip of 200, so their colour is 100. A line at 2 is above the whole
        // mesh and leaves nothing.
        var clipped = FlipBook.ClippedBelow(mesh, 0.5f);

        Assert.All(clipped.Vertices, v => Assert.True(v.Y >= 0.5f - 1e-6f));
        Assert.Contains(new Vector3(0f, 1f, 0f), clipped.Vertices);
        Assert.Equal(3, clipped.VertexCount);
        Assert.Contains(new Color32(100, 100, 100, 255), clipped.Colors32);
        Assert.Equal(0, FlipBook.ClippedBelow(mesh, 2f).VertexCount);
    }

    [Fact]
    public void The_brand_and_spinner_ship_built_in_and_keep_shared_frames_after_loading()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        var brand = BuiltInResources.Load<MeshAnimation>(BrandAnimation.Path);
        var spinner = BuiltInResources.Load<MeshAnimation>(SpinnerAnimation.Path);

        Assert.NotNull(brand);
        Assert.Equal((48, 4, 24), (brand!.FrameCount, brand.LayerCount, brand.FramesPerSecond));
        Assert.Same(brand.GetMesh(40, 1), brand.GetMesh(41, 1));   // the settled house is one mesh
        Assert.NotNull(brand.GetFrame(BrandAnimation.JingleFrame)!.AudioClips![0]);
        Assert.NotNull(spinner);
        Assert.Equal((12, 1), (spinner!.FrameCount, spinner.LayerCount));
    }
}
