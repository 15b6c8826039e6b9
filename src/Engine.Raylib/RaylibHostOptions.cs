namespace Engine.RaylibHost;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Dwellton";
    public bool Resizable { get; set; } = true;

    /// <summary>The smallest size the user can drag a resizable window to.</summary>
    public int MinWidth { get; set; } = 640;
    public int MinHeight { get; set; } = 360;

    /// <summary>Ask for 4x multisampling so round shapes get smooth edges.</summary>
    public bool Antialias { get; set; } = true;

    /// <summary>Quit cleanly after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>Write the last frame drawn to this PNG file before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Advance the game by exactly this many seconds a frame, whatever the clock says; null follows the clock. For reproducible recordings.</summary>
    public float? FrameTime { get; set; }

    /// <summary>Frames (counting from 1) whose picture is written to a PNG file once drawn.</summary>
    public IReadOnlyList<(int Frame, string Path)> ScreenshotsAt { get; set; } = Array.Empty<(int, string)>();

    /// <summary>Window sizes (width, height in pixels) asked for before these frames (counting from 1), as a user resizing it would; a size of 0 × 0 is full screen.</summary>
    public IReadOnlyList<(int Frame, int Width, int Height)> Resizes { get; set; } = Array.Empty<(int, int, int)>();

    /// <summary>Dots per inch to report; null asks the monitor (96 if it cannot tell).</summary>
    public float? Dpi { get; set; }

    /// <summary>Open the sound device; without one the game runs silent.</summary>
    public bool Sound { get; set; } = true;

    /// <summary>Also write the mixed sound to this WAV file (with or without a sound device); null records nothing.</summary>
    public string? RecordAudioPath { get; set; }

    /// <summary>
    /// Begin opening the window (hidden) on a thread of its own when the host is made, and run the game on that
    /// thread: the window library's few hundred milliseconds then overlap the engine host's construction and
    /// whatever the caller does before <see cref="RaylibHost.Run"/>. The caller must not use the window library itself.
    /// </summary>
    public bool OpenWindowAhead { get; set; }

    /// <summary>Options for the engine host inside the window host.</summary>
    public HostOptions? Engine { get; set; }

    /// <summary>Puts another input source in front of the window's: it is given the window's source and returns the one the engine polls.</summary>
    public Func<IInputSource, IInputSource>? WrapInput { get; set; }
}
