using System.Collections;
using Engine;

namespace Dwellton.Content.Tests;

/// <summary>
/// The messages logged at or above a level from now on, less those a test expects. Made after the host, whose
/// start clears the log's listeners.
/// </summary>
public sealed class LogWatch : IEnumerable<LogMessage>
{
    readonly List<LogMessage> m_Kept = new();
    readonly LogLevel m_Level;
    readonly Func<LogMessage, bool>? m_Expected;

    public LogWatch(LogLevel level, Func<LogMessage, bool>? expected = null)
    {
        m_Level = level;
        m_Expected = expected;
        Log.MessageLogged += Keep;
    }

    void Keep(LogMessage m)
    {
        if (m.Level >= m_Level && m_Expected?.Invoke(m) != true) lock (m_Kept) m_Kept.Add(m);
    }

    public void AssertNone()
    {
        lock (m_Kept) Assert.Empty(m_Kept.Select(m => m.Text));
    }

    public IEnumerator<LogMessage> GetEnumerator()
    {
        lock (m_Kept) return m_Kept.ToList().GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
