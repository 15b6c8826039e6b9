namespace Dwellton.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>Seconds of game time per frame, whatever the clock says; null follows the clock.</summary>
    public float? FrameTime { get; init; }

    /// <summary>Write the picture of these frames (counting from 1) to these PNG files.</summary>
    public IReadOnlyList<(int Frame, string Path)> ScreenshotsAt { get; init; } = Array.Empty<(int, string)>();

    /// <summary>Window sizes to ask for at these frames (counting from 1), in frame order.</summary>
    public IReadOnlyList<(int Frame, int Width, int Height)> Resizes { get; init; } = Array.Empty<(int, int, int)>();

    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame to this PNG file before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Presses to play into the window, in frame order, for tests and demonstrations.</summary>
    public IReadOnlyList<ScriptedPress> Presses { get; init; } = Array.Empty<ScriptedPress>();

    /// <summary>Seed of every random source, so scripted runs repeat exactly; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Turns on the developer-only keys and tools.</summary>
    public bool DevelopmentBuild { get; init; }

    /// <summary>Write the program's mixed sound to this WAV file.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>The scene to open instead of the first one; null opens the first.</summary>
    public string? ScenePath { get; init; }

    public bool ShowHelp { get; init; }
}
