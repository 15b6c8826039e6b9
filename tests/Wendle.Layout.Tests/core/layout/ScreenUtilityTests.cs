/*
 * Tests how pixels, dpi and platform turn into points and a device class. ScreenUtility derives
 * its ratio, point sizes and flags from them, and the rule in
 * DeviceTypeDetection.DetectionPlatform decides whether a size is a phone's. Two such rules are
 * covered, one by the diagonal in inches and one by the aspect, and the last test swaps the rule
 * in use.
 */
using System.Numerics;
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class ScreenUtilityTests : LayoutTest
{
    [Theory]
    [InlineData(DevicePlatform.Android, 1080, 2340, 420f, false, true, 1.35f, 1733.333f)]
    [InlineData(DevicePlatform.Android, 1080, 2340, 200f, false, false, 1f, 2340f)]
    [InlineData(DevicePlatform.Android, 2340, 1080, 217f, false, true, 1.35f, 800f)]
    [InlineData(DevicePlatform.Android, 2340, 1080, 216f, false, false, 1f, 1080f)]
    [InlineData(DevicePlatform.LinuxDesktop, 960, 540, 200f, true, true, 1.6875f, 320f)] // a 5.5-inch window: a phone
    [InlineData(DevicePlatform.LinuxDesktop, 2340, 1080, 420f, true, true, 3.375f, 320f)]
    [InlineData(DevicePlatform.LinuxDesktop, 2048, 1536, 264f, false, true, 2f, 768f)]
    [InlineData(DevicePlatform.LinuxDesktop, 1280, 720, 96f, false, false, 1f, 720f)] // 15 inches across
    [InlineData(DevicePlatform.LinuxDesktop, 960, 540, 167f, true, false, 1f, 540f)] // 6.6 inches: a phone at standard dpi
    [InlineData(DevicePlatform.LinuxDesktop, 720, 1280, 168f, false, true, 0.9375f, 1365.333f)] // a dense tablet gets more points
    public void Points_follow_the_density_and_the_device_class(
        DevicePlatform platform, int width, int height, float dpi, bool phone, bool retina, float ratio, float heightInPoints)
    {
        // On a dense screen the ratio is the short side in pixels over a fixed number of points:
        // 800 on Android, 320 on a phone, 768 on a tablet. So 1080 / 800 is 1.35, and 2340 / 1.35
        // gives a height of 1733.333 points. On other screens the ratio is 1; on Android density
        // starts between 216 and 217 dpi.
        UseScreen(width, height, dpi, platform);

        Assert.Equal(platform == DevicePlatform.Android, ScreenUtility.IsKindle);
        // Android screens are expected not to be phones here, not even 1080 × 2340 at 420 dpi with
        // its diagonal of about 6.1 inches.
        Assert.Equal(phone, ScreenUtility.IsPhone);
        Assert.Equal(retina, ScreenUtility.IsRetina);
        Near(ratio, ScreenUtility.PointsToPixelsRatio);
        Near(heightInPoints, ScreenUtility.CalculateHeightInPoints(), 0.01f);
        Near(heightInPoints, ScreenUtility.HeightInPoints, 0.01f);
        Near(heightInPoints * width / height, ScreenUtility.WidthInPoints, 0.01f);
        Near(new Vector2(heightInPoints * width / height, heightInPoints), ScreenUtility.SizeInPoints, 0.01f);
        Assert.Equal(new Vector2(width, height), ScreenUtility.Size);
        Assert.Equal(width > height, ScreenUtility.IsLandscape);
        Near((float)width / height, ScreenUtility.Aspect);
        Assert.False(ScreenUtility.IsEditor);
    }

    [Theory]
    [InlineData(1280, 720, 96f, false)] // 15.3-inch diagonal
    [InlineData(1280, 720, 220f, true)] // 6.7 inches
    [InlineData(1440, 810, 240f, true)] // 6.88 inches
    [InlineData(1480, 833, 240f, false)] // 7.08 inches
    public void With_a_dpi_a_phone_is_a_diagonal_under_seven_inches(int width, int height, float dpi, bool phone)
    {
        UseScreen(width, height, dpi);
        Assert.IsType<AndroidDeviceTypeDetectionPlatform>(DeviceTypeDetection.DetectionPlatform);
        Assert.Equal(phone, DeviceTypeDetection.IsPhoneSize(new Vector2(width, height)));
        // Swapping the sides leaves the diagonal as it is, so the answer must not change.
        Assert.Equal(phone, ScreenUtility.IsPhoneSize(new Vector2(height, width)));
    }

    [Theory]
    [InlineData(1920, 1080, 1920, 1080, true)] // 16:9
    [InlineData(1024, 768, 1024, 768, false)] // 4:3
    [InlineData(1080, 1920, 1080, 1920, true)] // upright screen: the ratio is taken the other way round
    [InlineData(1920, 1080, 1080, 1920, false)] // a size across the screen's orientation
    [InlineData(1410, 1000, 1410, 1000, true)] // 1.41 against a limit of 1.382353
    [InlineData(1382, 1000, 1382, 1000, false)]
    public void The_default_rule_tells_a_phone_by_its_long_aspect(int screenWidth, int screenHeight, float x, float y, bool phone)
    {
        UseScreen(screenWidth, screenHeight, 96f);
        // The rule takes x / y on a wide screen and y / x on an upright one. A 1080 × 1920 size on
        // a 1920 × 1080 screen gives 0.5625, far below the limit, so it is no phone.
        Assert.Equal(phone, new DefaultDeviceTypeDetectionPlatform().IsPhoneSize(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1024, 768, false)]
    public void The_rule_in_use_decides_whether_the_screen_is_a_phone(int width, int height, bool phone)
    {
        UseScreen(width, height, 96f);
        Assert.False(ScreenUtility.IsPhone); // by the diagonal at 96 dpi both are large

        DeviceTypeDetection.DetectionPlatform = new DefaultDeviceTypeDetectionPlatform();

        // The new rule counts at once, without setting the screen again; on Android the answer is
        // false even for the 16:9 screen.
        Assert.Equal(phone, ScreenUtility.IsPhone);
        PlatformSettings.Current.Platform = DevicePlatform.Android;
        Assert.False(ScreenUtility.IsPhone);
    }
}
