/*
 * Checks the smaller helpers: clipping lines to a flat box, finding the closest place on a curve,
 * sorting children, adding default renderers, storing type names, and the visibility and bounds of
 * groups of renderers. The geometry helpers are called directly with plain numbers. The visibility
 * test works through the scene: it moves renderers, lets Host.Step run a frame, and then reads
 * which notices were raised.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Utils;
using WendlePlayset.Utils.Renderer;

namespace WendlePlayset.Tests;

public class UtilityTests : PlaysetTest
{
    /// <summary>
    /// Centre 5 and size 10 make the box run from 0 to 10 in both x and y, with no depth.
    /// </summary>
    static readonly Bounds Box = new(new Vector3(5f, 5f, 0f), new Vector3(10f, 10f, 0f));

    /// <summary>
    /// Codes combine: (11, 12) is past the right edge and the top edge, so it carries both flags.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f, UtilityExtensions.OutCode.Left)]
    [InlineData(11f, 12f, UtilityExtensions.OutCode.Right | UtilityExtensions.OutCode.Top)]
    [InlineData(5f, 5f, UtilityExtensions.OutCode.Inside)]
    public void Points_get_the_region_codes_of_their_side_of_the_box(float x, float y, UtilityExtensions.OutCode code)
        => Assert.Equal(code, UtilityExtensions.ComputeOutCode(new Vector2(x, y), Box));

    [Fact]
    public void Clipping_keeps_each_end_its_own_z_and_refuses_a_box_side_of_inside()
    {
        var a = new Vector3(-5f, 5f, 3f);
        var b = new Vector3(15f, 5f, -2f);
        // Clipping is done in x and y only. End a moves from x −5 to 0 and keeps z 3; a value
        // taken along the line would be 1.75.
        Assert.True(Box.ClipLine2D(ref a, ref b));
        Assert.Equal(new Vector3(0f, 5f, 3f), a);
        Assert.Equal(new Vector3(10f, 5f, -2f), b);

        var c = new Vector2(-5f, -5f);
        var d = new Vector2(-1f, 20f);
        // Both ends lie left of the box, so no part can cross it; the refused segment keeps its
        // ends.
        Assert.False(Box.ClipSegment(ref c, ref d));
        Assert.Equal(new Vector2(-5f, -5f), c);

        // Inside names no edge to cut at, so the call throws, and the bad value travels in the
        // parameter name.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Box.CalculateIntersection(c, d, UtilityExtensions.OutCode.Inside));
        Assert.Equal("clipTo = Inside", e.ParamName);
        Assert.Equal(2f, UtilityExtensions.TriangleArea(Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(0f, 2f, 0f)));
    }

    [Theory]
    // point, threshold, expected, tolerance: a straight curve finds the point; a point level with both probes
    // (above the middle of an arch) takes the later half, so one halving under threshold 0.6 gives 0.75
    [InlineData(0.3f, 0f, 0.001f, 0.3f, 0.001f)]
    [InlineData(0.5f, 10f, 0.6f, 0.75f, 0f)]
    public void The_closest_parameter_is_found_by_halving_with_ties_to_the_later_half(float x, float y, float threshold, float expected, float tolerance)
    {
        bool arch = y > 0f;
        var p0 = Vector3.Zero;
        // Control points at thirds make the straight curve's x equal its parameter, so x 0.3 must
        // be found at 0.3.
        var p1 = arch ? new Vector3(0f, 1f, 0f) : new Vector3(1f / 3f, 0f, 0f);
        var p2 = arch ? new Vector3(1f, 1f, 0f) : new Vector3(2f / 3f, 0f, 0f);
        var p3 = new Vector3(1f, 0f, 0f);
        // In the arch row the search starts with a width of 1, above 0.6, and halves once to
        // 0.5–1. That width is below the threshold, so the middle, 0.75, is the answer.
        float t = CubicBezierCurveUtil.GetClosestParam(new Vector3(x, y, 0f), p0, p1, p2, p3, threshold);
        Assert.InRange(t, expected - tolerance - 1e-6f, expected + tolerance + 1e-6f);
        // A threshold wider than the whole range allows no halving, so the middle comes back
        // although the point is at the start.
        Assert.Equal(0.5f, CubicBezierCurveUtil.GetClosestParam(Vector3.Zero, p0, p1, p2, p3, 2f));
    }

    [Fact]
    public void Children_sort_by_ordinal_name_keeping_ties_in_place()
    {
        var parent = Make("Shelf");
        var first = Make("a", parent);
        Make("b", parent);
        Make("B", parent);
        var second = Make("a", parent);
        parent.Transform.SortChildren();
        // Ordinal order compares character codes, so the capital B comes before both small
        // letters.
        Assert.Equal(new[] { "B", "a", "a", "b" }, parent.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Same(first.Transform, parent.Transform.GetChild(1));
        Assert.Same(second.Transform, parent.Transform.GetChild(2));
    }

    [Fact]
    public void A_default_renderer_gets_the_shape_asked_for_only_when_its_filter_is_empty()
    {
        var cube = Make("Crate");
        var renderer = cube.AddDefaultRenderer(PrimitiveType.Cube);
        Assert.Same(Primitives.Get(PrimitiveType.Cube), cube.GetComponent<MeshFilter>()!.SharedMesh);
        // The second call hands back the renderer already there, and the filter keeps its cube
        // although a sphere was asked for.
        Assert.Same(renderer, cube.AddDefaultRenderer(PrimitiveType.Sphere));
        Assert.Same(Primitives.Get(PrimitiveType.Cube), cube.GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Theory]
    [InlineData(null, null, "no type is the empty text and reads back as none")]
    [InlineData(typeof(WendlePlayset.Pieces.Piece), typeof(WendlePlayset.Pieces.Piece), "a subclass reads back by its full stored name")]
    [InlineData(typeof(UtilityTests), null, "a type outside the base reads as none")]
    public void Subclass_names_store_in_full_and_read_back_only_within_the_base(Type? type, Type? readBack, string reason)
    {
        // Read only so that the parameter is used; the text serves as a label for the row.
        _ = reason;
        string stored = SubclassAttribute.GetSerializedName(type);
        Assert.Equal(type == null ? "" : type.AssemblyQualifiedName, stored);
        // The stored name of the test class is a valid type name, but that type is no Component,
        // so it reads as none.
        Assert.Equal(readBack, new SubclassAttribute(typeof(Component)).GetKeyTypeOf(stored));
    }

    /// <summary>
    /// Makes a one-by-one quad centred at the given x below the parent.
    /// </summary>
    MeshRenderer Square(string name, SceneObject parent, float x)
    {
        var obj = Make(name, parent, x);
        obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        return obj.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void A_compound_observer_says_only_when_the_last_of_its_renderers_leaves_or_the_first_returns()
    {
        var group = Make("Bees");
        var near = Square("near", group, 0f);
        var far = Square("far", group, 50f);
        var compound = group.AddComponent<CompoundVisibilityObserver>();
        compound.CreateAndConnectObservers();
        var worker = group.AddComponent<WendlePlayset.Core.Moveable>();
        var switcher = group.AddComponent<DisableInvisibleBehaviours>();
        // The switcher turns these behaviours on and off with the group's visibility, so worker
        // shows whether the notice got through.
        switcher.Behaviours = new Behaviour[] { worker };
        switcher.IsDebugEnabled = true;
        var heard = new List<bool>();
        compound.OnVisibilityChange += c => heard.Add(c.IsVisible);
        Assert.Equal(2, compound.Observers.Length);

        Host.Step();
        Assert.Equal(new[] { true }, heard);
        Assert.True(worker.Enabled);

        // Moving far out here changes nothing for the group, as near is still in view; no notice
        // may follow.
        far.Transform.Position = new Vector3(60f, 0f, 0f);
        Host.Step();
        // Now no renderer is in view, so this step raises the single false and switches the worker
        // off.
        near.Transform.Position = new Vector3(-50f, 0f, 0f);
        Host.Step();
        Assert.Equal(new[] { true, false }, heard);
        Assert.False(worker.Enabled);
        Assert.Contains(Logged, m => m.Level == LogLevel.Info && m.Text == worker + " False");

        far.Transform.Position = Vector3.Zero;
        Host.Step();
        Assert.Equal(new[] { true, false, true }, heard);
        Assert.True(worker.Enabled);

        // Connecting again keeps one observer per renderer.
        near.SceneObject.AddComponent<VisibilityObserver>();
        compound.CreateAndConnectObservers();
        Assert.Single(near.SceneObject.GetComponents<VisibilityObserver>());
    }

    [Fact]
    public void Renderer_bounds_merge_flat_at_the_component_depth()
    {
        var holder = Make("Board");
        holder.Transform.Position = new Vector3(0f, 0f, 4f);
        var console = holder.AddComponent<RendererBoundsConsole>();
        // Without renderers the result is a box of zero size at the component's own position.
        Assert.Equal(new Bounds(new Vector3(0f, 0f, 4f), Vector3.Zero), console.CalculateBounds());

        Square("left", holder, -2f);
        Square("right", holder, 3f);
        var b = console.CalculateBounds();
        Assert.Equal(new Vector3(0.5f, 0f, 4f), b.Center);
        // The quads span −2.5 to −1.5 and 2.5 to 3.5, so the merged box is 6 wide around x 0.5.
        Assert.Equal(new Vector3(6f, 1f, 0f), b.Size);
    }
}
