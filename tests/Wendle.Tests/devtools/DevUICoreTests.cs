/*
 * Checks how the debug console takes over the engine's log. Reading Console creates it and makes
 * it the log handler; messages are then queued, moved into ConsoleMessages when a frame is
 * stepped, and passed on to the handler that was installed before. Most tests therefore read
 * Console, log something, call Host.Step and compare ConsoleMessages with Forwarded. A check
 * placed before the step sees the queue, one placed after it sees the list. DevUILoadTests builds
 * its own host instead, so that the console is made at load and not by a read.
 */
using Engine;
using WendleDebug;
using static WendleDebug.DevUI;

namespace Wendle.Tests.Devtools;

public class DevUICoreTests : ConsoleTest
{
    [Fact]
    public void Lines_logged_on_worker_threads_reach_the_console_only_at_the_next_layout_pass_and_the_cap_keeps_the_newest()
    {
        var console = Console;
        // Four workers log 25 lines each, 100 in all, so a cap of 50 forces the older half out of
        // the queue before any frame runs.
        console.MaxConsoleMessages = 50;
        int before = console.ConsoleMessages.Count;

        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 25; i++) Log.Info($"w{w} line {i}");
        })).ToArray();
        foreach (var t in workers) t.Start();
        // Joining guarantees that all 100 lines are queued before the counts are read. No frame
        // has run yet, so the visible list is unchanged while the queue is already cut to the cap.
        foreach (var t in workers) t.Join();

        Assert.Equal(before, console.ConsoleMessages.Count);
        Assert.Equal(50, console.LogHandlerMessages.Count);

        Host.Step();
        Assert.Empty(console.LogHandlerMessages);
        var texts = Texts(console.ConsoleMessages);
        Assert.Equal(50, texts.Length);
        // The handler sees lines in the order they were queued: the console kept the newest 50 of them, in order.
        var all = Forwarded.Texts.Where(t => t.StartsWith('w')).ToArray();
        // Which worker wrote the last 50 lines varies from run to run, so the expected texts come
        // from the handler's record (indexes 50 to 99 of 100) and not from fixed strings.
        Assert.Equal(all[^50..], texts);
        // Every line still reached the handler the console replaced.
        Assert.Equal(100, Forwarded.Texts.Count(t => t.StartsWith('w')));
    }

    [Fact]
    public void A_worker_line_carries_the_engine_time_of_the_main_thread()
    {
        var console = Console;
        // Thirty frames of 1/60 s move the engine clock to about half a second, so a line stamped
        // with zero would fall outside the 0.05 s window below.
        Host.Step(30);
        float mainTime = Clock.Time;
        var t = new Thread(() => Log.Warning("from a worker"));
        t.Start();
        t.Join();
        Host.Step();
        var m = console.ConsoleMessages.Last(x => x.Message == "from a worker");
        Assert.InRange(m.Time, mainTime - 0.05f, mainTime + 0.05f);
        Assert.Equal(LogType.Warning, m.LogType);
    }

    public static TheoryData<string, LogType, string> EngineLevels => new()
    {
        { "info", LogType.Log, "  padded text \n" },
        { "warning", LogType.Warning, "careful" },
        { "error", LogType.Error, "broken" },
    };

    [Theory]
    [MemberData(nameof(EngineLevels))]
    public void Engine_levels_map_to_log_types_the_text_is_trimmed_and_the_message_is_forwarded_unchanged(string level, LogType expected, string text)
    {
        var console = Console;
        var context = new SceneObject("ctx");
        // Cleared once the console exists, so that Assert.Single below counts only the message
        // logged here.
        Forwarded.Messages.Clear();
        switch (level)
        {
            case "info": Log.Info(text, context); break;
            case "warning": Log.Warning(text, context); break;
            default: Log.Error(text, context); break;
        }
        Host.Step();
        var m = console.ConsoleMessages.Last();
        Assert.Equal(expected, m.LogType);
        Assert.Equal(text.Trim(), m.Message);
        Assert.Same(context, m.Context);
        Assert.False(m.ForceToast);
        var forwarded = Assert.Single(Forwarded.Messages);
        Assert.Equal(text, forwarded.Text);
        Assert.Same(context, forwarded.Context);
    }

    [Fact]
    public void An_exception_is_recorded_as_its_full_text_with_the_stack_and_forwarded_as_the_same_exception()
    {
        var console = Console;
        Exception caught;
        // The exception is thrown, not just constructed, because .NET fills in the stack trace on
        // the throw. That trace is what puts this method's name into the recorded text.
        try { throw new InvalidOperationException("bad state"); }
        catch (Exception ex) { caught = ex; }
        Log.Exception(caught);
        Host.Step();
        var m = console.ConsoleMessages.Last();
        Assert.Equal(LogType.Exception, m.LogType);
        Assert.Equal(caught.ToString(), m.Message);
        Assert.Contains(nameof(An_exception_is_recorded_as_its_full_text_with_the_stack_and_forwarded_as_the_same_exception), m.Message);
        Assert.Same(caught, Forwarded.Messages.Last().Exception);
    }

    [Fact]
    public void A_record_never_keeps_its_context_alive_and_a_destroyed_context_reads_as_none()
    {
        var console = Console;
        var context = new SceneObject("short-lived");
        Log.Info("about it", context);
        Host.Step();
        // The record was stored while the object was alive. It stays in the list after the
        // destruction, and only its Context turns to null.
        EngineObject.Destroy(context);
        Host.Step();
        Assert.Null(console.ConsoleMessages.Last(m => m.Message == "about it").Context);
    }

    [Fact]
    public void Assert_arrives_through_LogFormat_and_a_broken_format_still_records_the_text()
    {
        var console = Console;
        console.LogFormat(LogType.Assert, null, "expected {0}", 3);
        // The unclosed "{1" makes the format unparsable, so the raw format is recorded and the
        // argument "x" is not inserted.
        console.LogFormat(LogType.Log, null, "a {0} and {1", "x");
        Host.Step();
        var last = console.ConsoleMessages.TakeLast(2).ToArray();
        Assert.Equal((LogType.Assert, "expected 3"), (last[0].LogType, last[0].Message));
        Assert.Equal("a {0} and {1", last[1].Message);
        // Index ^2 is the assert, since the broken format was forwarded after it. The handler gets
        // an assert at level Error, while the console's record keeps LogType.Assert.
        Assert.Equal(LogLevel.Error, Forwarded.Messages[^2].Level);
    }

    [Theory]
    [InlineData("{}", "{{ }}", "an empty object gets a blank, then both braces double")]
    [InlineData("{\"a\":{}}", "{{\"a\":{{ }}}}", "nested empty object")]
    [InlineData("{\"k\":\"v\"}", "{{\"k\":\"v\"}}", "every other brace doubles")]
    [InlineData("[1,2]", "[1,2]", "no braces, no change")]
    public void LogJson_escapes_braces_so_the_json_survives_formatting(string json, string escaped, string reason)
    {
        Assert.Equal(escaped, EscapeJson(json));
        var console = Console;
        console.LogJson(LogType.Log, null, "reply {0}", json);
        Host.Step();
        // The record holds the escaped text with its doubled braces: for {} it reads "reply {{
        // }}".
        Assert.True(console.ConsoleMessages.Last().Message == "reply " + escaped, reason);
    }

    [Fact]
    public void Destroying_the_console_gives_the_log_back_and_the_next_read_makes_a_new_one()
    {
        var first = Console;
        Assert.Same(first, Log.Handler);
        Assert.Same(Forwarded, first.PreviousLogHandler);
        Assert.Equal("DevUI", first.SceneObject.Name);
        EngineObject.Destroy(first.SceneObject);
        Host.Step();
        // DevUI.Current only looks and may be null, whereas Console makes a new instance, so this
        // check has to come before the next read of Console.
        Assert.Null(DevUI.Current);
        Assert.Same(Forwarded, Log.Handler);
        var second = Console;
        Assert.NotSame(first, second);
        Assert.Same(second, DevUI.Current);
    }

    [Fact]
    public void Reading_the_console_while_quitting_still_makes_one()
    {
        Host.Step();
        Host.Shutdown();
        Assert.NotNull(Console);
    }
}

/// <summary>
/// Does without ConsoleTest, whose host leaves the console to be made by the first read; here the
/// host must create it from the initializers of the DevUI assembly.
/// </summary>
public sealed class DevUILoadTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the path as it was before
    /// the constructor replaces it.
    /// </summary>
    readonly string m_SavedDataPath = Application.PersistentDataPath;
    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "devui-load-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost m_Host;

    public DevUILoadTests()
    {
        Application.PersistentDataPath = m_Folder;
        m_Host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = new[] { typeof(DevUI).Assembly } });
    }

    [Fact]
    public void The_console_is_made_at_load_by_its_initialiser_and_kept_across_scenes()
    {
        m_Host.Start(null);
        Assert.NotNull(DevUI.Current);
        Assert.Equal("KeepAcrossScenes", DevUI.Current!.SceneObject.Scene.Name);
        Assert.Equal(new[] { "Settings", "External", "Console" }, DevUI.Current.Pages.Select(p => p.Name));
        Assert.Equal(3, DevUI.Current.FirstRemovablePageIndex);
        Assert.Same(DevUI.Current, Log.Handler);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Application.PersistentDataPath = m_SavedDataPath;
        // The constructor only names the folder and does not create it. If it was never made, the
        // delete throws DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(m_Folder, true); }
        catch (IOException) { }
    }
}
