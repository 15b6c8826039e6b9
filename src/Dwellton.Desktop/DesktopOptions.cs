namespace Dwellton.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame to this PNG file before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A mouse press to play into the window, for tests and demonstrations.</summary>
    public ScriptedPress? Press { get; init; }

    public bool ShowHelp { get; init; }
}
