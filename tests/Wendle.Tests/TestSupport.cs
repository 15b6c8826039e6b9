/*
 * Gives derived test classes a headless host and a growing list of log messages, which two helpers
 * filter by level.
 */
using Engine;

namespace Wendle.Tests;

/// <summary>A headless world plus captured log messages, disposed after each test.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();

    protected WorldTest()
    {
        Host = new HeadlessHost();
        // The lock keeps concurrent additions from damaging the list.
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
    }

    /// <summary>
    /// Evaluated on enumeration, so it includes messages logged since.
    /// </summary>
    protected IEnumerable<LogMessage> Errors => Logged.Where(m => m.Level >= LogLevel.Error);

    protected IEnumerable<string> Messages(LogLevel level) => Logged.Where(m => m.Level == level).Select(m => m.Text);

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
