/*
 * Checks the box an ArtboardElement reports and how it finds its artboard. The box comes either
 * from the active renderers in the element's subtree or from a centre and half size set by hand,
 * and it is read in world space and relative to the element. Subclasses such as Align and Anchor
 * need an artboard above them and throw on use when there is none.
 */
using System.Numerics;
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class ArtboardElementTests : LayoutTest
{
    [Fact]
    public void Renderer_bounds_span_the_active_renderers_of_the_subtree_flat_at_the_elements_z()
    {
        var artboard = MakeArtboard();
        var obj = Make("element", artboard.SceneObject);
        obj.Transform.Position = new Vector3(100f, -100f, 4f);
        AddQuad(obj, 10f, 10f); // x 95..105, y −105..−95
        var child = Make("child", obj);
        child.Transform.LocalPosition = new Vector3(50f, 20f, -3f);
        AddQuad(child, 20f, 40f); // x 140..160, y −100..−60
        var dot = Make("dot", obj);
        dot.Transform.LocalPosition = new Vector3(-30f, -50f, 0f);
        dot.AddComponent<MeshRenderer>(); // nothing to draw: counts as its position
        var hidden = Make("hidden", obj);
        hidden.Transform.LocalPosition = new Vector3(1000f, 1000f, 0f);
        AddQuad(hidden, 10f, 10f);
        // Far enough out to stretch the box to about 1000 units if inactive objects were counted.
        hidden.SetActive(false);
        var element = obj.AddComponent<ArtboardElement>();

        var box = element.Bounds;

        // x from the dot (70) to the child (160), y from the dot (−150) to the child (−60)
        Near(new Vector3(115f, -105f, 4f), box.Center);
        Near(new Vector3(90f, 90f, 0f), box.Size);
        var local = element.LocalBounds;
        // Measured from the element's position: 115 - 100 = 15 and -105 + 100 = -5.
        Near(new Vector3(15f, -5f, 0f), local.Center);
        Near(new Vector3(90f, 90f, 0f), local.Size);
    }

    [Fact]
    public void Without_renderers_the_box_shrinks_to_the_elements_position()
    {
        var artboard = MakeArtboard();
        var element = MakeElement<ArtboardElement>(artboard, new Vector3(7f, 8f, 9f), new Vector2(3f, 3f), new Vector2(5f, 5f));
        // Switches away from the manual box just given, which must then be ignored although no
        // renderer replaces it.
        element.UseRendererBounds = true;
        Assert.Equal(new Bounds(new Vector3(7f, 8f, 9f), Vector3.Zero), element.Bounds);
    }

    [Fact]
    public void A_manual_box_goes_through_the_elements_transform()
    {
        var artboard = MakeArtboard();
        var element = MakeElement<ArtboardElement>(artboard, new Vector3(10f, 20f, 5f), new Vector2(1f, 1f), new Vector2(4f, 5f));
        element.Transform.LocalScale = new Vector3(2f, 3f, 1f);

        var box = element.Bounds;

        // Offset and half size are both scaled: the centre is 10 + 1 × 2 = 12 and 20 + 1 × 3 = 23,
        // the size 2 × 4 × 2 = 16 and 2 × 5 × 3 = 30. The local box below stays unscaled.
        Near(new Vector3(12f, 23f, 5f), box.Center);
        Near(new Vector3(16f, 30f, 0f), box.Size);
        Near(new Vector3(1f, 1f, 0f), element.LocalBounds.Center);
        Near(new Vector3(8f, 10f, 0f), element.LocalBounds.Size);
        Near(640f, element.ArtboardHeight);
        Assert.Same(artboard, element.Artboard);
    }

    [Fact]
    public void An_element_outside_an_artboard_fails_on_first_use_and_its_own_object_does_not_count()
    {
        var loose = Add<Anchor>("Loose");
        Assert.Null(loose.FindArtboard());
        var error = Assert.Throws<InvalidOperationException>(() => loose.Apply());
        Assert.Equal("Loose (Anchor) must be a child of Artboard component", error.Message);

        // The search starts at the parent, so an artboard on the same object does not help.
        var obj = Make("Both");
        obj.AddComponent<Artboard>();
        var align = obj.AddComponent<Align>();
        align.Mode = AlignMode.TopLeft;
        Assert.Throws<InvalidOperationException>(() => align.Apply());

        // Plain objects in between do not stop the search; it climbs until it meets an artboard.
        var deep = Make("deep", Make("plain", MakeArtboard().SceneObject));
        Assert.NotNull(deep.AddComponent<Align>().FindArtboard());
    }
}
