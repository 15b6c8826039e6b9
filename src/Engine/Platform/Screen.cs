namespace Engine;

/// <summary>
/// The screen the game draws to: size in pixels, dots per inch, safe area, orientation and full screen.
/// A window host sets <see cref="Backend"/> (read once per frame); headless, the host or a test sets the values.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    static int s_Width = DefaultWidth;
    static int s_Height = DefaultHeight;
    static float s_DpiOverride;
    static float s_MonitorDpi;
    static bool s_FullScreen;
    static IScreenBackend? s_Backend;

    /// <summary>The window that reports size, monitor dpi and full screen; null when headless.</summary>
    public static IScreenBackend? Backend
    {
        get => s_Backend;
        set
        {
            s_Backend = value;
            Refresh();
        }
    }

    /// <summary>Width in pixels, at least 1.</summary>
    public static int Width
    {
        get => s_Width;
        set => s_Width = Math.Max(1, value);
    }

    /// <summary>Height in pixels, at least 1.</summary>
    public static int Height
    {
        get => s_Height;
        set => s_Height = Math.Max(1, value);
    }

    /// <summary>
    /// Dots per inch, never 0: a value set here; else the monitor's when it is known and the settings allow it;
    /// else the settings' value; else 96. Setting 0 (or less) goes back to that choice.
    /// </summary>
    public static float Dpi
    {
        get
        {
            if (s_DpiOverride > 0f) return s_DpiOverride;
            var settings = PlatformSettings.Current;
            if (settings.UseMonitorDpi && s_MonitorDpi > 0f) return s_MonitorDpi;
            if (settings.Dpi > 0f && float.IsFinite(settings.Dpi)) return settings.Dpi;
            return DefaultDpi;
        }
        set => s_DpiOverride = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>What the monitor reports, 0 when unknown; the backend fills it.</summary>
    public static float MonitorDpi
    {
        get => s_MonitorDpi;
        set => s_MonitorDpi = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// The part of the screen not covered by notches or bars, in pixels with the origin at the bottom left:
    /// the whole screen less the settings' insets.
    /// </summary>
    public static Rect SafeArea
    {
        get
        {
            var s = PlatformSettings.Current;
            float left = Inset(s.SafeAreaLeft), right = Inset(s.SafeAreaRight);
            float bottom = Inset(s.SafeAreaBottom), top = Inset(s.SafeAreaTop);
            float w = MathF.Max(0f, s_Width - left - right);
            float h = MathF.Max(0f, s_Height - bottom - top);
            return new Rect(MathF.Min(left, s_Width), MathF.Min(bottom, s_Height), w, h);
        }
    }

    static float Inset(float v) => v > 0f && float.IsFinite(v) ? v : 0f;

    /// <summary>
    /// Read: follows the window's aspect (wider than tall is landscape left, else portrait).
    /// Write: records <see cref="RequestedOrientation"/>; a desktop window does not turn.
    /// </summary>
    public static ScreenOrientation Orientation
    {
        get => s_Width > s_Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        set => RequestedOrientation = value;
    }

    /// <summary>The orientation code asked for last (auto-rotation until asked).</summary>
    public static ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.AutoRotation;

    public static bool AutoRotateToPortrait { get; set; } = true;
    public static bool AutoRotateToPortraitUpsideDown { get; set; } = true;
    public static bool AutoRotateToLandscapeLeft { get; set; } = true;
    public static bool AutoRotateToLandscapeRight { get; set; } = true;

    /// <summary>Setting asks the backend; the backend's own state wins from the next frame on.</summary>
    public static bool FullScreen
    {
        get => s_FullScreen;
        set
        {
            s_FullScreen = value;
            s_Backend?.RequestFullScreen(value);
        }
    }

    /// <summary>Asks the window for a size and full-screen state; headless, they take effect at once.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (s_Backend == null)
        {
            Width = width;
            Height = height;
            s_FullScreen = fullScreen;
            return;
        }
        s_Backend.RequestSize(Math.Max(1, width), Math.Max(1, height));
        if (fullScreen != s_FullScreen) s_Backend.RequestFullScreen(fullScreen);
        s_FullScreen = fullScreen;
    }

    /// <summary>Called by a host without a screen backend when the drawing surface changes size.</summary>
    internal static void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Reads the backend; the loop calls it at the start of every frame.</summary>
    /// <summary>Sends the window to the background (minimizes it), which the host turns into a pause.</summary>
    public static void Minimize() => s_Backend?.RequestMinimize();

    internal static void Refresh()
    {
        var b = s_Backend;
        if (b == null) return;
        Width = b.Width;
        Height = b.Height;
        MonitorDpi = b.MonitorDpi;
        s_FullScreen = b.FullScreen;
    }

    internal static void Reset()
    {
        s_Backend = null;
        s_Width = DefaultWidth;
        s_Height = DefaultHeight;
        s_DpiOverride = 0f;
        s_MonitorDpi = 0f;
        s_FullScreen = false;
        RequestedOrientation = ScreenOrientation.AutoRotation;
        AutoRotateToPortrait = true;
        AutoRotateToPortraitUpsideDown = true;
        AutoRotateToLandscapeLeft = true;
        AutoRotateToLandscapeRight = true;
    }
}
