/*
 * Checks how the desktop program reads its command line. Most tests hand an argument array
 * straight to CommandLine.TryParse and look either at the options it fills in or at the exact
 * error text, so rewording a message means changing it here too. The help test and the exit code
 * test instead start the built program through DesktopProgram.Run and read what it printed. The
 * tests share no state, only two constants with message texts and the TextColumn helper that
 * measures the help layout.
 */
namespace Dwellton.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// An expected null means the option was not given, which is how the parser reports absence.
    /// The path with a space is one array element, because the arguments arrive already split.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, null)]
    [InlineData(new[] { "--frames", "120" }, 120, null, null)]
    [InlineData(new[] { "--screenshot", "out/a b.png", "--frames", "1" }, 1, "out/a b.png", null)]
    [InlineData(new[] { "--scene", "Assets/X.scene", "--frames", "2" }, 2, null, "Assets/X.scene")]
    public void Good_arguments_are_read(string[] args, int? frames, string? screenshot, string? scene)
    {
        // The parser's error doubles as the assertion message, so a failing case shows why the
        // arguments were refused.
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal(scene, options.ScenePath);
    }

    [Fact]
    public void A_press_is_read_as_a_position_and_an_inclusive_frame_range()
    {
        Assert.True(CommandLine.TryParse(new[] { "--press", "885.5,223@20-60" }, out var options, out var error), error);
        var press = Assert.Single(options.Presses);
        // Only four values are given here, so this also holds the parser to ScriptedPress's own
        // defaults for the finger count and the end point when the text names neither.
        Assert.Equal(new ScriptedPress(885.5f, 223f, 20, 60), press);
        // Both ends belong to the press: frames 20 and 60 are covered, their neighbours 19 and 61
        // are not.
        Assert.Equal(new[] { false, true, true, false }, new[] { 19, 20, 60, 61 }.Select(press.Covers));
    }

    /// <summary>
    /// Without an xN part the press has one finger, as the drag case shows, and without a &gt; part
    /// both end coordinates stay null.
    /// </summary>
    [Theory]
    [InlineData("10,20@1-5x3", 10f, 20f, 1, 5, 3, null, null)]           // three fingers
    [InlineData("10,20@1-5[x2]", 10f, 20f, 1, 5, 2, null, null)]         // as the usage writes the finger count
    [InlineData("10,20>110,40@3-7", 10f, 20f, 3, 7, 1, 110f, 40f)]       // a drag
    [InlineData("0,0>5,5@2-2x5", 0f, 0f, 2, 2, 5, 5f, 5f)]               // a five-finger drag of one frame
    public void Presses_may_have_fingers_and_an_end_point(string text, float x, float y, int first, int last, int fingers, float? endX, float? endY)
    {
        Assert.True(CommandLine.TryParse(new[] { "--press", text }, out var options, out var error), error);
        Assert.Equal(new ScriptedPress(x, y, first, last, fingers, endX, endY), Assert.Single(options.Presses));
    }

    /// <summary>
    /// The way is divided by LAST minus FIRST, not by the number of frames covered. From 10 to 14
    /// that is 4 steps, so x grows by 40 / 4 = 10 and y falls by 80 / 4 = 20 a frame: frame 12 is
    /// at (20, 60) and frame 14 exactly at the end point.
    /// </summary>
    [Fact]
    public void A_drag_moves_evenly_and_ends_on_its_last_frame()
    {
        var drag = new ScriptedPress(0f, 100f, 10, 14, 1, 40f, 20f);
        Assert.Equal(new[] { (0f, 100f), (10f, 80f), (20f, 60f), (40f, 20f) }, new[] { 10, 11, 12, 14 }.Select(f => (drag.PositionAt(f).X, drag.PositionAt(f).Y)));
        // Without an end point the position is the same on a frame in the middle of the press as
        // at its start.
        Assert.Equal((3f, 4f), (new ScriptedPress(3f, 4f, 1, 9).PositionAt(5).X, new ScriptedPress(3f, 4f, 1, 9).PositionAt(5).Y));
    }

    [Fact]
    public void Many_presses_a_seed_a_recording_and_a_development_run_are_read()
    {
        // The presses are split up by another option to show that repeats need not stand together.
        // The seed is negative on purpose: a leading dash must not make -42 look like an option.
        // The second press starts on frame 3, just after the first ends on frame 2.
        var args = new[] { "--press", "1,1@1-2", "--seed", "-42", "--press", "5,5>9,9@3-9x2", "--record-audio", "out/run.wav", "--dev" };
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        Assert.Equal(new[] { 1, 3 }, options.Presses.Select(p => p.FirstFrame));
        Assert.Equal(-42, options.Seed);
        Assert.Equal("out/run.wav", options.RecordAudioPath);
        Assert.True(options.DevelopmentBuild);

        // With no arguments the seed is null rather than 0, so a seed that was not given can be
        // told from a seed of zero.
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), out var none, out _));
        Assert.Equal((null, null, false), (none.Seed, none.RecordAudioPath, none.DevelopmentBuild));
    }

    /// <summary>
    /// A value that is itself an option does not count as a value, so --screenshot followed by
    /// --frames is reported as a missing path. Press ranges include both ends, so a press from
    /// frame 2 overlaps one that ends on frame 2 and is refused. For --seed a missing value is
    /// quoted as an empty text, while --frames, --screenshot, --scene and --press have a message of
    /// their own for it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a number of frames, for example --frames 120.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1, not '0'.")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a whole number of at least 1, not '-5'.")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number of at least 1, not 'ten'.")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given more than once.")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file path, for example --screenshot shot.png.")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a file path, for example --screenshot shot.png.")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene path, for example --scene Assets/Dwellton/Scenes/RenderCheck.scene.")]
    [InlineData(new[] { "--scene", "a", "--scene", "b" }, "--scene is given more than once.")]
    [InlineData(new[] { "--fullscreen" }, "Unknown argument '--fullscreen'.")]
    [InlineData(new[] { "--press" }, "--press needs a position and frames, for example --press 640,360@30-90.")]
    [InlineData(new[] { "--press", "10,10@1-2", "--press", "1,1@2-3" }, "--press '1,1@2-3' starts before the previous press has ended (frame 2); give presses in frame order.")]
    [InlineData(new[] { "--press", "10,10@1-5x6" }, "--press needs X,Y@FIRST-LAST (or X1,Y1>X2,Y2@FIRST-LAST, and xN for 2 to 5 fingers) with X and Y not negative and whole frames from 1 with FIRST not after LAST, not '10,10@1-5x6'.")]
    [InlineData(new[] { "--press", "10,10>5@1-5" }, "--press needs X,Y@FIRST-LAST (or X1,Y1>X2,Y2@FIRST-LAST, and xN for 2 to 5 fingers) with X and Y not negative and whole frames from 1 with FIRST not after LAST, not '10,10>5@1-5'.")]
    [InlineData(new[] { "--seed" }, "--seed needs a whole number, for example --seed 7, not ''.")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, for example --seed 7, not '1.5'.")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once.")]
    [InlineData(new[] { "--record-audio", "--dev" }, "--record-audio needs a file path, for example --record-audio run.wav.")]
    [InlineData(new[] { "--press", "10,10" }, "--press needs X,Y@FIRST-LAST (or X1,Y1>X2,Y2@FIRST-LAST, and xN for 2 to 5 fingers) with X and Y not negative and whole frames from 1 with FIRST not after LAST, not '10,10'.")]
    [InlineData(new[] { "--press", "10,10@0-5" }, "--press needs X,Y@FIRST-LAST (or X1,Y1>X2,Y2@FIRST-LAST, and xN for 2 to 5 fingers) with X and Y not negative and whole frames from 1 with FIRST not after LAST, not '10,10@0-5'.")]
    [InlineData(new[] { "--press", "10,10@9-5" }, "--press needs X,Y@FIRST-LAST (or X1,Y1>X2,Y2@FIRST-LAST, and xN for 2 to 5 fingers) with X and Y not negative and whole frames from 1 with FIRST not after LAST, not '10,10@9-5'.")]
    [InlineData(new[] { "--press", "-1,10@1-5" }, "--press needs X,Y@FIRST-LAST (or X1,Y1>X2,Y2@FIRST-LAST, and xN for 2 to 5 fingers) with X and Y not negative and whole frames from 1 with FIRST not after LAST, not '-1,10@1-5'.")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// A constant because attribute arguments must be known at compile time. The message does not
    /// quote the refused text, so the cases below can share it unchanged.
    /// </summary>
    const string ShotAtNeeds = "--screenshot-at needs a frame and a file path, for example --screenshot-at 90:fade.png.";

    [Theory]
    [InlineData("1e-3", 0.001f)]
    [InlineData("2.5E-2", 0.025f)]
    [InlineData("1", 1f)]
    public void A_frame_time_may_be_written_with_an_exponent(string text, float seconds)
    {
        // Two limits are checked in passing: a screenshot on the last frame itself (10 of 10) is
        // accepted, and the .png ending may be in capitals.
        Assert.True(CommandLine.TryParse(new[] { "--frame-time", text, "--frames", "10", "--screenshot-at", "10:a.PNG" }, out var options, out var error), error);
        Assert.Equal(seconds, options.FrameTime);
    }

    [Fact]
    public void Frame_screenshots_and_a_fixed_frame_time_are_read()
    {
        // Only the first colon separates frame and path, so 90:a:b.png gives frame 90 and the path
        // a:b.png.
        Assert.True(CommandLine.TryParse(new[] { "--screenshot-at", "90:a:b.png", "--frame-time", "0.0166667", "--screenshot-at", "1:c.png" }, out var options, out var error), error);
        // The list keeps the order of the arguments. Unlike presses and resizes, frame screenshots
        // may go back in time, here from frame 90 to frame 1.
        Assert.Equal(new[] { (90, "a:b.png"), (1, "c.png") }, options.ScreenshotsAt);
        Assert.Equal(0.0166667f, options.FrameTime);
    }

    [Fact]
    public void Resizes_are_read_in_frame_order()
    {
        Assert.True(CommandLine.TryParse(new[] { "--resize", "1024x768@30", "--resize", "full@45", "--resize", "1920x820@60" }, out var options, out var error), error);
        // Each entry is frame, width, height. The word full is stored as a size of 0 by 0, which
        // cannot clash with a typed size because a zero width is refused below.
        Assert.Equal(new[] { (30, 1024, 768), (45, 0, 0), (60, 1920, 820) }, options.Resizes);
    }

    /// <summary>
    /// The placeholder takes the refused text. The cases pass just that text, since an attribute
    /// argument cannot be the result of string.Format.
    /// </summary>
    const string ResizeNeeds = "--resize needs WIDTHxHEIGHT@FRAME with a size in whole pixels and a frame from 1, for example --resize 1024x768@60, not '{0}'.";

    /// <summary>
    /// In order: no value, no frame, no height, a zero width, frame 0, a negative width, and frame
    /// 0 again with full, which is held to the same frame rule as a size.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--resize" }, "")]
    [InlineData(new[] { "--resize", "1024x768" }, "1024x768")]
    [InlineData(new[] { "--resize", "1024@30" }, "1024@30")]
    [InlineData(new[] { "--resize", "0x768@30" }, "0x768@30")]
    [InlineData(new[] { "--resize", "1024x768@0" }, "1024x768@0")]
    [InlineData(new[] { "--resize", "-5x768@3" }, "-5x768@3")]
    [InlineData(new[] { "--resize", "full@0" }, "full@0")]
    public void Bad_resizes_are_refused(string[] args, string text)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(string.Format(ResizeNeeds, text), error);
    }

    [Fact]
    public void Resizes_out_of_frame_order_are_refused()
    {
        // Both resizes name frame 30: an equal frame is refused as well, so frames must strictly
        // rise.
        Assert.False(CommandLine.TryParse(new[] { "--resize", "1024x768@30", "--resize", "640x360@30" }, out _, out var error));
        Assert.Equal("--resize '640x360@30' is not after the previous resize (frame 30); give resizes in frame order.", error);
    }

    /// <summary>
    /// The frame time must lie above 0 and may reach 1, so 0 and 2 fail here while 1 passes in the
    /// exponent test. The late screenshot is refused only by comparing two options: frame 50 lies
    /// past --frames 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot-at" }, ShotAtNeeds)]
    [InlineData(new[] { "--screenshot-at", "shot.png" }, ShotAtNeeds)]
    [InlineData(new[] { "--screenshot-at", "0:shot.png" }, ShotAtNeeds)]
    [InlineData(new[] { "--screenshot-at", "12:" }, ShotAtNeeds)]
    [InlineData(new[] { "--screenshot-at", "x:shot.png" }, ShotAtNeeds)]
    [InlineData(new[] { "--frame-time" }, "--frame-time needs seconds above 0 and at most 1, for example --frame-time 0.0166667, not ''.")]
    [InlineData(new[] { "--frame-time", "0" }, "--frame-time needs seconds above 0 and at most 1, for example --frame-time 0.0166667, not '0'.")]
    [InlineData(new[] { "--frame-time", "2" }, "--frame-time needs seconds above 0 and at most 1, for example --frame-time 0.0166667, not '2'.")]
    [InlineData(new[] { "--frame-time", "0.1", "--frame-time", "0.2" }, "--frame-time is given more than once.")]
    [InlineData(new[] { "--frames", "10", "--screenshot-at", "50:late.png" }, "--screenshot-at 50:late.png comes after the last frame (--frames 10), so it would never be written.")]
    [InlineData(new[] { "--screenshot-at", "5:shot.jpg" }, "--screenshot-at writes PNG images; the file name must end in .png, not 'shot.jpg'.")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot writes a PNG image; the file name must end in .png, not 'shot.jpg'.")]
    [InlineData(new[] { "--screenshot", "shot" }, "--screenshot writes a PNG image; the file name must end in .png, not 'shot'.")]
    public void Bad_frame_screenshots_and_frame_times_are_refused(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Help_lists_every_option_and_the_scenes_of_the_content_in_aligned_columns()
    {
        // DISPLAY is emptied so that the help has to come out without a window.
        var result = DesktopProgram.Run(new[] { "--help" }, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = "" });
        Assert.True(result.ExitCode == 0, result.ToString());
        // Trimming the carriage return lets the same checks work with either platform's line
        // endings.
        var lines = result.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

        // An option's first line, and the lines that go on from it, start their text in one column.
        var options = lines.Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToArray();
        // The names are compared as a whole list in printed order, so a new or moved option must
        // be entered here as well.
        Assert.Equal(new[] { "--frames", "--frame-time", "--screenshot-at", "--screenshot", "--press", "--resize", "--scene", "--seed", "--record-audio", "--dev", "--help" },
            options.Select(l => l.Trim().Split(' ')[0]));
        int column = TextColumn(options[0]);
        Assert.All(options, l => Assert.Equal(column, TextColumn(l)));
        // Lines indented at least as far as the text column count as continuations, and one
        // indented deeper fails.
        Assert.All(lines.Where(l => l.StartsWith(new string(' ', column), StringComparison.Ordinal)), l => Assert.Equal(column, TextColumn(l)));

        // Everything after the heading that is not blank is taken for a scene, so text printed
        // below the list would break the checks that follow.
        var scenes = lines.SkipWhile(l => !l.StartsWith("Scenes for --scene", StringComparison.Ordinal)).Skip(1).Where(l => l.Length > 0).ToArray();
        var paths = scenes.Select(l => l.Trim().Split(' ')[0]).ToArray();
        Assert.Contains("Assets/Dwellton/Scenes/Building.scene", paths);
        foreach (var room in new[] { "Exercise", "Garden", "IceCream", "Music", "Puzzles", "Sandwich", "Vacuum" })
            Assert.Contains($"Assets/Dwellton/Scenes/Rooms/{room}.scene", paths);
        Assert.Contains("Assets/Dwellton/Scenes/PlaysetYard.scene", paths);
        Assert.Contains("Assets/Dwellton/Scenes/UiCheck.scene", paths);
        // Ordinal order does not depend on the culture of the machine.
        Assert.Equal(paths.Order(StringComparer.Ordinal), paths);
        int noteColumn = TextColumn(scenes[0]);
        Assert.All(scenes, l => Assert.Equal(noteColumn, TextColumn(l)));
    }

    /// <summary>Where the text after the first run of two or more spaces (past the indent) begins.</summary>
    static int TextColumn(string line)
    {
        // For "  --dev    Text" the indent ends at 2, the gap starts at 7 and the text at 11,
        // which is returned.
        int start = line.Length - line.TrimStart().Length;
        int gap = line.IndexOf("  ", start, StringComparison.Ordinal);
        // A line without such a gap is all text, as in a continuation line, so its column is its
        // indent.
        if (gap < 0) return start;
        int i = gap;
        while (i < line.Length && line[i] == ' ') i++;
        return i;
    }

    [Fact]
    public void The_program_exits_with_code_2_and_says_why_before_opening_any_window()
    {
        // No DISPLAY on purpose: a window attempt would fail differently (code 1).
        var result = DesktopProgram.Run(new[] { "--frames", "zero" }, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = "" });
        Assert.True(result.ExitCode == 2, result.ToString());
        // The reason is searched for within the error stream, not compared whole, because the
        // usage is printed there too.
        Assert.Contains("--frames needs a whole number of at least 1, not 'zero'.", result.Errors);
        Assert.Contains("Usage:", result.Errors);
    }
}
