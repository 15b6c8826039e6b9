/*
 * Checks how nested Layer components stack along z. A layer takes a slab one spacing deep plus the
 * thickness of its children, and siblings follow one another in front of their parent, so a change
 * in one place moves what lies in front of it and resizes its ancestors. Most tests build the same
 * small tree with Fixture, change it through Insert, Remove, Enabled or a new child, and read back
 * order, depth, thickness and rank. Others switch off the static registration flag or call
 * RefreshTree, to compare a rebuilt tree with one that grew layer by layer.
 */
using System.Numerics;
using Engine;
using WendleUtils.Depth;

namespace Wendle.Layout.Tests.Core.Depth;

public class LayerTests : LayoutTest
{
    /// <summary>
    /// One spacing. An eighth and its small multiples are exact in binary, so depths can be
    /// compared with plain equality and no tolerance.
    /// </summary>
    const float S = 0.125f;

    /// <summary>
    /// Negated because layers nearer the viewer have smaller z. It is relative to the parent
    /// object, so the depth of a grandchild below the root needs its parent's depth added.
    /// </summary>
    static float LocalDepth(Layer layer) => -layer.Transform.LocalPosition.Z;

    /// <summary>
    /// A null parent makes a scene root. A layer joins its parent as soon as it is added, so the
    /// order of these calls becomes the sibling order.
    /// </summary>
    static Layer NewLayer(string name, Layer? parent = null) => Add<Layer>(name, parent?.SceneObject);

    /// <summary>root ─ [group ─ (a, b, c), after]: the group is the root's first child and has a later sibling.</summary>
    (Layer root, Layer group, Layer[] children, Layer after) Fixture()
    {
        var root = NewLayer("root");
        var group = NewLayer("group", root);
        var children = new[] { NewLayer("a", group), NewLayer("b", group), NewLayer("c", group) };
        // Must be made after the group to be its later sibling; the tests use it to see whether a
        // change inside the group reaches beyond it.
        var after = NewLayer("after", root);
        return (root, group, children, after);
    }

    [Fact]
    public void Children_enabled_in_sibling_order_stack_one_spacing_apart_in_front_of_their_parent()
    {
        var (root, group, children, after) = Fixture();

        Assert.Equal(S, children[0].Thickness);
        // One spacing for the group's own slab and one for each of its three bare children: 4 ×
        // 0.125 = 0.5.
        Assert.Equal(4 * S, group.Thickness);
        Assert.Equal(new[] { S, 2 * S, 3 * S }, children.Select(LocalDepth));
        // Ranks count from the root, not the parent: the group stands at 1 and its children 1, 2
        // and 3 in front of it, giving 2, 3 and 4.
        Assert.Equal(new[] { 2, 3, 4 }, children.Select(c => c.Rank));
        Assert.Equal(1, group.Rank);
        // The group's slab and its three children come before the later sibling.
        Assert.Equal(5 * S, LocalDepth(after));
        Assert.Equal(5, after.Rank);
        // The root's own slab, 4 for the group and 1 for the later sibling make 6.
        Assert.Equal(6 * S, root.Thickness);
        Assert.Equal(0, root.Rank);
        Assert.Same(root, children[2].Root);
        Assert.Equal(children, group.GetChildren());
        Assert.True(group.Contains(children[1]));
        Assert.Equal(1, group.IndexOf(children[1]));
    }

    /// <summary>
    /// Pairs of the index passed and the place taken among three children. A negative index lands
    /// at its bitwise complement, the form a binary search returns for a missing item: -1 gives 0
    /// and -3 gives 2. An index past the end is cut to the end, so 7 gives 3.
    /// </summary>
    public static TheoryData<int, int> InsertIndices => new()
    {
        { -1, 0 }, { 0, 0 }, { 1, 1 }, { 2, 2 }, { 3, 3 }, { 7, 3 }, { -3, 2 },
    };

    [Theory]
    [MemberData(nameof(InsertIndices))]
    public void Inserting_a_bare_layer_pushes_the_later_children_the_parents_later_siblings_and_grows_every_ancestor(int index, int expected)
    {
        var (root, group, children, after) = Fixture();
        var loose = NewLayer("loose");
        // The z of 9 has to give way to the depth of the slot, while x and y must survive the
        // change of parent.
        loose.Transform.Position = new Vector3(3f, 4f, 9f);

        group.Insert(index, loose);

        var order = children.ToList();
        order.Insert(expected, loose);
        Assert.Equal(order, group.GetChildren());
        Assert.Equal(Enumerable.Range(1, 4).Select(i => i * S), order.Select(LocalDepth));
        // The scene objects must be in the same order as the layers, since a layer that joins
        // later finds its place from the sibling order.
        Assert.Equal(order.Select(l => l.SceneObject), group.Transform.Children.Select(t => t.SceneObject));
        Assert.Same(group, loose.Parent);
        Near(new Vector2(3f, 4f), new Vector2(loose.Transform.Position.X, loose.Transform.Position.Y));
        // One bare layer adds one spacing all the way up: the group goes from 4 to 5, the later
        // sibling from 5 to 6 and the root from 6 to 7.
        Assert.Equal(5 * S, group.Thickness);
        Assert.Equal(6 * S, LocalDepth(after));
        Assert.Equal(7 * S, root.Thickness);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Removing_a_child_moves_the_later_ones_back_shrinks_the_ancestors_and_leaves_the_removed_layer_in_place(int index)
    {
        var (root, group, children, after) = Fixture();
        var removed = children[index];
        // Taken in world space, because the removed object loses its parent and its local position
        // then means something else.
        var placeBefore = removed.Transform.Position;

        group.Remove(removed);

        var rest = children.Where(c => c != removed).ToArray();
        Assert.Equal(rest, group.GetChildren());
        Assert.Equal(new[] { S, 2 * S }, rest.Select(LocalDepth));
        Assert.Equal(3 * S, group.Thickness);
        Assert.Equal(4 * S, LocalDepth(after));
        Assert.Equal(5 * S, root.Thickness);
        Assert.Null(removed.Parent);
        Assert.Null(removed.Transform.Parent);
        Near(placeBefore, removed.Transform.Position);
        // Lookups must follow the shift too: the first child left is b when a was removed,
        // otherwise a, and its index must be 0.
        Assert.Equal(0, group.IndexOf(children[0] == removed ? children[1] : children[0]));
    }

    [Fact]
    public void A_child_that_grows_carries_its_later_siblings_and_its_parents_later_siblings_forward()
    {
        var (root, group, children, after) = Fixture();
        var events = new List<string>();
        // Subscribed only after the tree is built, so the moves made while building it are not
        // recorded.
        foreach (var l in new[] { root, group, after }.Concat(children)) l.OnDepthDidChange += x => events.Add(x.Name);

        var grand = NewLayer("grand", children[1]); // b grows from 1 to 2 spacings

        // The slab of b starts where it did, at 2 spacings, but is now 2 deep, so c moves from 3
        // to 4.
        Assert.Equal(new[] { S, 2 * S, 4 * S }, children.Select(LocalDepth));
        Assert.Equal(3 * S, LocalDepth(grand) + LocalDepth(children[1]));
        Assert.Equal(5 * S, group.Thickness);
        Assert.Equal(6 * S, LocalDepth(after));
        Assert.Equal(7 * S, root.Thickness);
        // Group at 1, b 2 in front of it and the new layer 1 in front of b: 1 + 2 + 1 = 4.
        Assert.Equal(4, grand.Rank);
        // c and then after moved; nothing in front of b's new slab stayed put.
        Assert.Equal(new[] { "c", "after" }, events);
    }

    [Fact]
    public void Depth_events_run_from_the_moved_layer_down_through_its_subtree_parent_first()
    {
        var root = NewLayer("root");
        var first = NewLayer("first", root);
        var moved = NewLayer("moved", root);
        var child = NewLayer("child", moved);
        var grand = NewLayer("grand", child);
        var sibling = NewLayer("sibling", moved);
        var events = new List<(string, int)>();
        // The rank is read inside the handler, so a layer's new depth must already be in place
        // when its event is raised.
        foreach (var l in new[] { moved, child, grand, sibling }) l.OnDepthDidChange += x => events.Add((x.Name, x.Rank));

        NewLayer("wide", first);

        // The wider first child pushes the moved layer from rank 2 to 3. Its child is 2 thick, so
        // the sibling lies 3 in front of the moved layer, at 6. The layers below it keep their
        // local positions but are still notified, because their rank changes with their parent's.
        Assert.Equal(new[] { ("moved", 3), ("child", 4), ("grand", 5), ("sibling", 6) }, events);
    }

    [Theory]
    [InlineData(0.0625f, 0)] // half a step rounds to even
    [InlineData(0.1875f, 2)] // one and a half steps round to even
    [InlineData(0.3125f, 2)]
    [InlineData(0.125f, 1)]
    [InlineData(-0.25f, -2)] // behind the root
    [InlineData(1.0f, 8)]
    public void Rank_counts_spacings_toward_the_viewer_from_the_root_rounding_halves_to_even(float inFront, int rank)
    {
        var root = NewLayer("root");
        // A root away from the origin shows that only the z distance to the root counts. For
        // example 0.1875 in front is 1.5 spacings and gives 2, while 0.3125 is 2.5 and also gives
        // 2.
        root.Transform.Position = new Vector3(5f, 1f, 2f);
        Layer.IsLayerRegistrationDisabled = true; // keep the layer where the test puts it
        var layer = NewLayer("layer", root);
        layer.Transform.Position = new Vector3(-7f, 3f, 2f - inFront);

        Assert.Same(root, layer.Root);
        Assert.Equal(rank, layer.Rank);
    }

    /// <summary>
    /// The search for a parent layer looks at the direct parent object only. The plain object in
    /// between cuts the link, so the top layer gains neither a child nor thickness.
    /// </summary>
    [Fact]
    public void A_layer_whose_direct_parent_object_has_no_layer_is_a_root_of_its_own()
    {
        var top = NewLayer("top");
        var plain = Make("plain", top.SceneObject);
        var layer = Add<Layer>("layer", plain);

        Assert.Null(layer.Parent);
        Assert.Same(layer, layer.Root);
        Assert.Equal(0, top.ChildCount);
        Assert.Equal(S, top.Thickness);
        Assert.Equal(0, layer.Rank);
    }

    [Fact]
    public void Enabling_sets_the_z_scale_to_one_and_joins_at_the_place_matching_the_sibling_order()
    {
        var (_, group, children, _) = Fixture();
        var obj = Make("late", group.SceneObject);
        // The place must be set before the component is added, because the layer joins at that
        // moment and reads its sibling index then.
        obj.Transform.SetSiblingIndex(1);
        obj.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        var late = obj.AddComponent<Layer>();

        Assert.Equal(new[] { children[0], late, children[1], children[2] }, group.GetChildren());
        Assert.Equal(new Vector3(2f, 3f, 1f), late.Transform.LocalScale);
        Assert.Equal(2 * S, LocalDepth(late));
        Assert.Equal(4 * S, LocalDepth(children[2]));
    }

    [Fact]
    public void Disabling_and_destroying_leave_the_parent_and_re_enabling_joins_again()
    {
        var (root, group, children, after) = Fixture();

        children[0].Enabled = false;
        Assert.Equal(new[] { children[1], children[2] }, group.GetChildren());
        Assert.Equal(new[] { S, 2 * S }, new[] { LocalDepth(children[1]), LocalDepth(children[2]) });
        Assert.Same(children[0].SceneObject.Transform.Parent, group.Transform); // the object stays where it is

        // The object kept its first place among the siblings while disabled, so the layer returns
        // to the front of the list and pushes the other two back to 2 and 3 spacings.
        children[0].Enabled = true;
        Assert.Equal(children, group.GetChildren());
        Assert.Equal(new[] { S, 2 * S, 3 * S }, children.Select(LocalDepth));

        // Destroyed at once, so the root is already up to date for the checks: the later sibling
        // drops from 5 spacings to 1 and the root shrinks to 2.
        EngineObject.DestroyImmediate(group.SceneObject);
        Assert.Equal(new[] { after }, root.GetChildren());
        Assert.Equal(S, LocalDepth(after));
        Assert.Equal(2 * S, root.Thickness);
    }

    [Fact]
    public void A_child_enabled_before_its_parent_layer_joins_that_parent_and_moves_with_it()
    {
        var root = NewLayer("root");
        var first = NewLayer("first", root);
        var parent = NewLayer("parent", root);
        // A disabled layer leaves the root but still collects children of its own, so its
        // thickness is right when it returns.
        parent.Enabled = false;
        var child = NewLayer("child", parent);
        Assert.Same(parent, child.Parent);
        Assert.Equal(new[] { child }, parent.GetChildren());
        Assert.Equal(new[] { first }, root.GetChildren());

        parent.Enabled = true;

        Assert.Equal(new[] { first, parent }, root.GetChildren());
        Assert.Equal(2 * S, parent.Thickness);
        Assert.Equal(2, parent.Rank);
        Assert.Equal(3, child.Rank);
        // Root slab 1, first child 1 and the returning parent 2, its own slab and its child's,
        // make 4.
        Assert.Equal(4 * S, root.Thickness);
    }

    [Fact]
    public void While_registration_is_off_layers_neither_join_nor_leave_and_a_rebuild_restores_the_tree()
    {
        var (root, group, children, after) = Fixture();
        Layer.IsLayerRegistrationDisabled = true;

        var obj = Make("late", group.SceneObject);
        obj.Transform.LocalScale = new Vector3(1f, 1f, 5f);
        var late = obj.AddComponent<Layer>();
        // With registration off this does not take b out of the list. It is still disabled at the
        // rebuild below and keeps its slot there too.
        children[1].Enabled = false;
        // An object without a layer takes no slab; the rebuild only flattens its z to 0 and keeps
        // x and y.
        var plain = Make("plain", group.SceneObject);
        plain.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        Assert.Equal(children, group.GetChildren());
        Assert.False(group.Contains(late));
        Assert.Equal(5f, late.Transform.LocalScale.Z);

        Layer.IsLayerRegistrationDisabled = false;
        Layer.RefreshTree(root);

        Assert.Equal(new[] { children[0], children[1], children[2], late }, group.GetChildren());
        Assert.Equal(new[] { S, 2 * S, 3 * S, 4 * S }, group.GetChildren().Select(LocalDepth));
        Assert.Equal(5f, late.Transform.LocalScale.Z); // a rebuild does not reset the z scale
        Assert.Equal(new Vector3(1f, 2f, 0f), plain.Transform.LocalPosition);
        Assert.Equal(5 * S, group.Thickness);
        Assert.Equal(6 * S, LocalDepth(after));
        Assert.Equal(7 * S, root.Thickness);
    }

    [Fact]
    public void A_rebuild_from_scrambled_depths_gives_the_same_tree_as_building_it_layer_by_layer()
    {
        var (root, group, children, after) = Fixture();
        NewLayer("grand", children[0]);
        // Copied to an array now, because a lazy query would read the depths after they are
        // scrambled and compare the result with itself.
        var expected = AllLayers(root).Select(l => (l.Name, LocalDepth(l), l.Thickness, l.Rank)).ToArray();

        // The same z for each layer leaves nothing in the depths to sort by, so the rebuild has to
        // take its order from elsewhere. The root is skipped and keeps its place.
        foreach (var l in AllLayers(root).Skip(1)) l.Transform.LocalPosition = new Vector3(0f, 0f, 42f);
        Layer.RefreshTree(root);

        Assert.Equal(expected, AllLayers(root).Select(l => (l.Name, LocalDepth(l), l.Thickness, l.Rank)).ToArray());
    }

    [Fact]
    public void Rebuilding_a_tree_whose_root_sits_in_an_outer_tree_does_not_count_its_slab_twice()
    {
        var outer = NewLayer("outer");
        var (root, _, _, _) = Fixture();
        outer.Add(root);
        var next = NewLayer("next", outer);
        // The outer slab is 1 and the inner tree 6 thick, so the next layer starts at 7. Counting
        // the inner root's slab again during the rebuild would push it further.
        Assert.Equal(7 * S, LocalDepth(next));

        Layer.RefreshTree(root);

        Assert.Equal(6 * S, root.Thickness);
        Assert.Equal(7 * S, LocalDepth(next));
        Assert.Equal(8 * S, outer.Thickness);
    }

    [Fact]
    public void Insert_moves_a_layer_out_of_its_old_parent_and_refuses_a_cycle()
    {
        var (root, group, children, after) = Fixture();

        root.Insert(0, children[2]);

        Assert.Equal(new[] { children[0], children[1] }, group.GetChildren());
        Assert.Equal(new[] { children[2], group, after }, root.GetChildren());
        // The moved layer is at 1 and the group at 2. The group is now only 3 thick, so the later
        // sibling stays at 5.
        Assert.Equal(new[] { S, 2 * S, 5 * S }, root.GetChildren().Select(LocalDepth));
        Assert.Same(root.Transform, children[2].Transform.Parent);
        Assert.Equal(0, children[2].Transform.GetSiblingIndex());

        // The target lies inside the group, so accepting the call would make the group its own
        // ancestor.
        var error = Assert.Throws<ArgumentException>(() => children[0].Insert(0, group));
        Assert.Contains("cannot become a child layer of itself", error.Message);
        Assert.Throws<ArgumentException>(() => group.Add(group));
    }

    [Fact]
    public void Reading_children_by_index_and_thickness_floors()
    {
        var (_, group, children, _) = Fixture();

        Assert.True(group.ChildExistsAt(2));
        Assert.False(group.ChildExistsAt(3));
        Assert.False(group.ChildExistsAt(-1));
        Assert.Same(children[1], group.GetChildAt(1));
        Assert.Null(group.GetChildAt(3));

        var bare = NewLayer("bare");
        bare.Thickness = 0.01f; // stored as it is...
        Assert.Equal(S, bare.Thickness); // ...but never read below one spacing
        bare.Thickness = 2f;
        Assert.Equal(0f, bare.Transform.LocalPosition.Z); // writing moves nothing
        Assert.Equal(2f, bare.Thickness);
    }

    /// <summary>
    /// Walks parent first, then each child's subtree in order: root, group, a, b, c, after for the
    /// fixture. The layer passed in comes out first, which is what lets a caller drop it with
    /// Skip(1).
    /// </summary>
    static IEnumerable<Layer> AllLayers(Layer layer)
    {
        yield return layer;
        foreach (var c in layer.GetChildren())
            foreach (var l in AllLayers(c)) yield return l;
    }
}
