namespace Dwellton.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame to this PNG file before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The scene to open instead of the first one; null opens the first.</summary>
    public string? ScenePath { get; init; }

    public bool ShowHelp { get; init; }
}
