namespace Engine;

/// <summary>One log message as handlers and listeners see it.</summary>
public readonly record struct LogMessage(
    LogLevel Level,
    string Text,
    string StackTrace,
    EngineObject? Context,
    Exception? Exception,
    DateTime TimeUtc,
    int ThreadId);
