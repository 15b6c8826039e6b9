/*
 * Checks how points with a depth are projected onto the scene plane, and how a tree of parallax
 * nodes keeps scene positions in step with that projection. Projector builds the root, an object
 * with both a ParallaxTransform and a ParallaxProjector, and Node hangs layers below it. The tests
 * change parallax values and call ApplyParallaxPosition to push them into scene positions, or move
 * scene objects and call RefreshParallaxPosition to read them back. IsDirty, ParallaxChildren and
 * OnDidParallax show how far a walk got.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Parallax;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class ParallaxTests : PlaysetTest
{
    const float Tolerance = 1e-4f;

    /// <summary>
    /// The object also carries a ParallaxTransform, because tests start their walks at the
    /// projector's own node. The focal point defaults to the origin, which keeps it out of the
    /// expected numbers.
    /// </summary>
    static ParallaxProjector Projector(float focalLength, float fx = 0f, float fy = 0f)
    {
        var obj = Make("Projector");
        obj.AddComponent<ParallaxTransform>();
        var projector = obj.AddComponent<ParallaxProjector>();
        projector.Configure(focalLength, new Vector2(fx, fy));
        return projector;
    }

    static ParallaxTransform Node(string name, SceneObject parent, float px, float py, float depth)
    {
        var obj = Make(name, parent);
        var node = obj.AddComponent<ParallaxTransform>();
        // The value is dropped, so the read counts only for what the getter does. Later tests find
        // the node among its parent's ParallaxChildren without having called RegisterWithParent.
        _ = node.ParallaxParent;
        node.LocalParallaxPosition = new Vector2(px, py);
        node.LocalParallaxDepth = depth;
        return node;
    }

    static void Near(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Expected values follow focal point + point * F / max(F + depth, 0.001). With F = 10, depth
    /// 10 gives 10 / 20 = 0.5, so (4, 0) lands at (1 + 2, 1 + 0) = (3, 1); depth -5 gives 10 / 5 =
    /// 2, so (1, 1) lands at (3, 3).
    /// </summary>
    [Theory]
    // focal, depth, point, projected: the deeper the point, the closer it lands to the focal point (1, 1)
    [InlineData(10f, 0f, 3f, 3f, 4f, 4f)]      // depth 0 is the identity around the focal point
    [InlineData(10f, 10f, 4f, 0f, 3f, 1f)]     // twice as far: half the offset
    [InlineData(10f, -5f, 1f, 1f, 3f, 3f)]     // nearer than the plane: offsets grow
    [InlineData(10f, -9.9995f, 1f, 0f, 10001f, 1f)] // past 0.001 - F the distance floors at 0.001
    [InlineData(10f, -50f, 1f, 0f, 10001f, 1f)] // below it too: offsets scale by F / 0.001
    public void Projection_and_its_inverse(float focal, float depth, float px, float py, float sx, float sy)
    {
        var p = Projector(focal, 1f, 1f);
        var projected = p.ProjectPoint(new Vector2(px, py), depth);
        // Results reach 10001, where neighbouring floats lie about 0.001 apart, so the default
        // tolerance of 0.0001 would be too tight.
        Near(new Vector2(sx, sy), projected, 0.05f);
        Near(new Vector2(px, py), p.InverseProjectPoint(projected, depth), 1e-3f);
        // A vector scales by the ratio alone. Adding the focal point, as for a point, would make X
        // too large by 1.
        Assert.Equal(p.CalculateParallaxRatio(depth) * 2f, p.ProjectVector(new Vector2(2f, 0f), depth).X, 3);
        Assert.Equal(2f, p.InverseProjectVector(p.ProjectVector(new Vector2(2f, 0f), depth), depth).X, 3);
    }

    [Fact]
    public void Depth_zero_is_an_exact_inverse()
    {
        var p = Projector(10f);
        var point = new Vector2(1.2345f, -6.789f);
        Assert.Equal(point, p.InverseProjectPoint(p.ProjectPoint(point, 0f), 0f));
        Assert.Equal(1f, p.CalculateParallaxRatio(0f));
    }

    [Fact]
    public void Panning_the_view_moves_each_layer_by_its_ratio()
    {
        var p = Projector(10f);
        var near = Node("near", p.SceneObject, 2f, 0f, -3f);
        var far = Node("far", p.SceneObject, 2f, 0f, 20f);
        var sky = Node("sky", p.SceneObject, 2f, 0f, 300f);
        p.ParallaxPosition = Vector2.Zero;
        // The root is applied before its layers so that the recorded positions are settled and the
        // differences below come from the pan alone.
        p.ParallaxTransform!.ApplyParallaxPosition();
        near.ApplyParallaxPosition(); far.ApplyParallaxPosition(); sky.ApplyParallaxPosition();
        var before = (near.Position.X, far.Position.X, sky.Position.X);

        // No Apply call follows, so the setter itself must carry the pan down to the layers. A pan
        // of 3 shifts a layer by -3 * F / (F + depth): about -4.286 at depth -3, -1 at depth 20
        // and -0.097 at depth 300.
        p.ParallaxPosition = new Vector2(3f, 0f);

        Assert.Equal(new Vector2(3f, 0f), p.ParallaxPosition);
        Assert.Equal(-3f * 10f / 7f, near.Position.X - before.Item1, 4);
        Assert.Equal(-3f * 10f / 30f, far.Position.X - before.Item2, 4);
        Assert.Equal(-3f * 10f / 310f, sky.Position.X - before.Item3, 4);
    }

    [Fact]
    public void Apply_stops_at_a_clean_node_without_visiting_its_children()
    {
        var p = Projector(10f);
        var clean = Node("clean", p.SceneObject, 0f, 0f, 0f);
        var misplaced = Node("misplaced", clean.SceneObject, 1f, 0f, 0f);
        var heard = new List<string>();
        clean.OnDidParallax += n => heard.Add(n.Name);
        misplaced.OnDidParallax += n => heard.Add(n.Name);

        p.ParallaxTransform!.ApplyParallaxPosition();
        // This node was given the zeros it started with, so the walk ends here. Its child stays
        // dirty at scene position (0, 0) although its parallax position asks for (1, 0).
        clean.ApplyParallaxPosition();

        Assert.Empty(heard);
        Assert.Equal(Vector2.Zero, misplaced.Position);
        Assert.True(misplaced.IsDirty);

        clean.LocalParallaxPosition = new Vector2(1f, 0f);
        clean.ApplyParallaxPosition();
        // The parent reports before its child, whose position builds on it: 1 + 1 = 2 at depth 0.
        Assert.Equal(new[] { "clean", "misplaced" }, heard);
        Near(new Vector2(2f, 0f), misplaced.Position);
    }

    [Fact]
    public void A_node_without_a_projector_never_moves()
    {
        var root = Make("Root", x: 4f);
        var node = root.AddComponent<ParallaxTransform>();
        node.LocalParallaxPosition = new Vector2(9f, 9f);
        node.ApplyParallaxPosition();
        node.RefreshParallaxPosition();
        Assert.Equal(new Vector2(4f, 0f), node.Position);
        Assert.Equal(new Vector2(9f, 9f), node.LocalParallaxPosition);
        Assert.False(node.IsDirty);
    }

    [Fact]
    public void Refresh_reads_moved_objects_back_into_parallax_positions()
    {
        var p = Projector(10f);
        var layer = Node("layer", p.SceneObject, 0f, 0f, 10f);
        var item = Node("item", layer.SceneObject, 0f, 0f, 0f);
        layer.Position = new Vector2(0.5f, 0f);
        // Set after the layer, because moving the layer carries its child along. At depth 10 the
        // ratio is 0.5, so 0.5 reads back as 1 and the item's 1 as 2; the item's own depth of 0
        // adds to the layer's 10.
        item.Position = new Vector2(1f, 0f);

        layer.RefreshParallaxPosition();

        Near(new Vector2(1f, 0f), layer.ParallaxPosition);
        Near(new Vector2(2f, 0f), item.ParallaxPosition);
        Assert.False(item.IsDirty);
    }

    [Theory]
    // rotation of the new parent object (degrees about z), its scale, its parallax depth
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 1f, 5f)]
    [InlineData(30f, 2.5f, -2f)]
    [InlineData(-135f, 0.5f, 40f)]
    public void Re_parenting_keeps_the_absolute_parallax_place(float degrees, float scale, float depth)
    {
        var p = Projector(10f);
        var from = Node("from", p.SceneObject, 1f, 2f, 3f);
        var to = Node("to", p.SceneObject, -4f, 1f, depth);
        to.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        to.Transform.LocalScale = new Vector3(scale, scale, scale);
        var node = Node("node", from.SceneObject, 0.5f, -0.25f, 7f);
        from.RegisterWithParent();
        var position = node.ParallaxPosition;
        var nodeDepth = node.ParallaxDepth;

        node.Transform.SetParent(to.Transform);

        Assert.Same(to, node.ParallaxParent);
        Near(position, node.ParallaxPosition);
        Assert.Equal(nodeDepth, node.ParallaxDepth, 3);
        Assert.Contains(node, to.ParallaxChildren);
        Assert.DoesNotContain(node, from.ParallaxChildren);
    }

    [Fact]
    public void A_listener_may_re_parent_nodes_mid_walk_without_throwing_or_allocating()
    {
        var p = Projector(10f);
        var a = Node("a", p.SceneObject, 0f, 0f, 0f);
        var b = Node("b", p.SceneObject, 0f, 0f, 5f);
        var kids = Enumerable.Range(0, 4).Select(i => Node("kid" + i, a.SceneObject, i, 0f, 1f)).ToArray();
        var moveTo = b;
        // Changes the child lists while the walk is using them: one call sends the four kids to b,
        // the next sends them back to a.
        a.OnDidParallax += _ =>
        {
            foreach (var kid in kids)
            {
                kid.Transform.SetParent(moveTo.Transform);
                kid.RegisterWithParent();
            }
            moveTo = moveTo == b ? a : b;
        };
        var root = p.ParallaxTransform!;
        void Pan(float x)
        {
            p.ParallaxPosition = new Vector2(x, 0f);
            a.LocalParallaxPosition = new Vector2(x * 0.5f, 0f);
            root.ApplyParallaxPosition();
        }
        // Two pans run the listener in both directions before measuring, so one-time allocations
        // are not counted.
        Pan(1f);
        Pan(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 3; i < 23; i++) Pan(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        foreach (var kid in kids) Assert.False(kid.IsDirty);
    }

    [Fact]
    public void Disabling_a_node_takes_it_out_of_its_parents_children()
    {
        var p = Projector(10f);
        var layer = Node("layer", p.SceneObject, 0f, 0f, 0f);
        var node = Node("node", layer.SceneObject, 1f, 0f, 0f);
        Assert.Contains(node, layer.ParallaxChildren);
        node.Enabled = false;
        Assert.DoesNotContain(node, layer.ParallaxChildren);
        node.Enabled = true;
        Assert.Contains(node, layer.ParallaxChildren);
    }
}
