/*
 * Exercises the crash reporter's ways of dealing with an error: a record file left by the last run
 * is sent at start, an error on another thread is written to that file, and one on the main thread
 * or an exception in the log becomes an analytics event. The tests call StartReporter before they
 * cause an error, but the record test puts its file in place before that call. Results are read
 * back from the record file, the analytics event file and the log.
 */
using System.Text.Json.Nodes;
using Engine;
using WendleBiz;
using NativeAnalytics = Wendle.Native.Analytics;

namespace Wendle.Business.Tests.Business;

/// <summary>The crash reporter: the record of the last run, errors on and off the main thread, the log types that count.</summary>
public sealed class CrashReporterTests : BusinessTest
{
    public CrashReporterTests() => Begin();

    string RecordPath => Path.Combine(DataFolder, AbstractAnalyticsCrashReporter.RecordFileName);

    static string[] Tracked(string name) => File.Exists(NativeAnalytics.EventFilePath)
        ? File.ReadAllLines(NativeAnalytics.EventFilePath).Where(l => (string?)JsonNode.Parse(l)!["event"] == name).ToArray()
        : Array.Empty<string>();

    /// <summary>The first event configures analytics, which starts the reporter.</summary>
    void StartReporter()
    {
        Facade.TrackEvent("Hello");
        Assert.True(AnalyticsCrashReporter.IsInitialized);
        Facade.ArchiveEvents();
    }

    [Theory]
    [InlineData("""{"type":"NullReferenceException","message":"boom","stackTrace":"at A.B()"}""", true, "a record we wrote")]
    [InlineData("""{"type":"NullReferenceException","message":"boom"}""", false, "a key is missing")]
    [InlineData("""{"type":""", false, "cut off")]
    [InlineData("", false, "empty")]
    public void The_last_record_is_sent_once_and_always_deleted(string record, bool sent, string why)
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(RecordPath, record);
        StartReporter();
        // Deletion holds for unusable records as well, so a broken one is not met again on the
        // next start.
        Assert.False(File.Exists(RecordPath), why);
        var crashes = Tracked(AbstractAnalyticsCrashReporter.CrashEvent);
        // A usable record gives one crash event; one that is cut off, empty or lacks stackTrace
        // gives none and logs a single exception instead.
        Assert.True(crashes.Length == (sent ? 1 : 0), why);
        if (sent)
        {
            var props = JsonNode.Parse(crashes[0])!["properties"]!;
            Assert.Equal("NullReferenceException", (string?)props["Exception Type"]);
            Assert.Equal("boom", (string?)props["Exception Message"]);
            Assert.Equal("at A.B()", (string?)props["Exception StackTrace"]);
        }
        else Assert.Single(Logged, m => m.Level == LogLevel.Exception);
    }

    [Fact]
    public void An_error_on_another_thread_only_writes_the_record()
    {
        StartReporter();
        var reporter = (AnalyticsCrashReporterAndroidPlatform)AnalyticsCrashReporter.CrashReporter!;
        Exception error;
        // Thrown and caught so that the exception carries a stack trace.
        try { throw new InvalidOperationException("worker \"failed\""); }
        catch (InvalidOperationException ex) { error = ex; }
        // Runs HandleUnhandled on a thread whose id differs from that of the thread that started
        // the reporter; Join makes sure the call has ended before the record is read.
        var worker = new Thread(() => reporter.HandleUnhandled(error, Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();

        var text = File.ReadAllText(RecordPath);
        Assert.StartsWith("""{"type":"InvalidOperationException","message":"worker \u0022failed\u0022","stackTrace":""", text);
        Assert.Equal(new[] { "type", "message", "stackTrace" }, JsonNode.Parse(text)!.AsObject().Select(p => p.Key));
        Assert.Empty(Tracked(AbstractAnalyticsCrashReporter.CrashEvent));
        Assert.False(File.Exists(RecordPath + ".tmp"));
    }

    [Fact]
    public void An_error_on_the_main_thread_is_tracked_and_flushed_at_once()
    {
        StartReporter();
        var reporter = (AnalyticsCrashReporterAndroidPlatform)AnalyticsCrashReporter.CrashReporter!;
        reporter.HandleUnhandled(new FormatException("bad"), Environment.CurrentManagedThreadId);
        // No ArchiveEvents call comes between, so the event must already be in the file when
        // HandleUnhandled returns.
        Assert.Single(Tracked(AbstractAnalyticsCrashReporter.CrashEvent));
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith("[AnalyticsCrashReporter] - Unhandled crash exception occured.\nName: FormatException\nMessage: bad\nStackTrace: ", StringComparison.Ordinal));
        Assert.False(File.Exists(RecordPath));
    }

    [Fact]
    public void Only_exception_log_lines_are_reported()
    {
        StartReporter();
        Log.Warning("just a warning");
        Log.Error("just an error");
        Log.Exception(new ArgumentException("logged"));
        var reported = Tracked(AbstractAnalyticsCrashReporter.UnhandledExceptionEvent);
        var props = JsonNode.Parse(Assert.Single(reported))!["properties"]!;
        // For a log line, Exception Message holds the log type and Exception Type holds the logged
        // text, unlike the crash event sent from a record, where they hold the exception's message
        // and class name.
        Assert.Equal("Exception", (string?)props["Exception Message"]);
        Assert.Contains("logged", (string?)props["Exception Type"]);
    }
}
