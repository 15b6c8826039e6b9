using System.Text;

namespace Engine;

/// <summary>Writes to the console and, once a file is set, to a log file.</summary>
public sealed class DefaultLogHandler : ILogHandler, IDisposable
{
    readonly object m_Lock = new();
    StreamWriter? m_File;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>The log file; null writes none. Every line is written through at once, so a crash keeps what came before it.</summary>
    public string? FilePath { get; private set; }

    /// <summary>"Player.log" keeps the previous run's log as "Player-prev.log".</summary>
    public static string PreviousPath(string path)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-prev" + Path.GetExtension(path));

    public void OpenFile(string path)
    {
        lock (m_Lock)
        {
            m_File?.Dispose();
            m_File = null;
            FilePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // The last run's log is the evidence when it crashed; keep it beside the new one.
                if (File.Exists(path)) File.Move(path, PreviousPath(path), overwrite: true);
                m_File = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Log file '{path}' could not be opened: {ex.Message}");
            }
        }
    }

    public static string Format(in LogMessage m)
    {
        var sb = new StringBuilder();
        AppendTime(sb, m.TimeUtc);
        sb.Append(' ');
        sb.Append(m.Level switch { LogLevel.Info => "INFO ", LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "EXCEP" });
        // Messages may quote outside text; escaped line breaks keep it from starting a line that looks like the log's own.
        sb.Append(' ');
        AppendEscaped(sb, m.Text);
        if (m.Context is { } ctx)
        {
            sb.Append(" [");
            AppendEscaped(sb, SafeName(ctx));
            sb.Append(']');
        }
        if (m.Exception != null) sb.Append('\n').Append(m.Exception);
        return sb.ToString();
    }

    // "HH:mm:ss.fff" digit by digit: the first custom date format of a process costs milliseconds of set-up, and
    // the first log line comes while the game starts.
    static void AppendTime(StringBuilder sb, DateTime time)
    {
        AppendDigits(sb, time.Hour, 2).Append(':');
        AppendDigits(sb, time.Minute, 2).Append(':');
        AppendDigits(sb, time.Second, 2).Append('.');
        AppendDigits(sb, time.Millisecond, 3);
    }

    static StringBuilder AppendDigits(StringBuilder sb, int value, int digits)
    {
        for (int unit = digits == 3 ? 100 : 10; unit > 0; unit /= 10) sb.Append((char)('0' + value / unit % 10));
        return sb;
    }

    static void AppendEscaped(StringBuilder sb, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            sb.Append(text);
            return;
        }
        foreach (char c in text)
            sb.Append(c switch { '\r' => "\\r", '\n' => "\\n", _ => c.ToString() });
    }

    static string SafeName(EngineObject o)
    {
        try { return o.Name; }
        catch { return o.GetType().Name; }
    }

    public void Handle(in LogMessage message)
    {
        var line = Format(message);
        lock (m_Lock)
        {
            if (WriteToConsole)
            {
                if (message.Level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            try { m_File?.WriteLine(line); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_File?.Dispose();
            m_File = null;
        }
    }
}
