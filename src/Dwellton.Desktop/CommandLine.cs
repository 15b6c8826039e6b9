/*
 * Turns the program's argument list into a DesktopOptions, and builds the help text that lists the
 * same options. TryParse walks the arguments once from left to right: an option with a value moves
 * the index past that value, repeatable options add to lists, and the first mistake ends the walk
 * through Fail with a one-line reason. The small parsers below it split the compound values such
 * as presses, resizes and screenshot frames, and answer false or null without wording an error
 * themselves. Parsing never touches the disk; whether an output path can be written is a separate
 * question for CheckOutputFile, which the caller asks itself.
 */
using System.Globalization;

namespace Dwellton.Desktop;

/// <summary>Reads the program's arguments.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this line to s_Options or to the switch in TryParse, so an option that is added
    /// or renamed has to be changed in all three places.
    /// </summary>
    const string Synopsis = "Usage: Dwellton.Desktop [--frames N] [--frame-time SECONDS] [--screenshot-at FRAME:FILE] [--screenshot FILE] [--press X,Y@FIRST-LAST] [--resize WxH@FRAME] [--scene PATH] [--seed N] [--record-audio FILE] [--dev]";

    /// <summary>Each option with the lines that say what it does.</summary>
    static readonly (string Option, string[] Lines)[] s_Options =
    {
        ("--frames N", new[] { "quit after N frames (N at least 1)" }),
        ("--frame-time SECONDS", new[] { "advance the game by exactly SECONDS (above 0, at most 1) each frame" }),
        ("--screenshot-at FRAME:FILE", new[] { "write frame FRAME (from 1) to FILE as a PNG image; may be given more than once" }),
        ("--screenshot FILE", new[] { "write the last frame to FILE as a PNG image before quitting" }),
        ("--press X,Y@A-B", new[]
        {
            "hold the left mouse button at window pixel X,Y (from the top left) from frame A to frame B;",
            "X,Y@A-BxN presses with N fingers (2 to 5) around X,Y; X1,Y1>X2,Y2@A-B moves from one point",
            "to the other (a drag); may be given more than once, each starting after the last one ends",
        }),
        ("--resize WxH@FRAME", new[]
        {
            "ask the window for W x H pixels at frame FRAME (kept between 640 x 360 and the screen), as a",
            "player dragging its edge would; full@FRAME goes full screen as F11 does, and a size after it",
            "comes back to a window; may be given more than once, in frame order",
        }),
        ("--scene PATH", new[] { "open this scene (its asset path) instead of the first one; the scenes are listed below" }),
        ("--seed N", new[] { "seed every random source with N, so a scripted run repeats exactly" }),
        ("--record-audio FILE", new[] { "write the program's mixed sound to FILE as a WAV file" }),
        ("--dev", new[] { "turn on the developer-only keys and tools" }),
        ("--help", new[] { "show this text" }),
    };

    /// <summary>What the scenes of the game's content show, for the list in the help.</summary>
    static readonly Dictionary<string, string> s_SceneNotes = new(StringComparer.Ordinal)
    {
        ["Assets/Dwellton/Scenes/Building.scene"] = "the building: the elevator and its floors",
        ["Assets/Dwellton/Scenes/Rooms/Exercise.scene"] = "the gym",
        ["Assets/Dwellton/Scenes/Rooms/Garden.scene"] = "the garden",
        ["Assets/Dwellton/Scenes/Rooms/IceCream.scene"] = "the ice-cream parlour",
        ["Assets/Dwellton/Scenes/Rooms/Music.scene"] = "the music room",
        ["Assets/Dwellton/Scenes/Rooms/Puzzles.scene"] = "the puzzle room",
        ["Assets/Dwellton/Scenes/Rooms/Sandwich.scene"] = "the sandwich kitchen",
        ["Assets/Dwellton/Scenes/Rooms/Vacuum.scene"] = "the tidy-up room",
        ["Assets/Dwellton/Scenes/Street.scene"] = "the street corner with the home button",
        ["Assets/Dwellton/Scenes/Placeholder.scene"] = "a sunny street corner",
        ["Assets/Dwellton/Scenes/PlaceholderGarden.scene"] = "a garden at sunset",
        ["Assets/Dwellton/Scenes/PlaysetYard.scene"] = "the playset yard, three screens wide",
        ["Assets/Dwellton/Scenes/PlaysetMeadow.scene"] = "the panning playset meadow with day and night",
        ["Assets/Dwellton/Scenes/AgeGateCheck.scene"] = "the parents' gate",
        ["Assets/Dwellton/Scenes/AnimationCheck.scene"] = "flip-book animators",
        ["Assets/Dwellton/Scenes/BusinessCheck.scene"] = "the business services",
        ["Assets/Dwellton/Scenes/CharacterCheck.scene"] = "the five friends",
        ["Assets/Dwellton/Scenes/DiagnosticsCheck.scene"] = "the frame-rate and memory windows",
        ["Assets/Dwellton/Scenes/DrawingCheck.scene"] = "canvas shapes, finger drawing and the photo camera",
        ["Assets/Dwellton/Scenes/FaceSheet.scene"] = "every face of one friend",
        ["Assets/Dwellton/Scenes/RenderCheck.scene"] = "meshes, sprites, text and particles",
        ["Assets/Dwellton/Scenes/RoomKitCheck.scene"] = "the room-kit playroom",
        ["Assets/Dwellton/Scenes/TitleEffectsCheck.scene"] = "the other apps' title effects",
        ["Assets/Dwellton/Scenes/ToolkitCheck.scene"] = "the game toolkit's props",
        ["Assets/Dwellton/Scenes/UiCheck.scene"] = "the canvas UI toolkit",
    };

    /// <summary>The folder whose scenes the help lists: the building, the rooms, the check scenes and the playsets.</summary>
    public const string SceneFolder = "Assets/Dwellton/Scenes/";

    /// <summary>The synopsis and every option, each description starting in one column.</summary>
    public static string Usage
    {
        get
        {
            // Two spaces of indent and at least two of gap make the 4. The longest option,
            // "--screenshot-at FRAME:FILE", has 26 characters, so the descriptions start after 30.
            int column = s_Options.Max(o => o.Option.Length) + 4;
            var sb = new System.Text.StringBuilder(Synopsis).Append('\n');
            foreach (var (option, lines) in s_Options)
            {
                // The indent has already used two of the column's characters, hence padding to
                // column - 2. Each entry needs at least one line of description, since lines[0] is
                // read unchecked.
                sb.Append("  ").Append(option.PadRight(column - 2)).Append(lines[0]).Append('\n');
                // Further lines have no option in front of them, so they are indented by the whole
                // column to stand under the first.
                for (int i = 1; i < lines.Length; i++) sb.Append(' ', column).Append(lines[i]).Append('\n');
            }
            sb.Append("With dotnet run, put the program's options after --, for example: dotnet run --project src/Dwellton.Desktop -- --help");
            return sb.ToString();
        }
    }

    /// <summary>The usage and, one line each, the scenes <c>--scene</c> can open (scene paths as the content index has them).</summary>
    public static string Help(IEnumerable<string>? scenePaths)
    {
        var sb = new System.Text.StringBuilder(Usage).Append('\n');
        // A null list counts as an empty one. Scenes outside SceneFolder are left out of the list
        // only; TryParse does not refuse them. Ordinal order keeps the list the same on every
        // machine, whatever its language.
        var scenes = (scenePaths ?? Array.Empty<string>()).Where(p => p.StartsWith(SceneFolder, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        if (scenes.Length == 0) return sb.Append("The content folder lists no scenes (build the program to make it).").ToString();
        sb.Append("Scenes for --scene (without it the game starts as usual, with the intro and the title):\n");
        // Max throws on an empty sequence, so the return for no scenes has to stay ahead of this.
        int column = scenes.Max(p => p.Length) + 2;
        foreach (var path in scenes)
        {
            // Notes are found by the exact path, case included. A scene without a note is still
            // listed, as its bare path with no padding.
            var note = s_SceneNotes.GetValueOrDefault(path);
            sb.Append("  ").Append(note == null ? path : path.PadRight(column) + note).Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>False with a one-line reason when the arguments make no sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // Null stands for "not given" in these locals. That is how a second use of an option is
        // noticed, and how --seed 0 stays different from no seed at all.
        int? frames = null;
        string? screenshot = null;
        var presses = new List<ScriptedPress>();
        int? seed = null;
        string? recordAudio = null;
        bool dev = false;
        string? scene = null;
        bool help = false;
        var shotsAt = new List<(int Frame, string Path)>();
        var resizes = new List<(int Frame, int Width, int Height)>();
        float? frameTime = null;
        // Both out values are set before the first possible return, so a failed parse hands back
        // default options and never a half-filled set.
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Options are matched whole and with their case, so "--frames=10" or "--Dev" ends in
            // the default branch as unknown. Branches that take a value advance i themselves; one
            // that forgot to would have its value read as the next option.
            switch (arg)
            {
                case "--help" or "-h":
                    // Help does not end the walk: the remaining arguments are still checked, so
                    // "--help --nonsense" fails instead of showing the text.
                    help = true;
                    break;
                case "--screenshot-at":
                    // A missing value is passed on as null, which TryParseShotAt refuses, so one
                    // message covers both a missing and a malformed value.
                    if (!TryParseShotAt(i + 1 < args.Count ? args[++i] : null, out var shot))
                        return Fail(out error, "--screenshot-at needs a frame and a file path, for example --screenshot-at 90:fade.png.");
                    if (!IsPng(shot.Path)) return Fail(out error, $"--screenshot-at writes PNG images; the file name must end in .png, not '{shot.Path}'.");
                    shotsAt.Add(shot);
                    break;
                case "--frame-time":
                    if (frameTime != null) return Fail(out error, "--frame-time is given more than once.");
                    string seconds = i + 1 < args.Count ? args[++i] : "";
                    // The styles allow neither sign, spaces nor thousands separators, and the
                    // decimal mark is a point in every locale: "1e-2" gives 0.01, while "0,5" and
                    // "-1" are refused. The range is written as a negated "inside" test so that
                    // NaN, for which every comparison is false, is refused too.
                    if (!float.TryParse(seconds, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float t) || !(t > 0f && t <= 1f))
                        return Fail(out error, $"--frame-time needs seconds above 0 and at most 1, for example --frame-time 0.0166667, not '{seconds}'.");
                    frameTime = t;
                    break;
                case "--frames":
                    if (frames != null) return Fail(out error, "--frames is given more than once.");
                    if (i + 1 >= args.Count) return Fail(out error, "--frames needs a number of frames, for example --frames 120.");
                    string text = args[++i];
                    // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as does a
                    // number too large for an int. Zero does parse, and is caught by n < 1.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, $"--frames needs a whole number of at least 1, not '{text}'.");
                    frames = n;
                    break;
                case "--screenshot":
                    if (screenshot != null) return Fail(out error, "--screenshot is given more than once.");
                    // A following argument that starts with "--" is taken as the next option,
                    // meaning the path was forgotten. A file really named that way can be given as
                    // "./--name.png". The count is tested first because the other two tests index
                    // args[i + 1].
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                        return Fail(out error, "--screenshot needs a file path, for example --screenshot shot.png.");
                    screenshot = args[++i];
                    if (!IsPng(screenshot)) return Fail(out error, $"--screenshot writes a PNG image; the file name must end in .png, not '{screenshot}'.");
                    break;
                case "--press":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return Fail(out error, "--press needs a position and frames, for example --press 640,360@30-90.");
                    string pressText = args[++i];
                    var press = ParsePress(pressText);
                    if (press == null)
                        return Fail(out error, $"--press needs X,Y@FIRST-LAST (or X1,Y1>X2,Y2@FIRST-LAST, and xN for 2 to 5 fingers) with X and Y not negative and whole frames from 1 with FIRST not after LAST, not '{pressText}'.");
                    // Presses must be strictly in order and may not share a frame: after 30-90 the
                    // next may start at 91, not at 90. Comparing with the last one is enough,
                    // because every press already in the list passed the same test.
                    if (presses.Count > 0 && press.FirstFrame <= presses[^1].LastFrame)
                        return Fail(out error, $"--press '{pressText}' starts before the previous press has ended (frame {presses[^1].LastFrame}); give presses in frame order.");
                    presses.Add(press);
                    break;
                case "--resize":
                    string resizeText = i + 1 < args.Count ? args[++i] : "";
                    if (!TryParseResize(resizeText, out var resize))
                        return Fail(out error, $"--resize needs WIDTHxHEIGHT@FRAME with a size in whole pixels and a frame from 1, for example --resize 1024x768@60, not '{resizeText}'.");
                    // Frames must strictly rise, so no two resizes fall on one frame and the list
                    // is sorted as it is built.
                    if (resizes.Count > 0 && resize.Frame <= resizes[^1].Frame)
                        return Fail(out error, $"--resize '{resizeText}' is not after the previous resize (frame {resizes[^1].Frame}); give resizes in frame order.");
                    resizes.Add(resize);
                    break;
                case "--seed":
                    if (seed != null) return Fail(out error, "--seed is given more than once.");
                    string seedText = i + 1 < args.Count ? args[++i] : "";
                    // Unlike the frame counts, a seed may carry a sign, so -7 is accepted. A
                    // number outside the range of int is refused, not wrapped.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seedValue))
                        return Fail(out error, $"--seed needs a whole number, for example --seed 7, not '{seedText}'.");
                    seed = seedValue;
                    break;
                case "--record-audio":
                    if (recordAudio != null) return Fail(out error, "--record-audio is given more than once.");
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                        return Fail(out error, "--record-audio needs a file path, for example --record-audio run.wav.");
                    recordAudio = args[++i];
                    break;
                case "--dev":
                    dev = true;
                    break;
                case "--scene":
                    if (scene != null) return Fail(out error, "--scene is given more than once.");
                    // Only the presence of a path is checked. Whether the content has such a scene
                    // cannot be told here, as no content index is passed in.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                        return Fail(out error, "--scene needs a scene path, for example --scene Assets/Dwellton/Scenes/RenderCheck.scene.");
                    scene = args[++i];
                    break;
                default:
                    return Fail(out error, $"Unknown argument '{arg}'.");
            }
        }
        // This waits until all arguments are read because --frames may come after --screenshot-at.
        // With --frames 60 a shot at 60 passes and one at 61 is refused; without --frames there is
        // no last frame to compare with, and every shot passes.
        foreach (var (shotFrame, shotPath) in shotsAt)
            if (frames is int last && shotFrame > last)
                return Fail(out error, $"--screenshot-at {shotFrame}:{shotPath} comes after the last frame (--frames {last}), so it would never be written.");
        options = new DesktopOptions
        {
            Frames = frames, ScreenshotPath = screenshot, Presses = presses, ScreenshotsAt = shotsAt, Resizes = resizes, FrameTime = frameTime, ScenePath = scene,
            Seed = seed, RecordAudioPath = recordAudio, DevelopmentBuild = dev, ShowHelp = help,
        };
        return true;
    }

    /// <summary>"FRAME:FILE" with a frame of at least 1 and a file path.</summary>
    static bool TryParseShotAt(string? text, out (int Frame, string Path) shot)
    {
        shot = default;
        int colon = text?.IndexOf(':') ?? -1;
        // Only the first colon separates, so the path may hold more of them: "90:C:\fade.png" is
        // frame 90 and "C:\fade.png". A colon at 0 or below means an empty frame or no colon at
        // all, and one at the very end means an empty path.
        if (text == null || colon <= 0 || colon == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return false;
        shot = (frame, text[(colon + 1)..]);
        return true;
    }

    /// <summary>"WIDTHxHEIGHT@FRAME" with a frame of at least 1 and a size of at least one pixel each way, or "full@FRAME" (0 × 0).</summary>
    static bool TryParseResize(string text, out (int Frame, int Width, int Height) resize)
    {
        resize = default;
        var at = text.Split('@');
        if (at.Length != 2) return false;
        // A size of 0 x 0 marks full screen and cannot be confused with a real one, since the
        // sizes below are at least 1 each way. "full@0" fails here, falls through to the size test
        // and is refused there, as "full" has no 'x' to split at.
        if (at[0] == "full" && int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out int fullFrame) && fullFrame >= 1)
        {
            resize = (fullFrame, 0, 0);
            return true;
        }
        var size = at[0].Split('x');
        // The separator is a small 'x' only. The lower limit of 640 x 360 named in the usage is
        // not applied here; any size from 1 x 1 passes.
        if (size.Length != 2
            || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width) || width < 1
            || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height) || height < 1
            || !int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            return false;
        resize = (frame, width, height);
        return true;
    }

    /// <summary>"X,Y@FIRST-LAST", "X1,Y1>X2,Y2@FIRST-LAST", either with "xN" after, or null when it is not that.</summary>
    static ScriptedPress? ParsePress(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2) return null;
        int fingers = 1;
        string range = at[1];
        // "A-BxN" or, as the usage writes it, "A-B[xN]".
        if (range.EndsWith(']') && range.Contains("[x", StringComparison.Ordinal)) range = range[..^1].Replace("[x", "x", StringComparison.Ordinal);
        // For "30-90x3" the x is at 5, so three fingers are read after it and "30-90" is left as
        // the range. "x1" is accepted as well and equals leaving the suffix out.
        int x = range.IndexOf('x');
        if (x >= 0)
        {
            if (!int.TryParse(range.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out fingers) || fingers is < 1 or > 5) return null;
            range = range[..x];
        }
        // A minus sign cannot slip in as part of a number: "-5-9" splits into three parts and is
        // refused.
        var frames = range.Split('-');
        if (frames.Length != 2
            || !int.TryParse(frames[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            || !int.TryParse(frames[1], NumberStyles.None, CultureInfo.InvariantCulture, out int last))
            return null;
        // First and last may be equal, which gives a press of a single frame.
        if (first < 1 || last < first) return null;
        // One point is a press in place and two are a drag, as in "100,200>300,200@10-40". The
        // finger count was cut off the range beforehand, so it works for both.
        var points = at[0].Split('>');
        if (points.Length > 2 || !TryParsePoint(points[0], out var from)) return null;
        if (points.Length == 1) return new ScriptedPress(from.X, from.Y, first, last, fingers);
        if (!TryParsePoint(points[1], out var to)) return null;
        return new ScriptedPress(from.X, from.Y, first, last, fingers, to.X, to.Y);
    }

    /// <summary>
    /// The comma separates X from Y, so fractions need a point whatever the locale: "12.5,40" is X
    /// 12.5 and Y 40. No sign is allowed, which is what keeps both from being negative.
    /// </summary>
    static bool TryParsePoint(string text, out (float X, float Y) point)
    {
        point = default;
        var xy = text.Split(',');
        if (xy.Length != 2) return false;
        const NumberStyles decimalNumber = NumberStyles.AllowDecimalPoint;
        if (!float.TryParse(xy[0], decimalNumber, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], decimalNumber, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            return false;
        point = (x, y);
        return true;
    }

    /// <summary>
    /// Looks at the name alone and ignores case, so "SHOT.PNG" passes.
    /// </summary>
    static bool IsPng(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Null when a file can be written at <paramref name="path"/>, else why not; checked before the run so a long
    /// scripted run does not fail at its end. The folder must exist: a mistyped one is refused, not made. Nothing is
    /// left behind.
    /// </summary>
    public static string? CheckOutputFile(string option, string path, string ending)
    {
        try
        {
            // An empty or malformed path throws here and comes back as a reason through the catch
            // below.
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{option} '{path}' is a folder; give a file name ending in {ending}.";
            var folder = Path.GetDirectoryName(full);
            // This has to come before the next test: Directory.Exists is false for a file too, and
            // the message would then say that the folder does not exist.
            if (!string.IsNullOrEmpty(folder) && File.Exists(folder)) return $"{option} '{path}' cannot be written: '{folder}' is a file, not a folder.";
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"{option} '{path}' cannot be written: the folder '{folder}' does not exist.";
            if (File.Exists(full))
            {
                // Opening for writing shows whether the file is read-only or locked. FileMode.Open
                // keeps its contents, where Create would empty a file the run may never get to
                // replace.
                using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
                return null;
            }
            // CreateNew fails if a file has appeared since the test above, so the delete that
            // follows removes only the empty file made here. The stream is closed first, because
            // Windows refuses to delete a file that is open this way.
            using (new FileStream(full, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} '{path}' cannot be written: {ex.Message}";
        }
    }

    /// <summary>
    /// Returns false each time, so a caller can set the reason and leave in a single return
    /// statement.
    /// </summary>
    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
