/*
 * Checks how layers space themselves along z, how that spacing gives a rank and a touch priority,
 * and how layers are looked up by key type. A layer takes one step of 0.125 plus the thickness of
 * its children, and each sibling starts where the previous one ends, so a change deep in the tree
 * shifts layers further up. The tests build small trees with Make, change them, and compare depths
 * and thicknesses exactly, which works because multiples of 0.125 have no rounding error in a
 * float.
 */
using System.Numerics;
using Engine;
using WendleTouch;

namespace Dwellton.Depth.Tests;

public class FrontLayer : LayerKey { }

public class LayerTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Parents the object before adding the component, so the layer already sits below its parent
    /// layer when it is created and joins its children without an Add call.
    /// </summary>
    static Layer Make(string name, Layer? parent = null)
    {
        var go = new SceneObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<Layer>();
    }

    /// <summary>
    /// Nearer to the viewer means a smaller z, so the sign is flipped to make depths grow toward
    /// the front.
    /// </summary>
    static float Depth(Layer l) => -l.Transform.LocalPosition.Z;

    [Fact]
    public void Children_stack_in_front_and_cascade_through_ancestors()
    {
        var root = Make("root");
        var parent = Make("parent", root);
        var after = Make("after", root);
        var kids = new[] { Make("a", parent), Make("b", parent), Make("c", parent) };
        Assert.Equal(new[] { 0.125f, 0.25f, 0.375f }, kids.Select(Depth));
        // One step for the parent itself and one for each of its three children: 4 × 0.125 = 0.5.
        // Its next sibling therefore sits at the parent's own depth of 0.125 plus 0.5, which is
        // 0.625.
        Assert.Equal(0.5f, parent.Thickness);
        Assert.Equal(0.625f, Depth(after));

        var first = Make("first");
        parent.Insert(-1, first); // −1 means 0
        Assert.Equal(new[] { first, kids[0], kids[1], kids[2] }, parent.GetChildren());
        Assert.Equal(new[] { 0.125f, 0.25f, 0.375f, 0.5f }, parent.GetChildren().Select(Depth));
        Assert.Equal(0.75f, Depth(after));
        Assert.Equal(new[] { "first", "a", "b", "c" }, parent.Transform.Children.Select(t => t.SceneObject.Name));

        // Removal detaches the layer from its parent transform, so the scene position is kept here
        // to show that the layer doesn't jump.
        var scenePosition = kids[0].Transform.Position;
        parent.Remove(kids[0]);
        Assert.Null(kids[0].Transform.Parent);
        Assert.Equal(scenePosition, kids[0].Transform.Position);
        Assert.Equal(new[] { 0.125f, 0.25f, 0.375f }, parent.GetChildren().Select(Depth));
        Assert.Equal(0.5f, parent.Thickness);
        Assert.Equal(0.625f, Depth(after));
        Assert.Equal(0.75f, root.Thickness);
    }

    [Fact]
    public void Disabling_and_enabling_puts_a_layer_back_by_sibling_order_with_unit_z_scale()
    {
        var parent = Make("parent");
        var a = Make("a", parent);
        var b = Make("b", parent);
        var c = Make("c", parent);
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { a, c }, parent.GetChildren());
        Assert.Equal(0.25f, Depth(c));
        // Changed while the layer is off. Enabling sets z back to 1 and keeps x and y, because a z
        // scale of 4 would also multiply the depth steps of any children.
        b.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        b.SceneObject.SetActive(true);
        Assert.Equal(new[] { a, b, c }, parent.GetChildren());
        Assert.Equal(new Vector3(2f, 3f, 1f), b.Transform.LocalScale);
        Assert.Equal(0.375f, Depth(c));
    }

    [Fact]
    public void Moving_between_parents_closes_one_gap_and_notifies_the_subtree_once()
    {
        var left = Make("left");
        var right = Make("right");
        var moved = Make("moved", left);
        var inner = Make("inner", moved);
        var stays = Make("stays", left);
        int notified = 0;
        // Listens on a grandchild, so the count shows that leaving one parent and joining the
        // other reaches the subtree as one notification, not two.
        inner.OnDepthDidChange += _ => notified++;

        right.Add(moved);

        Assert.Equal(1, notified);
        Assert.Equal(0.125f, Depth(stays));
        Assert.Equal(0.25f, left.Thickness);
        // The moved layer brings its child along: 0.125 for right, 0.125 for moved and 0.125 for
        // inner.
        Assert.Equal(0.375f, right.Thickness);
        Assert.Same(right, moved.Parent);
    }

    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(0.0625f, 0)]   // half a step rounds to even
    [InlineData(0.1875f, 2)]   // one and a half steps rounds to even
    [InlineData(-0.25f, -2)]
    public void Rank_counts_steps_toward_the_viewer_from_the_root(float depth, int rank)
    {
        var root = Make("root");
        // The root is away from the origin and the child differs in x and y as well, so the rank
        // can come from nothing but the z distance to the root. For a depth of 0.5 that is 0.5 /
        // 0.125 = 4 steps.
        root.Transform.Position = new Vector3(3f, 1f, 10f);
        var child = Make("child", root);
        child.Transform.Position = new Vector3(0f, 0f, 10f - depth);
        Assert.Equal(rank, child.Rank);
    }

    [Fact]
    public void Touch_priority_follows_the_rank_on_depth_changes_only()
    {
        var root = Make("root");
        var front = Make("front", root);
        var card = Make("card", root);
        var area = card.SceneObject.AddComponent<TouchArea>();
        // A value no rank in this small tree reaches, so any write by the ranking component would
        // show.
        area.Priority = 99;
        card.SceneObject.AddComponent<LayerRankedTouchPriority>();
        Host.Step(1);
        Assert.Equal(99, area.Priority); // enabling alone sets nothing

        // Inserting or adding a layer that is already a child moves it. At the back its depth is
        // 0.125, rank 1; at the front it follows its sibling at 0.25, rank 2.
        root.Insert(0, card);            // to the back
        Assert.Equal(1, area.Priority);
        root.Add(card);                  // to the front
        Assert.Equal(2, area.Priority);
        _ = front;
    }

    [Fact]
    public void Layer_lookup_keys_resolve_only_to_layer_keys_and_the_first_entry_wins()
    {
        var a = Make("a");
        var b = Make("b");
        var lookup = new SceneObject("lookup").AddComponent<LayerLookup>();
        var first = new LayerLookup.LayerLookupConfig { Layer = a, LayerKey = typeof(FrontLayer) };
        var second = new LayerLookup.LayerLookupConfig { Layer = b, LayerKey = typeof(FrontLayer) };
        var drag = new LayerLookup.LayerLookupConfig { Layer = b, LayerKey = typeof(DragLayer) };
        // The setter refuses a type that doesn't derive from LayerKey, so the key reads back as
        // null and the entry can't be found by typeof(string).
        var wrong = new LayerLookup.LayerLookupConfig { Layer = b, LayerKey = typeof(string) }; // not a layer key
        lookup.Layers = new[] { first, second, drag, wrong };

        Assert.Same(a, lookup.GetLayer<FrontLayer>());
        Assert.Same(b, lookup.DragLayer);
        Assert.Null(lookup.GetLayer(typeof(string)));
        Assert.Null(wrong.LayerKey);
    }
}
