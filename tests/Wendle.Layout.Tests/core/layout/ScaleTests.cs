/*
 * Tests Scale, which sorts the screen into phone or tablet by its short side in inches and sets an
 * object's local scale from a factor per device. The theories set a screen and read the static
 * results or the scale after Apply; the facts pin the reference sizes and the defaults of a new
 * component.
 */
using System.Numerics;
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class ScaleTests : LayoutTest
{
    [Theory]
    [InlineData(2340, 1080, 420f, ScaleDevice.Phone)] // 1080 / 420 inches on the short side
    [InlineData(1080, 2340, 420f, ScaleDevice.Phone)]
    [InlineData(1920, 1200, 320f, ScaleDevice.Tablet)] // 3.75 inches
    [InlineData(1980, 1080, 401f, ScaleDevice.Phone)] // the reference phone itself
    [InlineData(1980, 1081, 401f, ScaleDevice.Tablet)]
    [InlineData(1280, 720, 96f, ScaleDevice.Tablet)]
    [InlineData(640, 360, 160f, ScaleDevice.Phone)] // 2.25 inches
    [InlineData(1280, 800, 160f, ScaleDevice.Tablet)] // 5 inches
    public void The_device_class_follows_the_short_side_in_inches(int width, int height, float dpi, ScaleDevice device)
    {
        UseScreen(width, height, dpi);
        // The phone limit is 1080 / 401, about 2.693 inches, and is inclusive, so 1081 pixels at
        // 401 dpi already make a tablet. The size in inches has the longer side first whichever
        // way the screen is held.
        Assert.Equal(device, Scale.Device);
        Near(new Vector2(Math.Max(width, height), Math.Min(width, height)) / dpi, Scale.DeviceSizeInInches);
    }

    [Fact]
    public void The_reference_sizes()
    {
        Near(new Vector2(1980f, 1080f) / 401f, Scale.PhoneSizeInInches);
        Near(new Vector2(2048f, 1536f) / 264f, Scale.TabletSizeInInches);
    }

    /// <summary>
    /// Entry 1 of the factors serves phones and entry 2 tablets. An array that is null or not three
    /// long counts as a factor of 1, which can still be halved, as the last row shows.
    /// </summary>
    public static TheoryData<float[]?, int, int, float, bool, float> Factors => new()
    {
        { new[] { 1f, 0.5f, 2f }, 2340, 1080, 420f, false, 0.5f }, // phone
        { new[] { 1f, 0.5f, 2f }, 2340, 1080, 96f, false, 2f }, // tablet
        { new[] { 1f, 0.5f, 2f }, 1080, 2340, 420f, true, 0.25f }, // phone held upright, halved
        { new[] { 1f, 0.5f, 2f }, 2340, 1080, 420f, true, 0.5f }, // lying phone: not halved
        { new[] { 1f, 0.5f, 2f }, 1080, 2340, 96f, true, 2f }, // upright tablet: not halved
        { new[] { 1f, 0.5f }, 2340, 1080, 420f, false, 1f }, // not three entries
        { new[] { 1f, 0.5f, 2f, 4f }, 2340, 1080, 96f, false, 1f },
        { null, 1080, 2340, 420f, true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void Applying_scales_by_the_device_factor(float[]? factors, int width, int height, float dpi, bool halfInPortrait, float scale)
    {
        UseScreen(width, height, dpi);
        var obj = Make("scaled");
        obj.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var component = obj.AddComponent<Scale>();
        component.ApplyOnAwake = false;
        component.Factors = factors;
        component.HalfScaleInPhonePortrait = halfInPortrait;

        component.Apply();

        Assert.Equal(new Vector3(scale, scale, scale), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_new_scale_applies_itself_with_factors_of_one()
    {
        var obj = Make("scaled");
        obj.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var scale = obj.AddComponent<Scale>();
        Assert.Equal(new[] { 1f, 1f, 1f }, scale.Factors);
        // No frame runs, so creation alone wrote the scale, replacing the 3 instead of multiplying
        // it.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Null(scale.Align);
    }
}
