/*
 * Runs the built program as a process of its own and judges it from outside, by exit code, error
 * output and log file. Environment points the program's folders into one temporary home per test,
 * which is where ReadLog looks and what Dispose deletes. Tests that damage content work on a copy
 * made by CopyOfProgram and hand its folder to the run, so the built program stays intact. Cases
 * that get as far as writing a log are judged by AssertEnded; refused output files are judged by
 * the error output alone.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Dwellton.TestSupport;
using StbImageSharp;

namespace Dwellton.Desktop.Tests;

/// <summary>
/// The built program run the way a new user or a script might run it on a bad day: each case ends with its own exit
/// code and one "Dwellton stopped" line in the log that says why, never with a crash or a silent black window.
/// Every run gets its own home folders, so logs, settings and preferences are its own.
/// </summary>
public sealed class BadConditionsTests : IDisposable
{
    const string FirstScene = "Assets/Project/Scenes/Bootstrap.scene";
    static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the fresh GUID keeps the
    /// rows from sharing a log or settings.
    /// </summary>
    readonly string m_Home = Path.Combine(Path.GetTempPath(), "dwellton-bad-" + Guid.NewGuid().ToString("N"));

    public BadConditionsTests() => Directory.CreateDirectory(m_Home);

    public void Dispose() => Directory.Delete(m_Home, true);

    /// <summary>
    /// Has to agree with XDG_DATA_HOME in Environment; if the two drift apart, ReadLog finds
    /// nothing.
    /// </summary>
    string DataFolder => Path.Combine(m_Home, "data", "Dwellton", "Dwellton");
    string LogPath => Path.Combine(DataFolder, "Player.log");
    /// <summary>
    /// A missing file gives a placeholder instead of an exception, so the log can be polled before
    /// it exists and quoted in failure messages.
    /// </summary>
    string ReadLog() => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "(no log)";

    Dictionary<string, string> Environment(string display, params (string Key, string Value)[] extra)
    {
        var env = new Dictionary<string, string>
        {
            ["DISPLAY"] = display,
            ["HOME"] = m_Home,
            ["XDG_DATA_HOME"] = Path.Combine(m_Home, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(m_Home, "config"),
            ["XDG_CACHE_HOME"] = Path.Combine(m_Home, "cache"),
            ["LC_ALL"] = "",
            ["LC_MESSAGES"] = "",
            ["LANG"] = "C.UTF-8",
        };
        // Extras are written last and so replace the defaults: ("LANG", "-") takes the place of
        // C.UTF-8.
        foreach (var (key, value) in extra) env[key] = value;
        return env;
    }

    /// <summary>
    /// The log line is matched as an ordinal substring, so callers may pass just the start of a
    /// line whose end varies. The exit code is checked first, and its failure message carries both
    /// the program's output and the log.
    /// </summary>
    void AssertEnded(DesktopProgram.Result result, int code, string logLine)
    {
        var log = ReadLog();
        Assert.True(result.ExitCode == code, $"expected exit code {code}\n{result}\n--- log ---\n{log}");
        Assert.True(log.Contains(logLine, StringComparison.Ordinal), $"The log lacks '{logLine}'.\n{log}\n{result}");
        // .NET prints these words when the runtime is brought down by a fail-fast, which the exit
        // code and log line alone might not show.
        Assert.DoesNotContain("Process terminated", result.Errors);
    }

    [Theory]
    [InlineData("", "(DISPLAY is not set).")]
    [InlineData(":4242", "(no X server answers at DISPLAY ':4242').")]
    public void Without_a_display_it_says_so_and_exits_with_its_own_code(string display, string reason)
    {
        // No virtual display is opened here; the display string under test goes straight into
        // DISPLAY.
        var result = DesktopProgram.Run(new[] { "--frames", "5" }, s_Timeout, Environment(display));
        const string line = "Dwellton stopped: No display: run the game on a desktop, or under xvfb-run for scripted runs";
        AssertEnded(result, 3, line + " " + reason);
        // The message must reach the error output as well as the log. Only the part shared by both
        // rows is checked here, without the reason in brackets.
        Assert.Contains(line, result.Errors);
    }

    [Theory]
    [InlineData("LANG", "-")]
    [InlineData("LANG", "_")]
    [InlineData("LANG", ".")]
    [InlineData("LANG", "@")]
    [InlineData("LANG", "a b")]
    [InlineData("LANG", "de_DE.UTF-8@")]
    [InlineData("LC_ALL", "-")]
    [InlineData("LC_MESSAGES", "a b")]
    public void A_malformed_locale_runs_like_any_other(string variable, string value)
    {
        // Held until the method ends, so the display outlives the program that draws on it.
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var result = DesktopProgram.Run(new[] { "--frames", "5" }, s_Timeout, Environment(display.Display, (variable, value)));
        AssertEnded(result, 0, "Dwellton stopped: the frame limit was reached (5 frames)");
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("random bytes")]
    [InlineData("deleted")]
    public void A_damaged_first_scene_fails_the_run_with_the_reason(string damage)
    {
        // The scene is overwritten or deleted below, so this must be a private copy and not the
        // program the other tests run.
        var program = CopyOfProgram();
        var scene = SceneFile(program, FirstScene);
        // Read before the switch because two cases are made from the intact file: truncation keeps
        // the first third (900 bytes become 300), and the random bytes keep the full length. These
        // are the bytes as stored, so for a gzip-compressed scene the compressed stream is what
        // gets damaged.
        var bytes = File.ReadAllBytes(scene);
        switch (damage)
        {
            case "empty": File.WriteAllBytes(scene, Array.Empty<byte>()); break;
            case "truncated": File.WriteAllBytes(scene, bytes[..(bytes.Length / 3)]); break;
            case "random bytes": File.WriteAllBytes(scene, RandomBytes(bytes.Length)); break;
            case "deleted": File.Delete(scene); break;
        }
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var result = DesktopProgram.Run(new[] { "--frames", "30" }, s_Timeout, Environment(display.Display), program);
        // Stops at the colon because the reason that follows depends on the kind of damage.
        AssertEnded(result, 1, $"Dwellton stopped: Scene '{FirstScene}' couldn't be loaded: ");
    }

    [Fact]
    public void A_missing_content_folder_is_named()
    {
        var program = CopyOfProgram();
        Directory.Delete(Path.Combine(program, "content"), true);
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var result = DesktopProgram.Run(new[] { "--frames", "5" }, s_Timeout, Environment(display.Display), program);
        // The message has to name the full path inside the copy, which shows that the run looked
        // in the copy's own content folder.
        AssertEnded(result, 1, $"Dwellton stopped: The content folder '{Path.Combine(program, "content")}' is missing");
    }

    [Theory]
    [InlineData("--scene", "Assets/Dwellton/Sounds/Chime.wav", "--scene 'Assets/Dwellton/Sounds/Chime.wav' is an asset, not a scene.")]
    [InlineData("--scene", "Assets/Nowhere.scene", "--scene 'Assets/Nowhere.scene' is not in the content.")]
    public void A_scene_option_that_names_no_scene_is_refused(string option, string value, string line)
    {
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var result = DesktopProgram.Run(new[] { option, value, "--frames", "5" }, s_Timeout, Environment(display.Display));
        // Exit code 2 marks a refused option, as against 1 for content that fails to load. Unlike
        // a refused output file, this refusal is found in the log.
        AssertEnded(result, 2, "Dwellton stopped: " + line);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows write {home} where the temporary folder
    /// goes and the test fills it in.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "folder", "shots.png", "is a folder; give a file name ending in .png.")]
    [InlineData("--screenshot", "under a file", "plain.txt/shot.png", "cannot be written: '{home}/plain.txt' is a file, not a folder.")]
    [InlineData("--screenshot", "missing folder", "no-such/shot.png", "cannot be written: the folder '{home}/no-such' does not exist.")]
    [InlineData("--screenshot-at", "missing folder", "no-such/shot.png", "cannot be written: the folder '{home}/no-such' does not exist.")]
    [InlineData("--record-audio", "folder", "sound.wav", "is a folder; give a file name ending in .wav.")]
    [InlineData("--record-audio", "under a file", "plain.txt/run.wav", "cannot be written: '{home}/plain.txt' is a file, not a folder.")]
    [InlineData("--record-audio", "missing folder", "no-such/deeper/run.wav", "cannot be written: the folder '{home}/no-such/deeper' does not exist.")]
    public void An_output_file_that_cannot_be_written_is_refused_before_the_run_in_one_line(string option, string kind, string name, string reason)
    {
        var path = Path.Combine(m_Home, name);
        // Each kind sets up its own obstacle: "folder" puts a directory where the file should go,
        // "under a file" puts a plain file where a folder is needed, and "missing folder" prepares
        // nothing.
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "under a file") File.WriteAllText(Path.Combine(m_Home, "plain.txt"), "not a folder");
        // This option takes a frame number before the path, as in "1:/tmp/x/shot.png", yet the
        // expected message names only the path.
        string value = option == "--screenshot-at" ? "1:" + path : path;
        // Run without a display on purpose: the refusal has to come before a display is needed, or
        // the exit code would be 3 instead of 2.
        var result = DesktopProgram.Run(new[] { "--frames", "100000", option, value }, s_Timeout, Environment(""));
        Assert.True(result.ExitCode == 2, result.ToString());
        // Compares the whole error output, so any additional line fails the test.
        Assert.Equal($"Dwellton: {option} '{path}' {reason.Replace("{home}", m_Home)}", result.Errors.TrimEnd());
        Assert.False(File.Exists(LogPath), "Refused arguments start no game, so no log is written.");
        Assert.False(Directory.Exists(Path.Combine(m_Home, "no-such")), "A missing folder is not made.");
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_termination_signal_closes_the_game_like_the_window_does(int signal, string name)
    {
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        // No frame limit is given, so the signal is what should end this run. The callback acts on
        // the live process while the run waits for it.
        var result = DesktopProgram.Run(Array.Empty<string>(), s_Timeout, Environment(display.Display), whileRunning: process =>
        {
            // Running once the log has the sound device's report, which comes after the window opened.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // Either report will do, since a machine may or may not have a sound device.
            bool Reported(string log) => log.Contains("runs without sound", StringComparison.Ordinal) || log.Contains("Audio device opened", StringComparison.Ordinal);
            while (DateTime.UtcNow < until && !process.HasExited && !Reported(ReadLog())) Thread.Sleep(50);
            Thread.Sleep(500);
            // kill returns 0 only if the signal could be sent, so a program that has already
            // exited fails here and not later with a confusing log.
            Assert.Equal(0, kill(process.Id, signal));
        });
        AssertEnded(result, 0, $"Dwellton stopped: {name} asked it to close");
    }

    [Fact]
    public void A_clean_run_into_the_building_says_nothing_but_the_sound_device_line_and_logs_no_warning()
    {
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        // Start is pressed once the title is up; the frames after it leave the content's bundles time to load on a busy machine.
        var result = DesktopProgram.Run(new[] { "--frames", "700", "--press", "741,454@300-304" }, s_Timeout, Environment(display.Display));
        AssertEnded(result, 0, "Dwellton stopped: the frame limit was reached (700 frames)");
        Assert.Contains("Completed finding or creating reference to asset bundle: dwellton-scenes", ReadLog());

        // The one complaint that is allowed, because it depends on the machine and not on the
        // game.
        const string NoSound = "WARN  No audio device could be opened; the game runs without sound.";
        var printed = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // All is true for an empty list, so a silent run passes too; the length check stops the
        // line from appearing twice.
        Assert.True(printed.All(l => l.EndsWith(NoSound, StringComparison.Ordinal)) && printed.Length <= 1, result.ToString());
        // The level is looked for from the fourteenth character on, after each line's prefix.
        // Lines of 13 characters or fewer are dropped first, which also keeps the slice in range.
        // The "is var text" pattern always matches and just names the slice.
        var complaints = ReadLog().Split('\n').Where(l => l.Length > 13 && l[13..] is var text
            && (text.StartsWith("WARN", StringComparison.Ordinal) || text.StartsWith("ERROR", StringComparison.Ordinal) || text.StartsWith("EXCEP", StringComparison.Ordinal))
            && !l.EndsWith(NoSound, StringComparison.Ordinal)).ToArray();
        Assert.True(complaints.Length == 0, string.Join("\n", complaints));
    }

    [Fact]
    public void The_previous_run_s_log_is_kept_beside_the_new_one()
    {
        // Both runs use this test's one home. Their frame limits differ, 3 and 4, so the two logs
        // can be told apart.
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var first = DesktopProgram.Run(new[] { "--frames", "3" }, s_Timeout, Environment(display.Display));
        AssertEnded(first, 0, "Dwellton stopped: the frame limit was reached (3 frames)");
        // Must be read before the second run, which puts a new log at the same path.
        var firstLog = ReadLog();
        var second = DesktopProgram.Run(new[] { "--frames", "4" }, s_Timeout, Environment(display.Display));
        AssertEnded(second, 0, "Dwellton stopped: the frame limit was reached (4 frames)");
        Assert.Equal(firstLog, File.ReadAllText(Path.Combine(DataFolder, "Player-prev.log")));
        Assert.DoesNotContain("(3 frames)", ReadLog());
    }

    [Fact]
    public void Settings_beyond_the_screen_are_fitted_to_it_with_a_warning_each()
    {
        // Lies under the XDG_CONFIG_HOME that Environment sets, and has to be written before the
        // program starts.
        var config = Path.Combine(m_Home, "config", "Dwellton");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"),
            "{ \"windowWidth\": 100000, \"windowHeight\": 100000, \"dpi\": 1e9, \"safeAreaLeft\": 90000 }");
        var shot = Path.Combine(m_Home, "fitted.png");
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var result = DesktopProgram.Run(new[] { "--frames", "5", "--screenshot", shot }, s_Timeout, Environment(display.Display));
        // Exit code 0 shows that bad settings don't stop the run. The expected texts end at the
        // bracket because the screen's size follows it.
        AssertEnded(result, 0, "Setting windowWidth 100000 is larger than the screen (");
        var log = ReadLog();
        Assert.Contains("Setting windowHeight 100000 is larger than the screen (", log);
        Assert.Contains("Setting dpi 1E+09 is not a plausible screen density (48 to 640); using 96.", log);
        Assert.Contains("Setting safeAreaLeft 90000 does not fit inside the ", log);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The screenshot shows the size really used: far below the 100000 asked for, but still a
        // usable window.
        Assert.InRange(image.Width, 640, 4096);
        Assert.InRange(image.Height, 360, 4096);
    }

    /// <summary>
    /// Bound by its own name, as no entry point is given, so renaming the method would break the
    /// lookup in libc.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A copy of the built program (without the test runner's files) whose content may be damaged.</summary>
    string CopyOfProgram()
    {
        // Lies inside the test's home, so Dispose removes the copy as well.
        var target = Path.Combine(m_Home, "program");
        var source = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // Skips native libraries for other platforms: runtimes/win-x64 is left out,
            // runtimes/linux-x64 is copied.
            if (relative.StartsWith("runtimes", StringComparison.Ordinal) && !relative.Contains("linux-x64", StringComparison.Ordinal)) continue;
            var to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Throws if the target exists, so a test can make only one copy in its home.
            File.Copy(file, to);
        }
        return target;
    }

    /// <summary>The built-in resources' file that holds the scene at this asset path (stored as itself or gzip-compressed).</summary>
    static string SceneFile(string program, string assetPath)
    {
        var resources = Path.Combine(program, "content", "resources");
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(resources, "manifest.json")));
        foreach (var asset in manifest.RootElement.GetProperty("assets").EnumerateArray())
            if (asset.GetProperty("path").GetString() == assetPath)
            {
                var file = Path.Combine(resources, asset.GetProperty("entry").GetString()!);
                // The manifest names the entry without saying here whether it is compressed, so
                // the plain file is tried first. The .gz path is returned unchecked, and reading
                // it fails if neither exists.
                return File.Exists(file) ? file : file + ".gz";
            }
        throw new InvalidOperationException($"{assetPath} is not in the built-in resources.");
    }
}
