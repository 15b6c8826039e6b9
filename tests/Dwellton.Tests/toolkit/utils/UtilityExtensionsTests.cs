/*
 * Checks helpers that treat bounds as flat x and y boxes, along with the transform, layer, area
 * and rotation helpers, the storing of key types by name, and the bounds of a whole mesh
 * animation. Both test classes hold a HeadlessHost in a field: xUnit builds a new instance for
 * each case, so the host exists before the test body makes scene objects and is disposed after it.
 * The expected numbers follow from small boxes and quads that can be worked out by hand.
 */
using System.Numerics;
using Dwellton.Depth;
using Engine;

namespace Dwellton.Utils.Tests;

public class UtilityExtensionsTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Takes the centre and the full size, not two corners: a centre of 0.5 with size 1 covers 0 to
    /// 1.
    /// </summary>
    static Bounds Box(float x, float y, float z, float w, float h, float d = 1f) => new(new Vector3(x, y, z), new Vector3(w, h, d));

    /// <summary>
    /// Both boxes are 2 wide, so their edges meet when the centres are exactly 2 apart, and 2.01
    /// leaves a gap. The first row puts them 50 apart in z with a depth of 1, which a test in three
    /// dimensions would reject.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 50f, true, "overlap in x and y at another z")]
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, true, "touching edges count")]
    [InlineData(0f, 0f, 0f, 2.01f, 0f, 0f, false, "apart in x")]
    public void Boxes_intersect_in_2d(float ax, float ay, float az, float bx, float by, float bz, bool expected, string reason)
        => Assert.True(expected == Box(ax, ay, az, 2f, 2f).Intersects2D(Box(bx, by, bz, 2f, 2f)), reason);

    [Fact]
    public void Points_on_edges_are_contained_and_distances_are_measured_flat()
    {
        var box = Box(0.5f, 0.5f, 7f, 1f, 1f);
        Assert.True(box.Contains2D(new Vector2(1f, 0.5f)));
        Assert.True(box.Contains2D(new Vector3(0f, 1f, -40f)));
        Assert.False(box.Contains2D(new Vector2(1.001f, 0.5f)));
        // The nearest point of the box is its corner (1, 1), so the offset to (4, 5) is (3, 4) and
        // the squared distance 9 + 16 = 25.
        Assert.Equal(25f, box.SqrDistance2D(new Vector2(4f, 5f)), 4);
        Assert.Equal(0f, box.SqrDistance2D(new Vector3(0.5f, 0.5f, 100f)));
    }

    /// <summary>
    /// The first four numbers are the segment, the last four the ends expected after clipping. A
    /// segment from x = -1 to 2 at y = 0.5 is cut to x = 0 and 1. When the result is false, both
    /// ends must come back as they went in.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, 2f, 0.5f, true, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(-2f, 0f, -1f, 1f, false, -2f, 0f, -1f, 1f)]      // wholly left: unchanged
    [InlineData(0.5f, -1f, 0.5f, 2f, true, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(0.2f, 0.2f, 0.8f, 0.8f, true, 0.2f, 0.2f, 0.8f, 0.8f)]
    [InlineData(-1f, -1f, 2f, 2f, true, 0f, 0f, 1f, 1f)]          // through both corners
    public void Segments_clip_to_the_box(float x0, float y0, float x1, float y1, bool inside, float ex0, float ey0, float ex1, float ey1)
    {
        var box = new Bounds();
        box.SetMinMax(Vector3.Zero, new Vector3(1f, 1f, 0f));
        // The ends lie at z 3 and 4, outside the flat box at z 0. Clipping must ignore that depth
        // and also leave each end's z alone rather than interpolate it along the cut.
        var p0 = new Vector3(x0, y0, 3f);
        var p1 = new Vector3(x1, y1, 4f);
        Assert.Equal(inside, box.ClipLine2D(ref p0, ref p1));
        Assert.Equal(new Vector3(ex0, ey0, 3f), p0);
        Assert.Equal(new Vector3(ex1, ey1, 4f), p1);
    }

    [Fact]
    public void Clipping_to_no_edge_names_its_parameter()
    {
        // Inside stands for no edge, so there is no line to intersect with. The exception carries
        // the rejected value within its parameter name.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Bounds().CalculateIntersection(Vector2.Zero, Vector2.One, UtilityExtensions.OutCode.Inside));
        Assert.Equal("clipTo = Inside", e.ParamName);
    }

    [Fact]
    public void Renderer_bounds_fall_back_to_positions()
    {
        var empty = new SceneObject("empty");
        empty.Transform.Position = new Vector3(1f, 2f, 3f);
        // With no renderer to measure, the result is a box of zero size at the object's position,
        // not one at the origin.
        Assert.Equal(new Bounds(new Vector3(1f, 2f, 3f), Vector3.Zero), empty.CalculateRendererBounds<MeshRenderer>());

        var prop = new SceneObject("prop");
        prop.AddDefaultRenderer();
        prop.Transform.Position = new Vector3(10f, 0f, 0f);
        var meshless = new SceneObject("meshless");
        meshless.Transform.SetParent(prop.Transform, false);
        // A local x of -5 under a parent at 10 puts the child at world x 5. Its renderer has no
        // mesh, so it can only add that single point.
        meshless.Transform.LocalPosition = new Vector3(-5f, 0f, 0f);
        meshless.AddComponent<MeshRenderer>();
        var b = prop.CalculateRendererBounds<MeshRenderer>();
        // The minimum comes from the child's point at 5 and the maximum from the parent's mesh,
        // which reaches half a unit past 10.
        Assert.Equal(5f, b.Min.X, 4);
        Assert.Equal(10.5f, b.Max.X, 4);
    }

    [Fact]
    public void Objects_affix_flush_and_set_layers()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(4f, 4f, 0f);
        var child = new SceneObject("child");
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // Affixing has to drop the child's own offset and scale: the scale of 2 becomes 1 and the
        // child lands exactly on its parent.
        child.Transform.AffixTo(parent.Transform);
        Assert.Equal(new Vector3(4f, 4f, 0f), child.Transform.Position);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        // A null parent detaches the child but keeps its world position, so it does not jump back
        // to the origin.
        child.Transform.AffixTo(null);
        Assert.Null(child.Transform.Parent);
        Assert.Equal(new Vector3(4f, 4f, 0f), child.Transform.Position);

        child.Transform.SetParent(parent.Transform);
        // Without recursion only the parent changes and the child stays on layer 0; the later call
        // relies on recursion being the default.
        parent.SetLayer(5, recursive: false);
        Assert.Equal((5, 0), (parent.Layer, child.Layer));
        parent.SetLayer(6);
        Assert.Equal((6, 6), (parent.Layer, child.Layer));
    }

    [Fact]
    public void Areas_and_rotation()
    {
        Assert.Equal(2f, UtilityExtensions.TriangleArea(Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(0f, 2f, 0f)));
        var quad = new SceneObject("quad");
        quad.AddDefaultRenderer();
        quad.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        // The area includes the transform's scale: a unit quad scaled by 2 and 3 gives 6.
        Assert.Equal(6f, quad.GetComponent<MeshFilter>()!.Area(), 4);
        // The point is (1, 0) away from the pivot (1, 1). A quarter turn counterclockwise makes
        // that (0, 1), so it lands on (1, 2), and z stays 5.
        var r = new Vector3(2f, 1f, 5f).RotateAroundZ(new Vector3(1f, 1f, 0f), 90f);
        Assert.Equal(1f, r.X, 4);
        Assert.Equal(2f, r.Y, 4);
        Assert.Equal(5f, r.Z, 4);
    }

    /// <summary>
    /// The stored form is the full type name and the assembly name without a version. Renaming or
    /// moving the key type therefore changes what is stored.
    /// </summary>
    [Theory]
    [InlineData(null, "", null, "no type is the empty text")]
    [InlineData(typeof(DragLayer), "Dwellton.Depth.DragLayer, Dwellton", typeof(DragLayer), "a key reads back")]
    public void Key_types_store_by_name_and_read_back(Type? type, string stored, Type? readBack, string reason)
    {
        Assert.True(stored == SubclassAttribute.GetSerializedName(type), reason);
        Assert.Equal(readBack, SubclassAttribute.GetKeyType(stored, typeof(LayerKey)));
    }

    /// <summary>
    /// The first two names belong to real types, so finding a type is not enough: it must also
    /// derive from the base type passed in. A failed lookup gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Dwellton.Utils.UtilityExtensions, Dwellton", "an app type that is no key")]
    [InlineData("System.IO.File, System.Runtime", "a runtime type")]
    [InlineData("No.Such.Type", "a name that resolves to nothing")]
    public void Stored_key_names_outside_the_key_base_read_as_none(string stored, string reason)
        => Assert.True(SubclassAttribute.GetKeyType(stored, typeof(LayerKey)) == null, reason);
}

public class FullBoundsTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Builds a flat quad at z 0, its corners running counterclockwise from the minimum, as two
    /// triangles sharing the diagonal from corner 0 to corner 2.
    /// </summary>
    static Mesh Box(Vector2 min, Vector2 max)
    {
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(min, 0f), new Vector3(max.X, min.Y, 0f), new Vector3(max, 0f), new Vector3(min.X, max.Y, 0f) });
        mesh.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 });
        mesh.RecalculateBounds();
        return mesh;
    }

    static WendleMesh.MeshAnimator Animator(Vector3 at, params Mesh[] frames)
    {
        var animation = new WendleMesh.MeshAnimation { Name = "book", FramesPerSecond = 10, PixelsPerMeter = 100 };
        animation.Frames = frames.Select(m => new WendleMesh.MeshAnimationFrame { Meshes = new Mesh?[] { m } }).ToArray();
        var go = new SceneObject("animator");
        go.Transform.Position = at;
        // The object stays inactive while it is put together, so the animation is already assigned
        // when activation reaches the animator.
        go.SetActive(false);
        go.AddComponent<WendleMesh.MeshAnimationSource>().Animation = animation;
        var animator = go.AddComponent<WendleMesh.MeshAnimator>();
        go.SetActive(true);
        return animator;
    }

    [Fact]
    public void Full_bounds_cover_every_frame_and_reach_z_1()
    {
        var animator = Animator(new Vector3(3f, 0f, 0f), Box(new(-0.5f, -0.5f), new(0.5f, 0.5f)), Box(new(0f, 0f), new(2f, 3f)));
        var b = animator.CalcFullBounds();
        // From x = 3 the first frame spans 2.5 to 3.5 and the second 3 to 5, so the union takes
        // its minimum from one and its maximum from the other. The meshes are flat, yet z must
        // reach 1.
        Assert.Equal(new Vector3(2.5f, -0.5f, 0f), b.Min);
        Assert.Equal(new Vector3(5f, 3f, 1f), b.Max);

        // With no frames the result is a zero-sized box at the animator's position, without the
        // stretch to z 1.
        var empty = Animator(new Vector3(-1f, 2f, 0f));
        Assert.Equal(new Bounds(new Vector3(-1f, 2f, 0f), Vector3.Zero), empty.CalcFullBounds());
    }
}
