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
                // Unbuffered below the writer: a line that cannot be written fails at once, not in a later flush.
                m_File = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), new UTF8Encoding(false)) { AutoFlush = true };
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
        // Messages may quote outside text; escaped line breaks and control characters keep it from starting a line
        // that looks like the log's own or from steering the terminal.
        sb.Append(' ');
        AppendEscaped(sb, m.Text);
        if (m.Context is { } ctx)
        {
            sb.Append(" [");
            AppendEscaped(sb, SafeName(ctx));
            sb.Append(']');
        }
        if (m.Exception != null) AppendEscaped(sb.Append('\n'), m.Exception.ToString(), keepLineBreaks: true);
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

    // Line breaks and every other control character (an escape sequence can recolour or rewrite a terminal line)
    // are written as escapes; a tab stays a tab, and an exception's report keeps its lines.
    static void AppendEscaped(StringBuilder sb, string? text, bool keepLineBreaks = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c) || (keepLineBreaks && c is '\n' or '\r')) continue;
            sb.Append(text, start, i - start);
            switch (c)
            {
                case '\r': sb.Append("\\r"); break;
                case '\n': sb.Append("\\n"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
            start = i + 1;
        }
        sb.Append(text, start, text.Length - start);
    }

    static bool NeedsEscape(char c) => c < ' ' ? c != '\t' : c is >= '\u007F' and <= '\u009F';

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
            if (m_File == null) return;
            try { m_File.WriteLine(line); }
            catch (Exception ex) when (FileWrites.IsExpected(ex)) { StopFile(ex); }
        }
    }

    /// <summary>
    /// A full or read-only disk ends the file, said once on the console; the game and its console log go on. The
    /// writer is dropped without the flush its dispose would try, which would only fail the same way.
    /// </summary>
    void StopFile(Exception ex)
    {
        var file = m_File;
        m_File = null;
        Console.Error.WriteLine($"The log file '{FilePath}' could not be written ({ex.Message}); the log goes on only on the console.");
        try { file?.BaseStream.Dispose(); }
        catch (Exception again) when (FileWrites.IsExpected(again)) { }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            if (m_File == null) return;
            try { m_File.Dispose(); }
            catch (Exception ex) when (FileWrites.IsExpected(ex)) { StopFile(ex); }
            m_File = null;
        }
    }
}
