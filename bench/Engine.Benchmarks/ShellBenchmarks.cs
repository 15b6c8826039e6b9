using BenchmarkDotNet.Attributes;
using Dwellton.Content.Placeholder;
using Dwellton.Content.Shell;

namespace Engine.Benchmarks;

/// <summary>One idle frame of the street with its home button, and of the title-effects scene with every effect running.</summary>
[MemoryDiagnoser]
public class ShellBenchmarks
{
    HeadlessHost m_Host = null!;
    string m_Folder = "";

    [Params("street", "effects")]
    public string Scene = "street";

    [GlobalSetup]
    public void Setup()
    {
        m_Folder = Path.Combine(Path.GetTempPath(), "shell-bench", Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost();
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        Application.PersistentDataPath = m_Folder;
        m_Host.Start(Scene == "street" ? PlaceholderScene.Path : TitleEffectsCheckScene.Path);
        // The street would tour on to the garden after a while: it stays, so the frame is an idle one.
        if (EngineObject.FindFirst<PlaceholderTour>() is { } tour) tour.Stay = float.MaxValue;
        // Past the home button's delay, the banner's load and fade and the friends' intros.
        m_Host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        try { Directory.Delete(m_Folder, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void IdleFrame() => m_Host.Step();
}
