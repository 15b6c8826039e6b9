/*
 * Checks where Align puts an element inside the visible box of its artboard. Each test sets up a
 * screen and an artboard, gives the element a box from fixed numbers or a drawn quad, applies the
 * mode and compares world positions. The screen size and rotation settings decide the visible box,
 * and the safe area and padding then move the target edge inward. The last test goes in through
 * Scale, which has to run the alignment again.
 */
using System.Numerics;
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class AlignTests : LayoutTest
{
    // Visible box of a (1136, 640) artboard at the origin on a 2340 × 1080 screen: x −125.33 .. 1261.33, y −640 .. 0.
    // The element's box is 100 × 40 around a centre 10 right and 5 up of its position.
    // Insets of 100, 60, 30 and 40 pixels (left, right, top, bottom) are 48.55, 29.13, 17.78 and 23.70 artboard units.
    [Theory]
    [InlineData(AlignMode.TopLeft, false, -85.333f, -25f)]
    [InlineData(AlignMode.TopCenter, false, 558f, -25f)]
    [InlineData(AlignMode.TopRight, false, 1201.333f, -25f)]
    [InlineData(AlignMode.MiddleLeft, false, -85.333f, -325f)]
    [InlineData(AlignMode.MiddleCenter, false, 558f, -325f)]
    [InlineData(AlignMode.MiddleRight, false, 1201.333f, -325f)]
    [InlineData(AlignMode.BottomLeft, false, -85.333f, -625f)]
    [InlineData(AlignMode.BottomCenter, false, 558f, -625f)]
    [InlineData(AlignMode.BottomRight, false, 1201.333f, -625f)]
    [InlineData(AlignMode.TopLeft, true, -36.786f, -42.778f)]
    [InlineData(AlignMode.TopCenter, true, 558f, -42.778f)]
    [InlineData(AlignMode.TopRight, true, 1172.205f, -42.778f)]
    [InlineData(AlignMode.MiddleLeft, true, -36.786f, -325f)]
    [InlineData(AlignMode.MiddleCenter, true, 558f, -325f)]
    [InlineData(AlignMode.MiddleRight, true, 1172.205f, -325f)]
    [InlineData(AlignMode.BottomLeft, true, -36.786f, -625f)] // the bottom inset is not taken...
    [InlineData(AlignMode.BottomCenter, true, 558f, -601.296f)] // ...except in the middle
    [InlineData(AlignMode.BottomRight, true, 1172.205f, -625f)]
    // Upright 1080 × 2340 with only portrait allowed: x 420.31 .. 715.69; insets 105.19, 63.11, 8.21 and 10.94 units.
    [InlineData(AlignMode.TopLeft, true, 565.493f, -33.205f, true)]
    [InlineData(AlignMode.MiddleRight, true, 592.581f, -325f, true)]
    [InlineData(AlignMode.BottomCenter, true, 558f, -614.06f, true)]
    [InlineData(AlignMode.BottomRight, true, 592.581f, -625f, true)]
    public void Each_mode_puts_the_box_on_its_edge_or_corner_of_the_visible_box_inside_the_safe_area(
        AlignMode mode, bool insets, float x, float y, bool portrait = false)
    {
        if (portrait)
        {
            UseScreen(1080, 2340, 96f);
            // With landscape still allowed, the long side would count as the width even on an
            // upright screen. Turning both off narrows the visible box to 640 × 1080 / 2340 =
            // 295.38 units.
            Screen.AutoRotateToLandscapeLeft = Screen.AutoRotateToLandscapeRight = false;
        }
        else UseScreen(2340, 1080, 96f);
        var settings = PlatformSettings.Current;
        // In screen pixels, and different on each side so that a mixed-up edge shows. Left and
        // right scale by the artboard's width over the screen's, 100 × 1136 / 2340 = 48.55; top
        // and bottom by the heights, 30 × 640 / 1080 = 17.78.
        settings.SafeAreaLeft = 100f;
        settings.SafeAreaRight = 60f;
        settings.SafeAreaTop = 30f;
        settings.SafeAreaBottom = 40f;
        var artboard = MakeArtboard();
        // The box is off centre, so aligning its edge is not the same as aligning its position. At
        // the top left without insets, x is -125.33 + 50 - 10 = -85.33 and y is 0 - 20 - 5 = -25.
        var align = MakeElement<Align>(artboard, new Vector3(300f, -300f, 7f), new Vector2(10f, 5f), new Vector2(50f, 20f));
        align.Mode = mode;
        align.IgnoreSafeAreaInsets = !insets;

        align.Apply();

        // Only x and y are aligned; the z of 7 must come through unchanged.
        Near(new Vector3(x, y, 7f), align.Transform.Position);
    }

    [Fact]
    public void Mode_none_leaves_the_element_where_it_is()
    {
        var artboard = MakeArtboard();
        var align = MakeElement<Align>(artboard, new Vector3(300f, -300f, 7f), Vector2.Zero, new Vector2(50f, 20f));
        align.Apply();
        // A value outside the enum must do nothing, just like the default mode applied before it.
        align.Mode = (AlignMode)42;
        align.Apply();
        Assert.Equal(new Vector3(300f, -300f, 7f), align.Transform.Position);
    }

    [Fact]
    public void Top_left_with_padding_sits_the_padding_inside_the_left_edge_and_on_the_top_edge()
    {
        UseScreen(2340, 1080, 96f);
        var artboard = MakeArtboard();
        var obj = Make("button", artboard.SceneObject);
        // The box is taken from this drawn quad, so the checks can compare the quad's own edges
        // with the visible box.
        AddQuad(obj, 80f, 60f);
        var align = obj.AddComponent<Align>();
        align.Mode = AlignMode.TopLeft;
        align.Padding = new Vector2(10f, 0f);
        align.IgnoreSafeAreaInsets = true;

        align.Apply();

        var visible = artboard.Bounds;
        var drawn = obj.GetComponent<MeshRenderer>()!.Bounds;
        Near(visible.Min.X + 10f, drawn.Min.X);
        Near(visible.Max.Y, drawn.Max.Y);
        // 80 for the quad plus 10 on the left and 10 on the right.
        Near(100f, align.Bounds.Size.X); // the padding grows the box on both sides
    }

    [Fact]
    public void The_padding_grows_with_the_scale_factor_and_scaling_re_aligns()
    {
        UseScreen(2340, 1080, 96f); // 11.25 inches high: a tablet
        var artboard = MakeArtboard();
        var obj = Make("button", artboard.SceneObject);
        AddQuad(obj, 80f, 60f);
        var align = obj.AddComponent<Align>();
        align.Mode = AlignMode.TopRight;
        align.Padding = new Vector2(10f, 5f);
        align.IgnoreSafeAreaInsets = true;
        var scale = obj.AddComponent<Scale>();
        // The third factor is the one picked on this tablet-sized screen; the other two are 1, so
        // a wrong pick would leave the size unchanged.
        scale.Factors = new[] { 1f, 1f, 2f };

        // Align is not applied here, so the element reaches the corner only if scaling triggers
        // it.
        scale.Apply();

        Assert.Same(scale, align.Scale);
        Assert.Equal(new Vector3(2f, 2f, 2f), obj.Transform.LocalScale);
        var visible = artboard.Bounds;
        var drawn = obj.GetComponent<MeshRenderer>()!.Bounds;
        // The padding is part of the box before scaling: (80 + 2 × 10) × 2 = 200 and (60 + 2 × 5)
        // × 2 = 140. The gap to the corner doubles as well, to 20 and 10.
        Near(new Vector2(200f, 140f), new Vector2(align.Bounds.Size.X, align.Bounds.Size.Y));
        Near(visible.Max.X - 20f, drawn.Max.X);
        Near(visible.Max.Y - 10f, drawn.Max.Y);
    }
}
