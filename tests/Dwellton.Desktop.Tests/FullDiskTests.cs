using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dwellton.TestSupport;

namespace Dwellton.Desktop.Tests;

/// <summary>
/// The program played with its home on a 64 KiB disk that is full, fills up during the run, or is read-only: every
/// writer says so once, the game plays on into the building, the exit is clean and the preferences saved before
/// stay whole. The disk is a tmpfs mounted for the test, so the test needs to run as root.
/// </summary>
public sealed partial class FullDiskTests : IDisposable
{
    static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(120);
    const string SavedPreferences = "{\"format\":1,\"ints\":{\"numberOfLaunches\":41},\"floats\":{},\"strings\":{}}";

    readonly string m_Home = Path.Combine(Path.GetTempPath(), "dwellton-disk-" + Guid.NewGuid().ToString("N"));
    readonly string? m_CannotMount;

    public FullDiskTests()
    {
        Directory.CreateDirectory(m_Home);
        m_CannotMount = Tool("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", m_Home);
    }

    public void Dispose()
    {
        if (m_CannotMount == null && Tool("umount", m_Home) != null) Tool("umount", "-l", m_Home);
        Directory.Delete(m_Home, true);
    }

    string Preferences => Path.Combine(m_Home, ".local", "share", "Dwellton", "Dwellton", "preferences.json");

    [SkippableTheory]
    [InlineData("full", 0)]               // nothing fits, not even the log's first line
    [InlineData("filling", 8 * 1024)]     // the log and the events start, then the disk fills under them
    [InlineData("read-only", 0)]
    public void The_game_plays_on_a_disk_that_takes_nothing_and_exits_cleanly(string disk, int room)
    {
        Skip.If(m_CannotMount != null, $"A small tmpfs could not be mounted ({m_CannotMount}).");
        Directory.CreateDirectory(Path.GetDirectoryName(Preferences)!);
        File.WriteAllText(Preferences, SavedPreferences);
        FillLeaving(room);
        if (disk == "read-only" && Tool("mount", "-o", "remount,ro", m_Home) is { } why) Assert.Fail($"The disk could not be made read-only: {why}");

        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var result = DesktopProgram.Run(new[] { "--frames", "400", "--press", "741,454@300-304" }, s_Timeout, new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["HOME"] = m_Home,
            ["XDG_DATA_HOME"] = "",
            ["XDG_CONFIG_HOME"] = "",
            ["XDG_CACHE_HOME"] = "",
            ["LANG"] = "C.UTF-8",
        });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Dwellton stopped: the frame limit was reached (400 frames)", result.Output);
        Assert.DoesNotContain("Unhandled exception", result.Errors);
        // Saved whole or not at all: with room for it the new file replaces the old one complete.
        if (room == 0) Assert.Equal(SavedPreferences, File.ReadAllText(Preferences));
        using (var saved = JsonDocument.Parse(File.ReadAllText(Preferences)))
            Assert.InRange(saved.RootElement.GetProperty("ints").GetProperty("numberOfLaunches").GetInt32(), 41, 42);
        if (room == 0) Assert.Single(Complaints(result.Errors), line => line.StartsWith("WARN  Preferences could not be saved to", StringComparison.Ordinal));
        // One line per writer and cause: the same complaint twice is the flood this guards against.
        var repeated = Complaints(result.Errors).GroupBy(line => line).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.True(repeated.Length == 0, "Said more than once:\n" + string.Join("\n", repeated) + "\n" + result);
        if (disk == "full")
            Assert.Contains("could not be written (No space left on device", result.Errors);
        Assert.Empty(Directory.EnumerateFiles(m_Home, "*.tmp", SearchOption.AllDirectories));
    }

    [SkippableFact]
    public void A_screenshot_the_full_disk_refuses_ends_the_run_with_its_reason_and_no_trace()
    {
        Skip.If(m_CannotMount != null, $"A small tmpfs could not be mounted ({m_CannotMount}).");
        FillLeaving(0);
        var shot = Path.Combine(m_Home, "shot.png");
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var result = DesktopProgram.Run(new[] { "--frames", "20", "--screenshot-at", $"10:{shot}", "--screenshot", shot }, s_Timeout, new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["HOME"] = m_Home,
            ["XDG_DATA_HOME"] = "",
            ["XDG_CONFIG_HOME"] = "",
            ["XDG_CACHE_HOME"] = "",
        });
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains($"ERROR Dwellton stopped: The screenshot '{shot}' could not be written: No space left on device", result.Errors);
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.False(File.Exists(shot) && new FileInfo(shot).Length > 0, "No part of a picture is left behind.");
    }

    /// <summary>The warnings and errors on stderr without their times.</summary>
    static string[] Complaints(string errors) => errors.Split('\n')
        .Select(line => TimePrefix().Replace(line.TrimEnd('\r'), ""))
        .Where(line => line.StartsWith("WARN ", StringComparison.Ordinal) || line.StartsWith("ERROR", StringComparison.Ordinal))
        .ToArray();

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d ")]
    private static partial Regex TimePrefix();

    /// <summary>Fills the disk up to <paramref name="room"/> free bytes.</summary>
    void FillLeaving(int room)
    {
        var filler = Path.Combine(m_Home, "filler");
        var block = new byte[1024];
        using (var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            try
            {
                while (true) stream.Write(block);
            }
            catch (IOException) { }
            stream.SetLength(Math.Max(0, stream.Length - room));
        }
    }

    /// <summary>Runs mount or umount; null when it worked, else what it said.</summary>
    static string? Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : errors.Trim() is { Length: > 0 } e ? e : $"exit code {process.ExitCode}";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return ex.Message;
        }
    }
}
