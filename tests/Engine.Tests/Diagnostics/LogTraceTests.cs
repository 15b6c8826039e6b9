/*
 * Checks which stack trace a logged message carries. The constructor subscribes Keep to the static
 * Log.MessageLogged and Dispose removes it, so each test collects messages only while it runs.
 * Tests log through LogFromHere and then read the result with Only, which fails unless exactly one
 * message was kept.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.Diagnostics;

public sealed class LogTraceTests : IDisposable
{
    readonly List<LogMessage> m_Logged = new();
    readonly string m_Tag = Guid.NewGuid().ToString("N");

    public LogTraceTests() => Log.MessageLogged += Keep;

    public void Dispose() => Log.MessageLogged -= Keep;

    void Keep(LogMessage m)
    {
        // The event is shared by the whole process, so messages from tests running in parallel
        // arrive here too, perhaps on other threads. The unique tag picks out this test's own, and
        // the lock guards the list.
        if (m.Text.Contains(m_Tag, StringComparison.Ordinal)) lock (m_Logged) m_Logged.Add(m);
    }

    LogMessage Only() { lock (m_Logged) return Assert.Single(m_Logged); }

    /// <summary>
    /// Inlining would remove this method's frame from the trace, and the test looks for it by name.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void LogFromHere(LogLevel level)
    {
        if (level == LogLevel.Info) Log.Info(m_Tag);
        else if (level == LogLevel.Warning) Log.Warning(m_Tag);
        else Log.Error(m_Tag);
    }

    [Theory]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void Warnings_and_errors_carry_the_caller_s_trace_without_the_log_s_own_workings(LogLevel level)
    {
        LogFromHere(level);
        string trace = Only().StackTrace;
        var lines = trace.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.Contains($"{nameof(LogTraceTests)}.{nameof(LogFromHere)}", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(nameof(Warnings_and_errors_carry_the_caller_s_trace_without_the_log_s_own_workings), StringComparison.Ordinal));
        Assert.DoesNotContain("Engine.Log.Write", trace, StringComparison.Ordinal);
        Assert.DoesNotContain("get_StackTrace", trace, StringComparison.Ordinal);
        // The same text each time it is read.
        Assert.Equal(trace, Only().StackTrace);
    }

    [Fact]
    public void Info_carries_no_trace_and_an_exception_carries_its_own()
    {
        LogFromHere(LogLevel.Info);
        Assert.Equal("", Only().StackTrace);

        // The info message has to go first, or Only would find two.
        lock (m_Logged) m_Logged.Clear();
        Exception thrown;
        try { throw new InvalidOperationException(m_Tag); }
        catch (InvalidOperationException ex) { thrown = ex; }
        Log.Exception(thrown);
        var m = Only();
        Assert.Equal(thrown.StackTrace, m.StackTrace);
        Assert.Contains(nameof(Info_carries_no_trace_and_an_exception_carries_its_own), m.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void A_trace_set_afterwards_replaces_the_one_taken()
    {
        LogFromHere(LogLevel.Warning);
        var replaced = Only() with { StackTrace = "at A.B()" };
        Assert.Equal("at A.B()", replaced.StackTrace);
    }
}
