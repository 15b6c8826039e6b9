using System.Globalization;

namespace Dwellton.Desktop;

/// <summary>Reads the program's arguments.</summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: Dwellton.Desktop [--frames N] [--frame-time SECONDS] [--screenshot-at FRAME:FILE] [--screenshot FILE] [--press X,Y@FIRST-LAST] [--scene PATH]\n" +
        "  --frames N         quit after N frames (N at least 1)\n" +
        "  --frame-time SECONDS        advance the game by exactly SECONDS (above 0, at most 1) each frame\n" +
        "  --screenshot-at FRAME:FILE  write frame FRAME (from 1) to FILE as a PNG image; may be given more than once\n" +
        "  --screenshot FILE  write the last frame to FILE as a PNG image before quitting\n" +
        "  --press X,Y@A-B    hold the left mouse button at window pixel X,Y (from the top left) from frame A to frame B\n" +
        "  --scene PATH       open this scene (its asset path) instead of the first one\n" +
        "  --help             show this text";

    /// <summary>False with a one-line reason when the arguments make no sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        int? frames = null;
        string? screenshot = null;
        ScriptedPress? press = null;
        string? scene = null;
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
                case "--press":
                    if (press != null) return Fail(out error, "--press is given more than once.");
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return Fail(out error, "--press needs a position and frames, for example --press 640,360@30-90.");
                    string pressText = args[++i];
                    press = ParsePress(pressText);
                    if (press == null)
                        return Fail(out error, $"--press needs X,Y@FIRST-LAST with X and Y not negative and whole frames from 1 with FIRST not after LAST, not '{pressText}'.");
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
        options = new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, Press = press, ScreenshotsAt = shotsAt, FrameTime = frameTime, ScenePath = scene, ShowHelp = help };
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

    /// <summary>"X,Y@FIRST-LAST", or null when it is not that.</summary>
    static ScriptedPress? ParsePress(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2) return null;
        var xy = at[0].Split(',');
        var frames = at[1].Split('-');
        if (xy.Length != 2 || frames.Length != 2) return null;
        const NumberStyles decimalNumber = NumberStyles.AllowDecimalPoint;
        if (!float.TryParse(xy[0], decimalNumber, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], decimalNumber, CultureInfo.InvariantCulture, out float y)
            || !int.TryParse(frames[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            || !int.TryParse(frames[1], NumberStyles.None, CultureInfo.InvariantCulture, out int last))
            return null;
        if (first < 1 || last < first || !float.IsFinite(x) || !float.IsFinite(y)) return null;
        return new ScriptedPress(x, y, first, last);
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
