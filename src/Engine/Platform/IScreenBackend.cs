namespace Engine;

/// <summary>
/// What a window tells the engine about its screen, read once per frame before the frame's hooks run,
/// and the requests the engine passes back to it.
/// </summary>
public interface IScreenBackend
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>Dots per inch from the monitor's physical size; 0 when the monitor does not report it.</summary>
    float MonitorDpi { get; }

    bool FullScreen { get; }

    /// <summary>Asked when code sets <see cref="Screen.FullScreen"/>; the change may take effect a frame later.</summary>
    void RequestFullScreen(bool fullScreen);

    /// <summary>Asked by <see cref="Screen.SetResolution"/>.</summary>
    void RequestSize(int width, int height);

    /// <summary>Asked by <see cref="Screen.Minimize"/>; a minimized window pauses the game.</summary>
    void RequestMinimize() { }
}
