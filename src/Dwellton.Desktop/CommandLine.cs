using System.Globalization;

namespace Dwellton.Desktop;

/// <summary>Reads the program's arguments.</summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: Dwellton.Desktop [--frames N] [--screenshot FILE]\n" +
        "  --frames N         quit after N frames (N at least 1)\n" +
        "  --frame-time SECONDS        advance the game by exactly SECONDS (above 0, at most 1) each frame\n" +
        "  --screenshot-at FRAME:FILE  write frame FRAME (from 1) to FILE as a PNG image; may be given more than once\n" +
        "  --screenshot FILE  write the last frame to FILE as a PNG image before quitting\n" +
        "  --help             show this text";

    /// <summary>False with a one-line reason when the arguments make no sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        int? frames = null;
        string? screenshot = null;
        bool help = false;
        var shotsAt = new List<(int Frame, string Path)>();
        float? frameTime = null;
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
                case "--screenshot-at":
                    if (!TryParseShotAt(i + 1 < args.Count ? args[++i] : null, out var shot))
                        return Fail(out error, "--screenshot-at needs a frame and a file path, for example --screenshot-at 90:fade.png.");
                    shotsAt.Add(shot);
                    break;
                case "--frame-time":
                    if (frameTime != null) return Fail(out error, "--frame-time is given more than once.");
                    string seconds = i + 1 < args.Count ? args[++i] : "";
                    if (!float.TryParse(seconds, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float t) || !(t > 0f && t <= 1f))
                        return Fail(out error, $"--frame-time needs seconds above 0 and at most 1, for example --frame-time 0.0166667, not '{seconds}'.");
                    frameTime = t;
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
                default:
                    return Fail(out error, $"Unknown argument '{arg}'.");
            }
        }
        options = new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, ScreenshotsAt = shotsAt, FrameTime = frameTime, ShowHelp = help };
        return true;
    }

    /// <summary>"FRAME:FILE" with a frame of at least 1 and a file path.</summary>
    static bool TryParseShotAt(string? text, out (int Frame, string Path) shot)
    {
        shot = default;
        int colon = text?.IndexOf(':') ?? -1;
        if (text == null || colon <= 0 || colon == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return false;
        shot = (frame, text[(colon + 1)..]);
        return true;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
