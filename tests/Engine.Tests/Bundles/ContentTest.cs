using Engine;

namespace Engine.Tests.Bundles;

/// <summary>A world whose content and persistent-data folders are a fresh temporary folder, restored afterwards.</summary>
public abstract class ContentTest : WorldTest
{
    readonly string m_OldStreaming = Application.StreamingAssetsPath;
    readonly string m_OldPersistent = Application.PersistentDataPath;

    protected ContentTest()
    {
        Temp = Path.Combine(Path.GetTempPath(), "dwellton-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Temp);
        Application.StreamingAssetsPath = Path.Combine(Temp, "content");
        Application.PersistentDataPath = Path.Combine(Temp, "data");
    }

    protected string Temp { get; }

    protected string ResourcesFolder => Path.Combine(Application.StreamingAssetsPath, BuiltInResources.FolderName);

    /// <summary>Steps frames until the operation is done; file reads run on worker threads, so this waits in real time too.</summary>
    protected void StepUntilDone(AsyncOperation op, int timeoutMs = 10000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!op.IsDone)
        {
            Assert.True(clock.ElapsedMilliseconds < timeoutMs, "The operation did not finish in time.");
            Host.Step();
            if (!op.IsDone) Thread.Sleep(1);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Application.StreamingAssetsPath = m_OldStreaming;
        Application.PersistentDataPath = m_OldPersistent;
        try { Directory.Delete(Temp, true); }
        catch (IOException) { }
    }
}
