/*
 * Tests SizeInPoints, which keeps an element's height in points per device and scales the element
 * to have that height on the current screen. A test picks a screen with UseNamedScreen, then
 * builds the element with MakeSized. Init or the first Apply records the heights, and later Apply
 * calls only turn them into a scale. Further tests cover writing the height, an element without
 * one, stored values below one and anchors beneath a scaled element.
 */
using System.Numerics;
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class SizeInPointsTests : LayoutTest
{
    // Every screen shows the artboard 640 units high.
    static void UseNamedScreen(string name)
    {
        switch (name)
        {
            case "phone": UseScreen(960, 540, 200f); break; // 320 points high
            case "tablet": UseScreen(2048, 1536, 264f); break; // 768 points high
            case "android": UseScreen(2340, 1080, 420f, DevicePlatform.Android); break; // 800 points high
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>An element 100 units high (in its own units) under a (1136, 640) artboard.</summary>
    static SizeInPoints MakeSized(out Artboard artboard)
    {
        artboard = MakeArtboard();
        var obj = Make("label", artboard.SceneObject);
        // Inactive while it is built, so that ApplyOnAwake is off before the component wakes;
        // otherwise the heights would be recorded before a test could set its own flags.
        obj.SetActive(false);
        AddQuad(obj, 60f, 100f);
        var size = obj.AddComponent<SizeInPoints>();
        size.ApplyOnAwake = false;
        obj.SetActive(true);
        return size;
    }

    [Theory]
    [InlineData("phone", "phone", true, 50, 79, 107, 1f)]
    [InlineData("phone", "tablet", true, 50, 79, 107, 0.658333f)] // 79 points on 768
    [InlineData("phone", "android", true, 50, 79, 107, 0.856f)] // 107 points on 800
    [InlineData("phone", "tablet", false, 50, 79, 107, 0.416667f)] // not device specific: the phone's 50 points
    [InlineData("tablet", "tablet", true, 50, 79, 107, 0.658333f)] // recorded at 0.66 scale: 79.2 points
    [InlineData("tablet", "phone", true, 50, 79, 107, 1f)]
    [InlineData("android", "android", true, 52, 82, 111, 0.888f)] // 0.66 × 100 units are 82.5 points: halves round to even
    public void The_first_apply_records_the_heights_per_device_and_every_apply_scales_to_the_current_one(
        string initScreen, string applyScreen, bool deviceSpecific, int phone, int pad, int kindle, float scale)
    {
        UseNamedScreen(initScreen);
        var size = MakeSized(out _);
        size.IsDeviceSpecific = deviceSpecific;
        size.Init();
        Assert.True(size.IsInitialized);
        // On the phone 640 units are 320 points, so 100 units are 50. The pad height is taken at
        // 0.66 scale: 100 / 640 × 768 × 0.66 is 79.2, stored as 79.
        Assert.Equal((phone, pad, kindle), (size.HeightInPointsPhone, size.HeightInPointsPad, size.HeightInPointsKindle));

        UseNamedScreen(applyScreen);
        size.Apply();

        // Applying on the second screen must not record again. The scale is the stored points over
        // the screen's points, times 640 / 100: 107 / 800 × 6.4 is 0.856, and the phone's 50
        // points on the tablet give 50 / 768 × 6.4 = 0.416667.
        Assert.Equal((phone, pad, kindle), (size.HeightInPointsPhone, size.HeightInPointsPad, size.HeightInPointsKindle));
        Near(new Vector3(scale, scale, scale), size.Transform.LocalScale, 1e-4f);
        Near(100f, size.HeightLocal);
        Near(100f * scale, size.Height, 1e-2f);
    }

    [Theory]
    [InlineData(50f, 50f)]
    [InlineData(0f, 1f)] // never below one point
    [InlineData(-5f, 1f)]
    public void Writing_the_height_in_points_scales_the_element_to_it(float written, float read)
    {
        UseNamedScreen("phone");
        var size = MakeSized(out _);
        Near(50f, size.HeightInPoints);

        size.HeightInPoints = written;

        Near(read, size.HeightInPoints, 1e-3f);
        Near(read * 2f, size.Height, 1e-2f); // 2 units per point on this screen
    }

    [Fact]
    public void An_element_without_a_height_records_nothing_and_is_not_scaled()
    {
        UseNamedScreen("phone");
        var artboard = MakeArtboard();
        var obj = Make("empty", artboard.SceneObject);
        obj.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var size = obj.AddComponent<SizeInPoints>();

        // Without a renderer there is no height to scale from, so neither Apply nor the setter
        // changes anything, while the getter still gives its minimum of 1.
        size.Apply();
        size.HeightInPoints = 40f;

        Assert.False(size.IsInitialized);
        Assert.Equal(new Vector3(3f, 3f, 3f), obj.Transform.LocalScale);
        Assert.Equal((0, 0, 0), (size.HeightInPointsPhone, size.HeightInPointsPad, size.HeightInPointsKindle));
        Near(1f, size.HeightInPoints);
    }

    [Fact]
    public void Recorded_heights_are_kept_and_lifted_to_at_least_one_point()
    {
        UseNamedScreen("tablet");
        var size = MakeSized(out _);
        // Marked as initialized, so Apply takes the stored heights instead of measuring, and
        // raises 0 and -3 to 1.
        size.IsInitialized = true;
        size.HeightInPointsPad = 0;
        size.HeightInPointsPhone = -3;

        size.Apply();

        Assert.Equal((1, 1), (size.HeightInPointsPhone, size.HeightInPointsPad));
        Near(1f, size.HeightInPoints);
    }

    [Fact]
    public void Applying_re_anchors_the_active_subtree_after_scaling()
    {
        UseNamedScreen("tablet");
        var size = MakeSized(out var artboard);
        size.UseRendererBounds = false;
        size.Extents = new Vector2(30f, 50f);
        var badge = MakeElement<Anchor>(artboard, Vector3.Zero, Vector2.Zero, new Vector2(10f, 10f));
        badge.Transform.SetParent(size.Transform, false);
        badge.Alignment = Anchor.Alignments.TopRight;
        var hidden = MakeElement<Anchor>(artboard, new Vector3(5f, 5f, 0f), Vector2.Zero, new Vector2(10f, 10f));
        hidden.Transform.SetParent(size.Transform, true);
        hidden.SceneObject.SetActive(false);
        // Read after reparenting and deactivating, so that a difference could only come from
        // Apply, which has to pass over inactive anchors.
        var before = hidden.Transform.LocalPosition;

        size.Apply();

        var visible = artboard.Bounds;
        var box = badge.Bounds;
        // The badge must touch the corner of the artboard's visible area, not of its parent.
        // Anchoring before scaling would pull it away from there again.
        Near(new Vector2(visible.Max.X, visible.Max.Y), new Vector2(box.Max.X, box.Max.Y));
        Near(20f * 0.658333f, box.Size.X); // 20 units at the pad height's scale
        Assert.Equal(before, hidden.Transform.LocalPosition);
    }
}
