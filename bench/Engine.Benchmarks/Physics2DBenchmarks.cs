using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Benchmarks;

/// <summary>
/// 300 dynamic circles in a closed box, 600 fixed steps (10 s of play) per invocation; figures are per
/// step. Drop: every run starts from the same fresh world, circles falling into a heap (pools grow in the
/// first steps). Awake: a warm world whose circles may not sleep, so the solver works every step.
/// Settled: a warm world whose heap has come to rest and sleeps.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(invocationCount: 1, warmupCount: 2, iterationCount: 10)]
public class Physics2DBenchmarks
{
    const int Steps = 600;
    HeadlessHost m_Host = null!;

    [Params(Scenario.Drop, Scenario.Awake, Scenario.Settled)]
    public Scenario Case;

    public enum Scenario { Drop, Awake, Settled }

    sealed class Listener : Behaviour, ICollisionHandler2D
    {
        public int Count;
        public void OnCollisionEnter2D(Collision2D c) => Count++;
        public void OnCollisionStay2D(Collision2D c) => Count++;
    }

    void Build()
    {
        m_Host?.Dispose();
        m_Host = new HeadlessHost();
        Clock.FixedDeltaTime = 1f / 60f;
        Wall(new Vector2(0f, -0.5f), new Vector2(14f, 1f));
        Wall(new Vector2(0f, 30.5f), new Vector2(14f, 1f));
        Wall(new Vector2(-7.5f, 15f), new Vector2(1f, 32f));
        Wall(new Vector2(7.5f, 15f), new Vector2(1f, 32f));
        for (int i = 0; i < 300; i++)
        {
            var obj = new SceneObject($"ball{i}");
            // 15 columns by 20 rows, jittered so the heap does not stack in perfect columns.
            float x = -5.6f + (i % 15) * 0.8f + ((i * 7) % 5) * 0.02f;
            float y = 2f + (i / 15) * 0.9f;
            obj.Transform.Position = new Vector3(x, y, 0f);
            obj.AddComponent<Rigidbody2D>().SleepingAllowed = Case != Scenario.Awake;
            obj.AddComponent<CircleCollider2D>().Radius = 0.3f;
            if (i % 10 == 0) obj.AddComponent<Listener>();
        }
    }

    static void Wall(Vector2 at, Vector2 size)
    {
        var obj = new SceneObject("wall");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<BoxCollider2D>().Size = size;
    }

    [GlobalSetup]
    public void Setup()
    {
        Build();
        if (Case != Scenario.Drop) m_Host.Step(1200);
    }

    [IterationSetup]
    public void IterationSetup()
    {
        if (Case == Scenario.Drop) Build();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Step() => m_Host.Step(Steps);

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
