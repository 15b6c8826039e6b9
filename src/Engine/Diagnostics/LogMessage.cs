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
