/*
 * Tests MeshTouchArea, whose hit test needs the point to pass the area's rectangle and the camera
 * ray to meet a front-facing triangle. The constructor builds an area with one child holding a
 * mesh that has vertices but no triangles, so each test sets the triangles it needs before testing
 * points. The cases cover facing, far plane, missing meshes, mesh changes, late holders, touch
 * delivery and allocation.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace WendleTouch.Tests;

public class MeshTouchAreaTests : AreaTest
{
    // The upper-left half of the square −1..1; clockwise as the camera sees it, so its front faces the camera.
    static readonly Vector3[] s_Corners = { new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f) };
    static readonly int[] s_UpperLeft = { 0, 1, 2 };
    /// <summary>
    /// The same three corners as s_UpperLeft in reverse order, so only the facing differs.
    /// </summary>
    static readonly int[] s_UpperLeftFacingAway = { 0, 2, 1 };
    /// <summary>
    /// Also clockwise to the camera. It shares the diagonal y = x with the upper-left half, so a
    /// point off that line lies in just one of them.
    /// </summary>
    static readonly int[] s_LowerRight = { 0, 2, 3 };

    readonly MeshTouchArea m_Area;
    readonly Mesh m_Mesh = new("Half");

    public MeshTouchAreaTests()
    {
        var obj = new SceneObject("MeshArea");
        m_Area = obj.AddComponent<MeshTouchArea>();
        m_Area.Camera = Camera;
        m_Area.Extents = new Vector2(5f, 5f);
        obj.AddComponent<AreaLog>().Calls = Calls;
        // The mesh's holder sits elsewhere; the area tests the mesh in its own placement.
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(obj.Transform, false);
        holder.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        holder.AddComponent<MeshFilter>().SharedMesh = m_Mesh;
        m_Mesh.SetVertices(s_Corners);
    }

    /// <summary>
    /// The miss at (2.5, 0.5) proves the placement rule: with the holder's offset of 3 it would be
    /// the triangle's point (-0.5, 0.5) and would hit.
    /// </summary>
    [Theory]
    [InlineData("upper left", "-0.5 0.5, -0.9 0.8, 0.5 0.9", "0.5 -0.5, 2.5 0.5, 3 0")]
    [InlineData("upper left facing away", "", "-0.5 0.5, 0.5 -0.5")]
    [InlineData("lower right", "0.5 -0.5, 0.9 -0.8", "-0.5 0.5")]
    [InlineData("beyond the far plane", "", "-0.5 0.5")]
    [InlineData("no mesh", "", "-0.5 0.5")]
    public void A_hit_must_meet_a_front_facing_triangle_in_the_areas_own_placement(string setup, string hits, string misses)
    {
        switch (setup)
        {
            case "upper left": m_Mesh.SetTriangles(s_UpperLeft); break;
            case "upper left facing away": m_Mesh.SetTriangles(s_UpperLeftFacingAway); break;
            case "lower right": m_Mesh.SetTriangles(s_LowerRight); break;
            case "beyond the far plane":
                m_Mesh.SetTriangles(s_UpperLeft);
                // The mesh lies 10 units from the camera, so a far plane at 9 ends the ray before
                // reaching it.
                Camera.FarClip = 9f;
                break;
            // The holder stays in the list with no mesh, which must count as a miss and not throw.
            case "no mesh": m_Area.MeshFilters[0].SharedMesh = null; break;
        }
        foreach (var (x, y, expected) in Points(hits, true).Concat(Points(misses, false)))
            Assert.True(m_Area.HitTest(PixelPoint(x, y)) == expected, $"{setup}: ({x}, {y}) should {(expected ? "hit" : "miss")}");
    }

    /// <summary>
    /// Turns "x y, x y" into points that carry the expected result. An empty list yields nothing,
    /// trimming removes the space after each comma so that the inner split gives two parts, and the
    /// invariant culture keeps "0.5" readable on machines that use a decimal comma.
    /// </summary>
    static IEnumerable<(float, float, bool)> Points(string list, bool expected)
    {
        foreach (var p in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var xy = p.Split(' ');
            yield return (float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture), expected);
        }
    }

    [Fact]
    public void The_copied_triangles_follow_changes_to_the_mesh_and_the_rectangle_still_has_to_pass()
    {
        m_Mesh.SetTriangles(s_UpperLeft);
        Assert.True(m_Area.HitTest(PixelPoint(-0.5f, 0.5f)));
        // The same mesh object gets new triangles and the area is not marked dirty, so the area
        // has to notice the change by itself.
        m_Mesh.SetTriangles(s_LowerRight);
        Assert.False(m_Area.HitTest(PixelPoint(-0.5f, 0.5f)));
        Assert.True(m_Area.HitTest(PixelPoint(0.5f, -0.5f)));

        // The point still lies on the triangle, but the shrunken rectangle now excludes it.
        m_Area.Extents = new Vector2(0.2f, 0.2f);
        Assert.False(m_Area.HitTest(PixelPoint(0.5f, -0.5f)));
    }

    [Fact]
    public void Holders_are_collected_once_unless_the_area_is_dirty()
    {
        m_Mesh.SetTriangles(s_LowerRight);
        // Reading MeshFilters collects the holders, so the one added below comes too late for this
        // collection.
        Assert.Single(m_Area.MeshFilters);
        var late = new SceneObject("Late");
        late.Transform.SetParent(m_Area.Transform, false);
        var other = new Mesh("Other");
        other.SetVertices(s_Corners);
        other.SetTriangles(s_UpperLeft);
        late.AddComponent<MeshFilter>().SharedMesh = other;
        // The point lies only on the late mesh, so it misses until IsDirty makes the area collect
        // again.
        Assert.False(m_Area.HitTest(PixelPoint(-0.5f, 0.5f)));
        m_Area.IsDirty = true;
        Assert.True(m_Area.HitTest(PixelPoint(-0.5f, 0.5f)));
        Assert.Equal(2, m_Area.MeshFilters.Count);
    }

    [Fact]
    public void A_touch_on_the_mesh_goes_down_and_one_beside_it_does_not()
    {
        m_Mesh.SetTriangles(s_UpperLeft);
        // This touch lands on the empty half. The single Down and Up pair expected at the end
        // therefore belongs to the second touch.
        FingerAt(0.5f, -0.5f, Engine.TouchPhase.Began);
        Lift(0.5f, -0.5f);
        FingerAt(-0.5f, 0.5f, Engine.TouchPhase.Began);
        Lift(-0.5f, 0.5f);
        Assert.Equal("MeshArea.Down#0 MeshArea.Up#0", CallText);
    }

    [Fact]
    public void A_hit_test_allocates_nothing_once_the_triangles_are_copied()
    {
        m_Mesh.SetTriangles(s_UpperLeft);
        var point = PixelPoint(-0.5f, 0.5f);
        // The first hit test copies the triangles and may allocate, so it runs before the count
        // starts. The point is also computed beforehand to keep PixelPoint out of the measurement.
        Assert.True(m_Area.HitTest(point));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) m_Area.HitTest(point);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
