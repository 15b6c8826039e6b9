/*
 * Gives a test a running headless engine whose files live in a fresh temporary folder. The
 * constructor creates the host, begins capturing log messages, points the content, data and cache
 * paths into the folder, and only then starts the host. Tests next declare maps and assets through
 * the helpers, and move time on with Host.Step or StepUntil. Dispose clears the built-in content,
 * shuts the host down and deletes the folder.
 */
using Engine;
using WendleCore.AssetBundles;
using WendleCore.Resources;
using WendleCore.Scenes;
using WendleCore.Submodules;

namespace Wendle.Runtime.Tests;

/// <summary>A headless world with its own content and cache folders, built-in resources and captured log lines.</summary>
public abstract class RuntimeTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();
    protected readonly string TempDir;

    protected RuntimeTest()
    {
        Host = new HeadlessHost();
        // The list is locked here and in the readers, so a message logged on another thread cannot
        // disturb a read.
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
        TempDir = Path.Combine(Path.GetTempPath(), "wendle-runtime-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempDir);
        Application.StreamingAssetsPath = Path.Combine(TempDir, "content");
        Directory.CreateDirectory(Application.StreamingAssetsPath);
        Application.PersistentDataPath = Path.Combine(TempDir, "data");
        BundleCache.Root = Path.Combine(TempDir, "cache");
        Host.Start(null);
    }

    protected string[] Lines(LogLevel level)
    {
        lock (Logged) return Logged.Where(m => m.Level == level).Select(m => m.Text).ToArray();
    }

    protected string[] ErrorLines()
    {
        lock (Logged) return Logged.Where(m => m.Level >= LogLevel.Error).Select(m => m.Text).ToArray();
    }

    protected void ClearLog()
    {
        lock (Logged) Logged.Clear();
    }

    protected static void AddBuiltIn(string path, EngineObject asset) => TestContent.AddBuiltIn(path, asset);

    /// <summary>
    /// Maps are stored as built-in assets under a fixed name, so a second call replaces the earlier
    /// map.
    /// </summary>
    protected static void UseResourceMap(params ResourceMapValue[] values) => AddBuiltIn(ResourceMap.ResourceName, new ResourceMap(values));

    protected static void UseSceneMap(params SceneMapValue[] values) => AddBuiltIn(SceneMap.ResourceName, new SceneMap(values));

    protected static void UseSubmoduleMap(params SubmoduleMapElement[] elements) => AddBuiltIn(SubmoduleMap.ResourceName, new SubmoduleMap(elements));

    protected static void UseBundleMap(params AssetBundleMetadata[] entries)
        => TestContent.AddText("AssetBundleMap", new AssetBundleMap(entries.ToList()).ToJsonString());

    protected static void UseBundleMapText(string text) => TestContent.AddText("AssetBundleMap", text);

    /// <summary>Steps frames until the condition holds, sleeping a little each frame so replies from other threads can land.</summary>
    protected bool StepUntil(Func<bool> condition, double maxRealSeconds = 10)
    {
        // The limit is real time, not frames, because replies from other threads do not follow the
        // engine clock.
        var until = DateTime.UtcNow.AddSeconds(maxRealSeconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        // One last check counts a condition that became true during the final step.
        return condition();
    }

    public virtual void Dispose()
    {
        // The built-in table is static, so assets left in it would be written again by the next
        // test.
        TestContent.Clear();
        Host.Dispose();
        try { Directory.Delete(TempDir, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
