using System.Runtime.CompilerServices;
using Trace = System.Diagnostics.StackTrace;

namespace Engine;

/// <summary>One log message as handlers and listeners see it.</summary>
public readonly record struct LogMessage(
    LogLevel Level,
    string Text,
    string StackTrace,
    EngineObject? Context,
    Exception? Exception,
    DateTime TimeUtc,
    int ThreadId)
{
    // A warning's trace is kept as taken and turned into text only when someone reads it; most never are.
    readonly Trace? m_Trace;

    /// <summary>A message whose trace is formatted on first read of <see cref="StackTrace"/>.</summary>
    public LogMessage(LogLevel level, string text, Trace trace, EngineObject? context, Exception? exception, DateTime timeUtc, int threadId)
        : this(level, text, "", context, exception, timeUtc, threadId) => m_Trace = trace;

    /// <summary>
    /// A message of this moment and thread. A warning or worse carries the trace from the caller's caller on
    /// (<paramref name="skipFrames"/> more left out), without source lines: those come from the program's symbol
    /// files, whose first read costs tens of milliseconds, and every warning carries a trace.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LogMessage Now(LogLevel level, string text, EngineObject? context, int skipFrames = 0)
        => level >= LogLevel.Warning
            ? new LogMessage(level, text, new Trace(1 + skipFrames, false), context, null, DateTime.UtcNow, Environment.CurrentManagedThreadId)
            : new LogMessage(level, text, "", context, null, DateTime.UtcNow, Environment.CurrentManagedThreadId);

    public string StackTrace
    {
        get => m_Trace?.ToString() ?? field;
        init
        {
            field = value;
            m_Trace = null;
        }
    } = StackTrace;
}
