using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Benchmarks;

/// <summary>
/// Headless cost of drawing the disc scene at 500 meshes (20,000 triangles) and 5,000 (200,000): building and
/// sorting the draw list with every vertex stage, and a whole frame.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    HeadlessHost m_Host = null!;
    RenderSystem m_System = null!;

    [Params(500, 5000)]
    public int Meshes;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        RenderBenchScene.Build(Meshes);
        m_Host.Step(10);
        m_System = World.Current.GetSystem<RenderSystem>()!;
    }

    [Benchmark]
    public int BuildDrawList()
    {
        m_System.BuildFrame();
        return m_System.Frame[0].Count;
    }

    [Benchmark]
    public void HeadlessFrame() => m_Host.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
