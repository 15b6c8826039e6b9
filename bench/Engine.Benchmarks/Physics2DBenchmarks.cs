using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ASettings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Benchmarks;

/// <summary>
/// Dynamic circles in a closed box, 600 fixed steps (10 s of play) per invocation; figures are per step.
/// Drop: every run starts from the same fresh world, circles falling into a heap (pools grow in the first
/// steps). Awake: a warm heap whose circles may not sleep, so the solver works every step. Settled: a warm
/// heap that has come to rest and sleeps. <c>Raw</c> steps the same bodies in a bare solver world (same
/// shapes, mass, friction, damping and iterations, nothing read back); <c>Engine</c> steps the engine's
/// world, where every tenth circle listens for collisions.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(invocationCount: 1, warmupCount: 2, iterationCount: 10)]
public class Physics2DBenchmarks
{
    const int Steps = 600;
    const float Radius = 0.3f;
    const float Dt = 1f / 60f;
    HeadlessHost? m_Host;
    AWorld? m_Raw;
    SolverIterations m_RawIterations;

    [Params(300, 1000)]
    public int Circles;

    [Params(Scenario.Drop, Scenario.Awake, Scenario.Settled)]
    public Scenario Case;

    public enum Scenario { Drop, Awake, Settled }

    sealed class Listener : Behaviour, ICollisionHandler2D
    {
        public int Count;
        public void OnCollisionEnter2D(Collision2D c) => Count++;
        public void OnCollisionStay2D(Collision2D c) => Count++;
    }

    int Columns => Circles <= 300 ? 15 : 25;
    int Rows => (Circles + Columns - 1) / Columns;
    float HalfWidth => Columns * 0.4f + 1.5f;
    float Top => 2f + Rows * 0.9f + 2f;

    /// <summary>The circle's start: a grid, each circle nudged by its own amount so the heap is not stable columns.</summary>
    Vector2 Start(int i)
    {
        uint h = (uint)i * 2654435761u;
        float jitter = ((h >> 16) & 0xFF) / 255f * 0.12f - 0.06f;
        return new Vector2(-(Columns - 1) * 0.4f + (i % Columns) * 0.8f + jitter, 2f + (i / Columns) * 0.9f);
    }

    IEnumerable<(Vector2 At, Vector2 Size)> Walls()
    {
        float w = HalfWidth, top = Top;
        yield return (new Vector2(0f, -0.5f), new Vector2(2f * w + 2f, 1f));
        yield return (new Vector2(0f, top + 0.5f), new Vector2(2f * w + 2f, 1f));
        yield return (new Vector2(-w - 0.5f, top / 2f), new Vector2(1f, top + 2f));
        yield return (new Vector2(w + 0.5f, top / 2f), new Vector2(1f, top + 2f));
    }

    void BuildEngine()
    {
        m_Host?.Dispose();
        m_Host = new HeadlessHost();
        Clock.FixedDeltaTime = Dt;
        foreach (var (at, size) in Walls())
        {
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(at, 0f);
            wall.AddComponent<BoxCollider2D>().Size = size;
        }
        for (int i = 0; i < Circles; i++)
        {
            var obj = new SceneObject($"ball{i}");
            obj.Transform.Position = new Vector3(Start(i), 0f);
            obj.AddComponent<Rigidbody2D>().SleepingAllowed = Case != Scenario.Awake;
            obj.AddComponent<CircleCollider2D>().Radius = Radius;
            if (i % 10 == 0) obj.AddComponent<Listener>();
        }
    }

    void BuildRaw()
    {
        m_Raw = new AWorld(new AVec2(0f, -9.81f));
        m_RawIterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = ASettings.TOIVelocityIterations,
            TOIPositionIterations = ASettings.TOIPositionIterations,
            AutoClearForces = true,
        };
        ASettings.AllowSleep = true;
        foreach (var (at, size) in Walls())
        {
            var wall = m_Raw.CreateBody(new AVec2(at.X, at.Y), 0f, BodyType.Static);
            wall.IgnoreCCD = true;
            var f = wall.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(size.X / 2f, size.Y / 2f), 1f));
            f.Friction = 0.4f;
        }
        // The engine's default: mass 1 spread over the shape, angular drag 0.05, discrete.
        float density = 1f / (MathF.PI * Radius * Radius);
        for (int i = 0; i < Circles; i++)
        {
            var p = Start(i);
            var body = m_Raw.CreateBody(new AVec2(p.X, p.Y), 0f, BodyType.Dynamic);
            body.IgnoreCCD = true;
            body.AngularDamping = 0.05f;
            body.SleepingAllowed = Case != Scenario.Awake;
            var f = body.CreateFixture(new CircleShape(Radius, density));
            f.Friction = 0.4f;
            f.Restitution = 0f;
        }
    }

    void StepRaw(int steps)
    {
        for (int i = 0; i < steps; i++) m_Raw!.Step(Dt, ref m_RawIterations);
    }

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        BuildEngine();
        if (Case != Scenario.Drop) m_Host!.Step(1200);
    }

    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw()
    {
        BuildRaw();
        if (Case != Scenario.Drop) StepRaw(1200);
    }

    [IterationSetup(Target = nameof(Engine))]
    public void IterationSetupEngine()
    {
        if (Case == Scenario.Drop) BuildEngine();
    }

    [IterationSetup(Target = nameof(Raw))]
    public void IterationSetupRaw()
    {
        if (Case == Scenario.Drop) BuildRaw();
    }

    [Benchmark(OperationsPerInvoke = Steps, Baseline = true)]
    public void Raw() => StepRaw(Steps);

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Engine() => m_Host!.Step(Steps);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        m_Host = null;
        m_Raw = null;
    }
}
