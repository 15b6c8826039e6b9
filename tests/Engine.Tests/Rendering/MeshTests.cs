/*
 * Checks how a mesh guards the agreement between its vertices, triangle indices, colours and uvs.
 * Each test starts from the mesh built by Triangle, edits it, and reads the result through
 * Version, IsDrawable, Bounds or the logged Errors. Edits that contradict the vertices throw,
 * while shrinking the vertices under existing triangles is accepted, logged and blocks drawing
 * until the indices fit again.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class MeshTests : WorldTest
{
    static Mesh Triangle()
    {
        var m = new Mesh("tri");
        m.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        m.Triangles = new[] { 0, 1, 2 };
        return m;
    }

    public static TheoryData<string, Action<Mesh>, string> BadEdits => new()
    {
        { "index past the vertices", m => m.Triangles = new[] { 0, 1, 3 }, "triangle index 3 is out of range; the mesh has 3 vertices" },
        { "negative index", m => m.Triangles = new[] { 0, -1, 2 }, "triangle index -1 is out of range" },
        { "not whole triangles", m => m.Triangles = new[] { 0, 1 }, "2 indices, which is not a multiple of 3" },
        { "colours for other vertices", m => m.Colors32 = new Color32[2], "2 colors given for 3 vertices" },
        { "uv for other vertices", m => m.SetUVs(new List<Vector2> { Vector2.Zero }), "1 uv given for 3 vertices" },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void Inconsistent_edits_are_refused_with_a_clear_message_and_leave_the_mesh_as_it_was(string _, Action<Mesh> edit, string message)
    {
        var m = Triangle();
        int version = m.Version;
        // The throw alone is not enough: Version and the indices must also be as before, so a
        // half-applied edit would fail here.
        var ex = Assert.Throws<ArgumentException>(() => edit(m));
        Assert.Contains(message, ex.Message);
        Assert.Equal(version, m.Version);
        Assert.Equal(new[] { 0, 1, 2 }, m.Triangles);
    }

    [Fact]
    public void Shrinking_the_vertices_under_the_triangles_logs_and_stops_drawing_until_fixed()
    {
        var m = Triangle();
        m.Vertices = new[] { Vector3.Zero, Vector3.UnitX };
        Assert.Contains(Errors, e => e.Text.Contains("its triangles use 3"));
        Assert.False(m.IsDrawable);
        // The highest index is now 1, which fits two vertices. The repeated corner gives a
        // triangle without area, yet the mesh counts as drawable.
        m.Triangles = new[] { 0, 1, 1 };
        Assert.True(m.IsDrawable);
    }

    [Fact]
    public void List_setters_reuse_storage_and_every_change_bumps_the_version()
    {
        var m = Triangle();
        var verts = new List<Vector3> { new(-1, -2, 0), new(3, 0, 0), new(0, 4, 1) };
        var colors = new List<Color32> { new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 128) };
        int v0 = m.Version;
        m.SetVertices(verts);
        m.SetColors(colors);
        Assert.True(m.Version > v0);
        // The vertices span (-1, -2, 0) to (3, 4, 1), so the centre is (1, 1, 0.5) and the size
        // (4, 6, 1).
        Assert.Equal(new Bounds(new Vector3(1, 1, 0.5f), new Vector3(4, 6, 1)), m.Bounds);
        Assert.Equal(colors, m.Colors32);
        Assert.Equal(new Color(0, 0, 1, 128 / 255f), m.Colors[2]);

        var triangles = new List<int> { 2, 1, 0 };
        // Storage for three vertices, colours and indices exists by now and the source list is
        // already built, so the counter sees only what the setters allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.SetVertices(verts);
        m.SetColors(colors);
        m.SetTriangles(triangles);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        int v1 = m.Version;
        m.Clear();
        Assert.True(m.Version > v1);
        Assert.Equal(0, m.VertexCount);
        Assert.False(m.IsDrawable);
    }
}
