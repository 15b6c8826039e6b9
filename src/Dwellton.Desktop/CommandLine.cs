using System.Globalization;

namespace Dwellton.Desktop;

/// <summary>Reads the program's arguments.</summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: Dwellton.Desktop [--frames N] [--screenshot FILE] [--scene PATH]\n" +
        "  --frames N         quit after N frames (N at least 1)\n" +
        "  --screenshot FILE  write the last frame to FILE as a PNG image before quitting\n" +
        "  --scene PATH       open this scene (its asset path) instead of the first one\n" +
        "  --help             show this text";

    /// <summary>False with a one-line reason when the arguments make no sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        int? frames = null;
        string? screenshot = null;
        string? scene = null;
        bool help = false;
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--frames":
                    if (frames != null) return Fail(out error, "--frames is given more than once.");
                    if (i + 1 >= args.Count) return Fail(out error, "--frames needs a number of frames, for example --frames 120.");
                    string text = args[++i];
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, $"--frames needs a whole number of at least 1, not '{text}'.");
                    frames = n;
                    break;
                case "--screenshot":
                    if (screenshot != null) return Fail(out error, "--screenshot is given more than once.");
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                        return Fail(out error, "--screenshot needs a file path, for example --screenshot shot.png.");
                    screenshot = args[++i];
                    break;
                case "--scene":
                    if (scene != null) return Fail(out error, "--scene is given more than once.");
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                        return Fail(out error, "--scene needs a scene path, for example --scene Assets/Dwellton/Scenes/RenderCheck.scene.");
                    scene = args[++i];
                    break;
                default:
                    return Fail(out error, $"Unknown argument '{arg}'.");
            }
        }
        options = new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, ScenePath = scene, ShowHelp = help };
        return true;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
