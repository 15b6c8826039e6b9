/*
 * Checks the text the log produces and the file it writes. One test drives DefaultLogHandler
 * against real files in a temporary folder, while the rest call the static Format or Log.Excerpt
 * and compare strings. Message stamps its records with the current time, so tests built on it
 * compare only the part of the line after the time; the test of the time itself passes a fixed
 * one.
 */
using Engine;

namespace Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name. Nothing
    /// here creates the folder: OpenFile has to, and Dispose checks that it exists because the
    /// formatting tests never make it.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "dwellton-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Dir)) Directory.Delete(m_Dir, true);
    }

    static string Read(string path)
    {
        // The handler still has the file open for writing, so the share mode must allow ReadWrite
        // or this open would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    static LogMessage Message(LogLevel level, string text) => new(level, text, "", null, null, DateTime.UtcNow, 1);

    [Fact]
    public void Each_start_keeps_the_previous_run_s_log_and_every_line_is_on_disk_at_once()
    {
        var path = Path.Combine(m_Dir, "Player.log");
        var prev = Path.Combine(m_Dir, "Player-prev.log");
        for (int run = 1; run <= 3; run++)
        {
            // Disposed at the end of each pass, which closes the file before the next pass opens
            // the same path as a new run.
            using var handler = new DefaultLogHandler { WriteToConsole = false };
            handler.OpenFile(path);
            handler.Handle(Message(LogLevel.Info, $"run {run} started"));
            handler.Handle(Message(LogLevel.Error, $"run {run} failed"));
            // Read while the file is still open, as after a crash.
            Assert.Contains($"run {run} failed", Read(path));
            if (run > 1) Assert.Contains($"run {run - 1} failed", Read(prev));
            else Assert.False(File.Exists(prev));
        }
        // Only one older run is kept: after the third start the previous file holds run 2, and run
        // 1 is gone.
        Assert.DoesNotContain("run 1", Read(prev));
    }

    [Theory]
    // Remote text that would forge a line of the log's own format stays on its line.
    [InlineData("lookup failed: data = x\n12:00:00.000 ERROR forged", "lookup failed: data = x\\n12:00:00.000 ERROR forged")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("plain", "plain")]
    // Terminal escape sequences (ESC, and the one-byte CSI) cannot recolour or clear the line they are shown on.
    [InlineData("note: \u001b[2K\u001b[31mred", "note: \\u001B[2K\\u001B[31mred")]
    [InlineData("a\u009b2Kb\u0007\u007f", "a\\u009B2Kb\\u0007\\u007F")]
    [InlineData("tab\tstays", "tab\tstays")]
    public void Line_breaks_and_control_characters_inside_a_message_are_escaped(string text, string written)
    {
        var line = DefaultLogHandler.Format(Message(LogLevel.Warning, text));
        Assert.EndsWith("WARN  " + written, line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(9, 5, 7, 4)]
    [InlineData(12, 30, 45, 60)]
    [InlineData(23, 59, 59, 999)]
    public void A_line_starts_with_the_time_of_day_to_the_millisecond(int hour, int minute, int second, int millisecond)
    {
        // 9999 ticks is one short of a millisecond, so the fraction must be cut off, not rounded:
        // 23:59:59.999 would otherwise roll over to midnight.
        var time = new DateTime(2026, 3, 1, hour, minute, second, millisecond, DateTimeKind.Utc).AddTicks(9999);
        var line = DefaultLogHandler.Format(new LogMessage(LogLevel.Info, "x", "", null, null, time, 1));
        Assert.Equal(time.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " INFO  x", line);
    }

    [Fact]
    public void An_exception_keeps_its_lines_after_the_escaped_message()
    {
        Exception thrown;
        // Thrown and caught, not just constructed, because an exception has no stack trace until
        // it is thrown.
        try { throw new InvalidOperationException("bad\nthing\u001b[2J"); }
        catch (InvalidOperationException ex) { thrown = ex; }
        var m = new LogMessage(LogLevel.Exception, "InvalidOperationException: bad\nthing", "", null, thrown, DateTime.UtcNow, 1);
        var text = DefaultLogHandler.Format(m);
        Assert.DoesNotContain('\u001b', text);
        var lines = text.Split('\n');
        Assert.EndsWith("EXCEP InvalidOperationException: bad\\nthing", lines[0]);
        Assert.Contains(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(10, "short", "short")]
    [InlineData(5, "0123456789", "01234… (10 characters)")]
    [InlineData(0, "abc", "… (3 characters)")]
    public void Remote_text_is_logged_as_a_bounded_excerpt(int max, string text, string expected)
        => Assert.Equal(expected, Log.Excerpt(text, max));
}
