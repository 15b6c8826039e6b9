using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The engine log. Safe to call from any thread; the handler is called under a lock.</summary>
public static class Log
{
    static readonly object s_Lock = new();
    static DefaultLogHandler s_Default = new();
    static ILogHandler s_Handler = s_Default;

    public static DefaultLogHandler DefaultHandler => s_Default;

    /// <summary>Where messages go; setting null restores the default handler.</summary>
    public static ILogHandler Handler
    {
        get => s_Handler;
        set { lock (s_Lock) s_Handler = value ?? DefaultHandler; }
    }

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageLogged;

    public static bool Enabled { get; set; } = true;

    public static void Info(object? message, EngineObject? context = null) => Write(LogLevel.Info, message, context, null);
    public static void Warning(object? message, EngineObject? context = null) => Write(LogLevel.Warning, message, context, null);
    public static void Error(object? message, EngineObject? context = null) => Write(LogLevel.Error, message, context, null);
    public static void Exception(Exception exception, EngineObject? context = null) => Write(LogLevel.Exception, null, context, exception);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Write(LogLevel level, object? message, EngineObject? context, Exception? exception)
    {
        if (!Enabled) return;
        string text = exception != null ? $"{exception.GetType().Name}: {exception.Message}" : message?.ToString() ?? "Null";
        // Write's own frame is left out of the trace.
        var m = exception == null
            ? LogMessage.Now(level, text, context, skipFrames: 1)
            : new LogMessage(level, text, exception.StackTrace ?? "", context, exception, DateTime.UtcNow, Environment.CurrentManagedThreadId);
        lock (s_Lock)
        {
            try { s_Handler.Handle(m); }
            catch (System.Exception ex) { Console.Error.WriteLine($"Log handler failed: {ex.Message}"); }
        }
        try { MessageLogged?.Invoke(m); }
        catch (System.Exception ex) { Console.Error.WriteLine($"Log listener failed: {ex.Message}"); }
    }

    /// <summary>
    /// At most <paramref name="maxChars"/> characters of text from outside (a reply, a file), marked when cut, so
    /// a log line never carries a whole remote body.
    /// </summary>
    public static string Excerpt(string? text, int maxChars = 200)
    {
        if (text == null) return "";
        if (text.Length <= maxChars) return text;
        int cut = maxChars;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return $"{text[..cut]}… ({text.Length} characters)";
    }

    internal static void Reset()
    {
        lock (s_Lock)
        {
            s_Default.Dispose();
            s_Default = new DefaultLogHandler();
            s_Handler = s_Default;
            MessageLogged = null;
            Enabled = true;
        }
    }
}
