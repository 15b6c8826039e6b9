using RL = Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>The window as the engine's screen: size, the monitor's dpi, full screen.</summary>
internal sealed class RaylibScreen : IScreenBackend
{
    public int Width => Math.Max(1, RL.Raylib.GetScreenWidth());
    public int Height => Math.Max(1, RL.Raylib.GetScreenHeight());
    public float MonitorDpi { get; private set; }
    public bool FullScreen => RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode) || RL.Raylib.IsWindowFullscreen();

    /// <summary>Reads the monitor's physical size; 0 when unknown or implausible (virtual displays report nonsense).</summary>
    public void ReadMonitor()
    {
        int monitor = RL.Raylib.GetCurrentMonitor();
        int pixels = RL.Raylib.GetMonitorWidth(monitor);
        int millimetres = RL.Raylib.GetMonitorPhysicalWidth(monitor);
        float dpi = pixels > 0 && millimetres > 0 ? pixels / (millimetres / 25.4f) : 0f;
        MonitorDpi = dpi is >= 48f and <= 640f ? dpi : 0f;
    }

    /// <summary>
    /// Full screen is a borderless window over the whole monitor at its own resolution, so the game is drawn at the
    /// monitor's pixel size and lays itself out for its shape; back, the window has its size and place again.
    /// </summary>
    public void RequestFullScreen(bool fullScreen)
    {
        if (fullScreen != FullScreen) RL.Raylib.ToggleBorderlessWindowed();
    }

    public void RequestSize(int width, int height) => RL.Raylib.SetWindowSize(width, height);

    public void RequestMinimize() => RL.Raylib.MinimizeWindow();
}
