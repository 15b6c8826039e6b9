/*
 * Checks that Anchor pins a corner or edge centre of an element's box at a margin inside the
 * artboard's visible box. The margin is given in points, picked by kind of device and converted to
 * artboard units from the screen's height in points, so each case sets the screen and platform
 * first. Expected points are worked out from the artboard's bounds and compared with the moved
 * box, and a second test repeats the check with fixed coordinates.
 */
using System.Numerics;
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class AnchorTests : LayoutTest
{
    // Margins in points: phone (10, 5), pad (20, 10), kindle (30, 15); in artboard units they are scaled by
    // 640 / the screen's height in points.
    [Theory]
    [InlineData(DevicePlatform.LinuxDesktop, 960, 540, 200f, true, 20f, 10f)] // a 5.5-inch phone, 320 points high
    [InlineData(DevicePlatform.LinuxDesktop, 2048, 1536, 264f, true, 16.667f, 8.333f)] // a tablet, 768 points high
    [InlineData(DevicePlatform.LinuxDesktop, 2048, 1536, 264f, false, 8.333f, 4.167f)] // not device specific: the phone's
    [InlineData(DevicePlatform.LinuxDesktop, 1280, 720, 96f, true, 17.778f, 8.889f)] // a desktop window: 720 points, a tablet
    [InlineData(DevicePlatform.Android, 2340, 1080, 420f, true, 24f, 12f)] // never a phone on Android: the kindle's
    [InlineData(DevicePlatform.Android, 960, 540, 200f, true, 35.556f, 17.778f)] // 200 dpi is standard on Android: 540 points
    [InlineData(DevicePlatform.Android, 2340, 1080, 420f, false, 8f, 4f)]
    [InlineData(DevicePlatform.Android, 1080, 2340, 420f, true, 11.077f, 5.538f)] // upright: 1733 points high
    public void Each_alignment_pins_the_matching_point_of_the_box_a_margin_inside_the_visible_box(
        DevicePlatform platform, int width, int height, float dpi, bool deviceSpecific, float mx, float my)
    {
        UseScreen(width, height, dpi, platform);
        var artboard = MakeArtboard();
        // The box is off centre by (6, -3), so pinning the element's position instead of its box
        // would miss the expected points.
        var anchor = MakeElement<Anchor>(artboard, new Vector3(300f, -300f, 4f), new Vector2(6f, -3f), new Vector2(40f, 30f));
        anchor.IsDeviceSpecific = deviceSpecific;
        anchor.MarginInPointsPhone = new Vector2(10f, 5f);
        anchor.MarginInPointsPad = new Vector2(20f, 10f);
        anchor.MarginInPointsKindle = new Vector2(30f, 15f);

        // On a phone 320 points high a margin of 10 becomes 10 × 640 / 320 = 20 units; on a tablet
        // of 768 points a margin of 20 becomes 20 × 640 / 768 = 16.667.
        Near(new Vector2(mx, my), anchor.Margin);
        var v = artboard.Bounds;
        var expected = new Dictionary<Anchor.Alignments, Vector2>
        {
            [Anchor.Alignments.TopLeft] = new(v.Min.X + mx, v.Max.Y - my),
            [Anchor.Alignments.TopCenter] = new(v.Center.X, v.Max.Y - my),
            [Anchor.Alignments.TopRight] = new(v.Max.X - mx, v.Max.Y - my),
            [Anchor.Alignments.BottomLeft] = new(v.Min.X + mx, v.Min.Y + my),
            [Anchor.Alignments.BottomCenter] = new(v.Center.X, v.Min.Y + my),
            [Anchor.Alignments.BottomRight] = new(v.Max.X - mx, v.Min.Y + my),
        };
        // One element goes through the alignments in turn, each starting where the last one left
        // it, so the result must not depend on the starting position.
        foreach (var (alignment, point) in expected)
        {
            anchor.Alignment = alignment;
            anchor.Apply();

            var box = anchor.Bounds;
            // Relies on the enum listing the three top alignments before the bottom ones.
            var top = alignment <= Anchor.Alignments.TopRight;
            float bx = alignment switch
            {
                Anchor.Alignments.TopLeft or Anchor.Alignments.BottomLeft => box.Min.X,
                Anchor.Alignments.TopRight or Anchor.Alignments.BottomRight => box.Max.X,
                _ => box.Center.X,
            };
            Near(point, new Vector2(bx, top ? box.Max.Y : box.Min.Y));
            Assert.Equal(4f, anchor.Transform.Position.Z);
        }
        // The element now sits where the last alignment put it, yet these points still follow the
        // visible box and the margin.
        Near(expected[Anchor.Alignments.TopLeft], anchor.TopLeft);
        Near(expected[Anchor.Alignments.BottomRight], anchor.BottomRight);
    }

    [Fact]
    public void The_anchor_corners_of_a_known_screen()
    {
        UseScreen(2340, 1080, 96f); // the visible box is x −125.33 .. 1261.33, y −640 .. 0
        var artboard = MakeArtboard();
        var anchor = MakeElement<Anchor>(artboard, Vector3.Zero, Vector2.Zero, new Vector2(40f, 30f));
        anchor.MarginInPointsPhone = new Vector2(18f, 9f); // 1080 points high: 640 / 1080 units per point

        // The margins become 18 × 640 / 1080 = 10.667 and 9 × 640 / 1080 = 5.333 units, so x is
        // -125.333 + 10.667.
        Near(new Vector2(-114.667f, -5.333f), anchor.TopLeft);
        Near(new Vector2(568f, -5.333f), anchor.TopCenter);
        Near(new Vector2(1250.667f, -634.667f), anchor.BottomRight);
        anchor.Alignment = Anchor.Alignments.BottomCenter;
        anchor.Apply();
        // The bottom edge is at -640 + 5.333 and the position half a box height above it: -634.667
        // + 30 = -604.667.
        Near(new Vector3(568f, -604.667f, 0f), anchor.Transform.Position);
    }
}
