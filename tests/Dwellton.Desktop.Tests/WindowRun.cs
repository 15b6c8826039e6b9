using Dwellton.TestSupport;
using StbImageSharp;

namespace Dwellton.Desktop.Tests;

/// <summary>
/// What a window test needs around one run of the program: a display to draw on, a folder of its own for the
/// screenshots (deleted with the display on dispose) and the run itself, which has to end with exit code 0.
/// </summary>
sealed class WindowRun : IDisposable
{
    readonly VirtualDisplay m_Display;

    WindowRun(string name, (int Width, int Height)? screen = null)
    {
        m_Display = VirtualDisplay.Open(TimeSpan.FromSeconds(20), screen);
        Folder = Path.Combine(Path.GetTempPath(), $"dwellton-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Folder);
    }

    /// <summary>Opens the display and a new temporary folder named after the test ("dwellton-NAME-…").</summary>
    public static WindowRun Open(string name) => new(name);

    /// <summary>As <see cref="Open(string)"/>, on a virtual screen of its own of this size.</summary>
    public static WindowRun Open(string name, int screenWidth, int screenHeight) => new(name, (screenWidth, screenHeight));

    /// <summary>The value to put in DISPLAY.</summary>
    public string Display => m_Display.Display;

    public string Folder { get; }

    /// <summary>Where the screenshot of that frame goes.</summary>
    public string Shot(int frame) => Path.Combine(Folder, $"frame{frame}.png");

    public string Shot(string name) => Path.Combine(Folder, name + ".png");

    /// <summary>"--screenshot-at" arguments for each frame, each to its <see cref="Shot(int)"/> file.</summary>
    public IEnumerable<string> ShotsAt(IEnumerable<int> frames)
    {
        foreach (int frame in frames)
        {
            yield return "--screenshot-at";
            yield return $"{frame}:{Shot(frame)}";
        }
    }

    public ImageResult Read(int frame) => ImageProbe.Read(Shot(frame));

    public ImageResult Read(string name) => ImageProbe.Read(Shot(name));

    /// <summary>Runs the program on the display (with any further environment) and fails the test unless it exits with 0.</summary>
    public DesktopProgram.Result Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var all = new Dictionary<string, string> { ["DISPLAY"] = Display };
        if (environment != null)
            foreach (var (key, value) in environment) all[key] = value;
        var result = DesktopProgram.Run(args, timeout, all);
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        }
        finally
        {
            m_Display.Dispose();
        }
    }
}
