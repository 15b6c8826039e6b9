/*
 * Gives each localization test a started headless host on folders of its own and removes them
 * afterwards. Content only collects assets, so a test declares them and calls Write before its
 * first load.
 */
using Engine;

namespace Wendle.Localization.Tests;

/// <summary>A headless world with its own content and data folders and captured log lines, disposed after each test.</summary>
public abstract class LocalizationTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();
    protected readonly string TempDir;
    protected readonly TestContent Content = new();

    protected LocalizationTest()
    {
        Host = new HeadlessHost();
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
        TempDir = Path.Combine(Path.GetTempPath(), "wendle-localization-tests", Guid.NewGuid().ToString("N"));
        // The paths are set once the host exists but before Start, so whatever starts already sees
        // this test's folders.
        Application.StreamingAssetsPath = Path.Combine(TempDir, "content");
        Application.PersistentDataPath = Path.Combine(TempDir, "data");
        Directory.CreateDirectory(Application.StreamingAssetsPath);
        Host.Start(null);
    }

    protected string[] Lines(LogLevel level)
    {
        lock (Logged) return Logged.Where(m => m.Level == level).Select(m => m.Text).ToArray();
    }

    protected string[] Warnings => Lines(LogLevel.Warning);

    protected string[] ErrorLines => Lines(LogLevel.Error);

    protected void ClearLog()
    {
        lock (Logged) Logged.Clear();
    }

    public virtual void Dispose()
    {
        // The host is disposed before its folders are deleted, and an IOException from the delete
        // does not fail the test.
        Host.Dispose();
        try { Directory.Delete(TempDir, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
