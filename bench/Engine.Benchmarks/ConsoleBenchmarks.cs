using BenchmarkDotNet.Attributes;
using Engine;
using WendleDebug;

namespace Engine.Benchmarks;

/// <summary>One frame of the loop with the developer console: hidden, or open on its Console page with 500 lines.</summary>
[MemoryDiagnoser]
public class ConsoleBenchmarks
{
    HeadlessHost m_Host = null!;
    string m_Folder = "";

    [Params(false, true)]
    public bool Visible;

    [GlobalSetup]
    public void Setup()
    {
        m_Folder = Path.Combine(Path.GetTempPath(), "console-bench-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = m_Folder;
        m_Host = new HeadlessHost();
        var console = DevUI.Instance;
        for (int i = 0; i < 500; i++) Log.Info($"start-up line {i}");
        if (Visible)
        {
            console.Show();
            console.CurrentPageIndex = console.Pages.FindIndex(p => p.Name == "Console");
        }
        m_Host.Step(120);
    }

    [Benchmark(Description = "one frame")]
    public void Frame() => m_Host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        try { Directory.Delete(m_Folder, true); }
        catch (IOException) { }
    }
}

/// <summary>One frame with a graph of four series sampled every frame, each already holding 500 samples; the statistics windows hidden.</summary>
[MemoryDiagnoser]
public class GraphBenchmarks
{
    HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var graph = new SceneObject("graph").AddComponent<Graph>();
        graph.Init("bench", "Time", "value", 500);
        for (int s = 0; s < 4; s++)
        {
            int k = s;
            graph.AddSeries($"s{s}", () => MathF.Sin(Clock.Time + k), s % 2 == 0 ? Graph.GraphStyle.Line : Graph.GraphStyle.Bar);
        }
        m_Host.Step(600);
    }

    [Benchmark(Description = "one frame, four series of 500 samples")]
    public void Frame() => m_Host.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
