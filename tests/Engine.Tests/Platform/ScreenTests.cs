/*
 * Checks where Screen gets its values from: code, PlatformSettings, or a backend that stands for
 * the window. FakeScreenBackend holds the values that Screen copies when the backend is set and
 * again at each Host.Step, and it records requests without carrying them out. With no backend,
 * changes to Screen apply directly. Both Screen and PlatformSettings.Current are static state,
 * which disposing the host puts back to defaults.
 */
using Engine;

namespace Engine.Tests.Platform;

public sealed class FakeScreenBackend : IScreenBackend
{
    /// <summary>
    /// Differs from the 1280 x 720 that Screen has without a backend, so a test can tell which of
    /// the two it is reading.
    /// </summary>
    public int Width { get; set; } = 800;
    public int Height { get; set; } = 1200;
    public float MonitorDpi { get; set; }
    public bool FullScreen { get; set; }
    /// <summary>
    /// Kept in call order. A request leaves the properties above unchanged, so a test can tell
    /// asking from taking effect.
    /// </summary>
    public readonly List<string> Requests = new();

    public void RequestFullScreen(bool fullScreen) => Requests.Add($"full {fullScreen}");
    public void RequestSize(int width, int height) => Requests.Add($"size {width}x{height}");
}

public class ScreenTests : WorldTest
{
    [Theory]
    [InlineData(0f, 0f, true, 96f, 96f)]        // nothing known: the default setting
    [InlineData(0f, 0f, true, 0f, 96f)]         // a zero setting still never gives 0
    [InlineData(0f, 0f, true, float.NaN, 96f)]
    [InlineData(0f, 0f, true, -5f, 96f)]
    [InlineData(0f, 0f, true, 160f, 160f)]      // the setting when the monitor is unknown
    [InlineData(0f, 109f, true, 160f, 109f)]    // the monitor when known
    [InlineData(0f, 109f, false, 160f, 160f)]   // the setting when told to win
    [InlineData(320f, 109f, true, 160f, 320f)]  // a value set in code wins
    public void Dpi_is_never_zero_and_comes_from_code_monitor_setting_or_default(float set, float monitor, bool useMonitor, float setting, float expected)
    {
        PlatformSettings.Current = new PlatformSettings { Dpi = setting, UseMonitorDpi = useMonitor };
        Screen.MonitorDpi = monitor;
        // Writing 0 means that code sets no value, so the getter falls through to the monitor and
        // then the setting; what is read back can therefore differ from what was written.
        Screen.Dpi = set;
        Assert.Equal(expected, Screen.Dpi);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1280f, 720f)]
    [InlineData(44f, 0f, 0f, 21f, 44f, 21f, 1236f, 699f)]
    [InlineData(10f, 20f, 30f, 40f, 10f, 40f, 1250f, 650f)]
    [InlineData(2000f, 0f, 0f, -3f, 1280f, 0f, 0f, 720f)] // too wide an inset leaves no width; negative ones count as 0
    public void Safe_area_is_the_window_less_the_settings_insets(float left, float right, float top, float bottom,
        float x, float y, float w, float h)
    {
        PlatformSettings.Current = new PlatformSettings { SafeAreaLeft = left, SafeAreaRight = right, SafeAreaTop = top, SafeAreaBottom = bottom };
        // Y is the bottom inset, as the origin is at the bottom left. Insets of left 10, right 20,
        // top 30 and bottom 40 give x 10, y 40, width 1280 - 30 = 1250 and height 720 - 70 = 650.
        Assert.Equal(new Rect(x, y, w, h), Screen.SafeArea);
    }

    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(720, 1280, ScreenOrientation.Portrait)]
    [InlineData(800, 800, ScreenOrientation.Portrait)]
    public void Orientation_follows_the_aspect_and_a_request_is_kept_aside(int w, int h, ScreenOrientation expected)
    {
        Screen.Width = w;
        Screen.Height = h;
        Screen.Orientation = ScreenOrientation.LandscapeRight;
        // Only a width greater than the height counts as landscape, so the square 800 x 800 is
        // portrait. The requested LandscapeRight does not show up here even for a wide window.
        Assert.Equal(expected, Screen.Orientation);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.RequestedOrientation);
    }

    [Fact]
    public void A_backend_is_read_when_set_and_at_each_frame_start_and_receives_requests()
    {
        var backend = new FakeScreenBackend { MonitorDpi = 140f };
        Screen.Backend = backend;
        // Read without a Host.Step: setting the backend copies its values at once.
        Assert.Equal((800, 1200, 140f), (Screen.Width, Screen.Height, Screen.Dpi));

        backend.Width = 1024;
        backend.FullScreen = true;
        Assert.Equal(800, Screen.Width); // stable within a frame
        Host.Step();
        Assert.Equal(1024, Screen.Width);
        Assert.True(Screen.FullScreen);

        Screen.FullScreen = false;
        Screen.SetResolution(640, 480, true);
        // SetResolution asks for the size before the full screen mode, and the list comparison
        // fixes that order.
        Assert.Equal(new[] { "full False", "size 640x480", "full True" }, backend.Requests);
    }

    [Fact]
    public void Headless_the_resolution_and_full_screen_take_effect_at_once()
    {
        // A width of 0 is raised to 1, while the valid height passes unchanged.
        Screen.SetResolution(0, 300, true);
        Assert.Equal((1, 300, true), (Screen.Width, Screen.Height, Screen.FullScreen));
    }

    [Fact]
    public void Disposing_the_host_restores_every_screen_and_platform_default()
    {
        // Setting this backend makes the size 800 x 1200, and the values below differ from their
        // defaults too, so each assertion after Dispose proves a reset.
        Screen.Backend = new FakeScreenBackend();
        Screen.Dpi = 300f;
        Screen.AutoRotateToPortrait = false;
        PlatformSettings.Current.Platform = DevicePlatform.Android;
        Host.Dispose();

        Assert.Null(Screen.Backend);
        Assert.Equal((1280, 720, 96f), (Screen.Width, Screen.Height, Screen.Dpi));
        Assert.True(Screen.AutoRotateToPortrait);
        Assert.Null(PlatformSettings.Current.Platform);
    }
}
