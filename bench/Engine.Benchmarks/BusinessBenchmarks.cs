/*
 * Measures an idle frame with the business services running: Setup points the engine at the
 * bundled content and a fresh temporary folder, starts the services and steps 200 frames, and
 * IdleFrame then steps once per operation.
 */
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Business;
using WendleBiz;
using WendleCore.Resources;

namespace Engine.Benchmarks;

/// <summary>One frame of the loop with the business services started: controller, service, analytics and its client.</summary>
[MemoryDiagnoser]
public class BusinessBenchmarks
{
    HeadlessHost m_Host = null!;
    string m_Folder = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Folder = Path.Combine(Path.GetTempPath(), "business-bench", Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost(deltaTime: 0.1f);
        // Both paths are set before the host and services start.
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        Application.PersistentDataPath = m_Folder;
        m_Host.Start(null);
        AnalyticsController.Init(new ResourceReference(BusinessContent.AnalyticsTemplateId));
        Facade.OnApplicationStart();
        m_Host.Step(200);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        // A folder that cannot be deleted is left behind rather than failing the run.
        try { Directory.Delete(m_Folder, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void IdleFrame() => m_Host.Step();
}
