/*
 * Checks how a DepthGroup stacks elements along Z, from its own position at the back towards
 * smaller Z at the front. Group and Element build the pieces, and the group's three events are
 * written as text to m_Events, so a test can compare both what happened and in which order. The
 * tests cover adding, removing, compacting, moving between groups, and the reparenting done by
 * container groups.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Wendle.Layout.Tests.Core.Depth;

public class DepthGroupTests : LayoutTest
{
    readonly List<string> m_Events = new();

    /// <summary>
    /// The group sits under a holder of its own, because a container hands removed elements to its
    /// parent and the tests need one to look for. The z given here becomes the depth of the first
    /// element.
    /// </summary>
    DepthGroup Group(string name, float spacing, bool container = false, bool compact = false, float z = 10f)
    {
        var holder = Make(name + "-holder");
        var group = Add<DepthGroup>(name, holder);
        group.Transform.Position = new Vector3(0f, 0f, z);
        group.Spacing = spacing;
        group.IsElementContainer = container;
        group.CompactOnRemove = compact;
        group.OnAddElement += (g, e) => m_Events.Add($"add {g.Name} {Name(e)}");
        group.OnRemoveElement += (g, e) => m_Events.Add($"remove {g.Name} {Name(e)}");
        // Invariant formatting keeps 9.5 from turning into "9,5" on a machine with another
        // culture, which would break the text comparisons.
        group.OnSetElementDepth += (g, e) => m_Events.Add(FormattableString.Invariant($"depth {g.Name} {Name(e)} {e.Transform.Position.Z}"));
        return group;
    }

    static string Name(IDepthGroupElement e) => e.Transform.Name;

    /// <summary>
    /// X and Y are not zero by default, so a depth change that wiped them would be noticed.
    /// </summary>
    static DepthGroupElement Element(string name, float x = 1f, float y = 2f)
    {
        var e = Add<DepthGroupElement>(name);
        e.Transform.Position = new Vector3(x, y, 0f);
        return e;
    }

    static float[] Depths(DepthGroup g) => g.Elements.Select(g.GetElementDepth).ToArray();

    /// <summary>
    /// Element n lies at 10 - n * spacing, so 0.5 gives 10, 9.5, 9. These values are exact in
    /// binary, which lets the test compare floats without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 10f, 9.5f, 9f })]
    [InlineData(0.25f, new[] { 10f, 9.75f, 9.5f })]
    [InlineData(0f, new[] { 10f, 10f, 10f })]
    public void Each_new_element_goes_one_spacing_in_front_of_the_last_keeping_its_x_and_y(float spacing, float[] depths)
    {
        var group = Group("g", spacing);
        // An empty group's front is its back, so the first element lands on the group's own Z.
        Assert.Equal(10f, group.Front);
        var elements = new[] { Element("a", 1f, 2f), Element("b", 3f, 4f), Element("c", 5f, 6f) };

        foreach (var e in elements) group.AddElement(e);

        Assert.Equal(depths, Depths(group));
        Assert.Equal(new Vector2(3f, 4f), new Vector2(elements[1].Transform.Position.X, elements[1].Transform.Position.Y));
        Assert.All(elements, e => Assert.Same(group, e.DepthGroup));
        Assert.Same(elements[2], group.LastElement);
        Assert.Equal(10f, group.Back);
        // Front is the place for the next element, not that of the last: with 0.5 the last is at 9
        // and Front is 8.5.
        Assert.Equal(depths[2] - spacing, group.Front);
        // The depth event comes before the add event, so a listener to the latter finds the
        // element already in place.
        Assert.Equal($"depth g a 10", m_Events[0]);
        Assert.Equal("add g a", m_Events[1]);
    }

    [Fact]
    public void A_container_group_holds_its_elements_as_children_and_hands_them_to_its_parent_on_removal()
    {
        var group = Group("g", 0.5f, container: true);
        var a = Element("a");
        var b = Element("b");
        group.AddElement(a);
        group.AddElement(b);
        Assert.Same(group.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 9.5f), b.Transform.Position);

        group.RemoveElement(a);

        // The element moves up to the holder, not to the scene root, and keeps its scene position
        // through the change of parent.
        Assert.Same(group.Transform.Parent, a.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 10f), a.Transform.Position);
        Assert.Null(a.DepthGroup);
        Assert.Equal(new IDepthGroupElement[] { b }, group.Elements);
        Assert.Equal(9.5f, b.Transform.Position.Z); // no compaction asked for
        Assert.Equal("remove g a", m_Events[^1]);
    }

    [Fact]
    public void A_plain_group_leaves_parents_alone()
    {
        var group = Group("g", 0.5f);
        var a = Element("a");
        group.AddElement(a);
        Assert.Null(a.Transform.Parent);
        group.RemoveElement(a);
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void Compacting_on_removal_re_spaces_the_rest_from_the_back_with_one_depth_event_each()
    {
        var group = Group("g", 0.5f, compact: true);
        var elements = new[] { Element("a"), Element("b"), Element("c") };
        foreach (var e in elements) group.AddElement(e);
        m_Events.Clear();

        // b moves from 9.5 to 10 and c from 9 to 9.5. The remove event comes last, once the others
        // have settled.
        group.RemoveElement(elements[0]);

        Assert.Equal(new[] { 10f, 9.5f }, Depths(group));
        Assert.Equal(new[] { "depth g b 10", "depth g c 9.5", "remove g a" }, m_Events);
    }

    [Fact]
    public void Adding_an_element_again_moves_it_to_the_front_and_adding_it_elsewhere_takes_it_from_its_group()
    {
        var first = Group("first", 0.5f, container: true, compact: true);
        var second = Group("second", 1f, z: 20f);
        var a = Element("a");
        var b = Element("b");
        first.AddElement(a);
        first.AddElement(b);

        // Adding a member again takes it out first: b closes up from 9.5 to 10, then a goes in
        // front of it at 9.5.
        first.AddElement(a);
        Assert.Equal(new IDepthGroupElement[] { b, a }, first.Elements);
        Assert.Equal(new[] { 10f, 9.5f }, Depths(first));

        m_Events.Clear();
        // The element leaves its old group completely before it joins the new one. There a closes
        // up to 10 and the removal is announced; then b gets depth 20 and is announced as added.
        second.AddElement(b);
        Assert.Equal(new IDepthGroupElement[] { a }, first.Elements);
        Assert.Equal(new IDepthGroupElement[] { b }, second.Elements);
        Assert.Same(second, b.DepthGroup);
        Assert.Equal(20f, b.Transform.Position.Z);
        Assert.Equal(10f, a.Transform.Position.Z);
        Assert.Same(first.Transform.Parent, b.Transform.Parent); // handed out of the container
        Assert.Equal(new[] { "depth first a 10", "remove first b", "depth second b 20", "add second b" }, m_Events);
    }

    [Fact]
    public void Removing_an_element_that_is_not_in_the_group_does_nothing()
    {
        var group = Group("g", 0.5f, container: true, compact: true);
        var a = Element("a");
        group.AddElement(a);
        var stranger = Element("stranger");
        // Being a child of the group's transform does not make an object its element. Removal must
        // go by the element list, or this one would be handed to the holder.
        stranger.Transform.SetParent(group.Transform);
        m_Events.Clear();

        group.RemoveElement(stranger);

        Assert.Empty(m_Events);
        Assert.Same(group.Transform, stranger.Transform.Parent);
        Assert.Single(group.Elements);
    }

    [Fact]
    public void Setting_an_element_depth_keeps_its_x_and_y()
    {
        var group = Group("g", 0.5f);
        var a = Element("a", 7f, 8f);
        // The element was never added: setting a depth works without membership and raises the
        // depth event alone.
        group.SetElementDepth(a, -3f);
        Assert.Equal(new Vector3(7f, 8f, -3f), a.Transform.Position);
        Assert.Equal(-3f, group.GetElementDepth(a));
        Assert.Equal("depth g a -3", m_Events.Single());
    }
}
