/*
 * Times a step of ten particle systems that Setup has configured alike except for their simulation
 * space, and run for 180 frames first. Frame moves the first system, steps the host, counts the
 * live particles and, when BuildQuads is set, has every renderer build its mesh. Comparing the two
 * BuildQuads values shows what the mesh building adds.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Benchmarks;

/// <summary>One frame with 5,000 live particles (10 systems of 500), with every over-lifetime setting on, and their quads.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    HeadlessHost m_Host = null!;
    readonly List<ParticleSystem> m_Systems = new();
    readonly List<ParticleSystemRenderer> m_Renderers = new();
    int m_Frame;

    [Params(false, true)]
    public bool BuildQuads;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var fade = new ColorGradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Yellow, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        for (int i = 0; i < 10; i++)
        {
            var ps = new SceneObject($"fx{i}").AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 2f;
            ps.Main.StartSpeed = new MinMaxCurve(1f, 3f);
            ps.Main.StartSize = new MinMaxCurve(0.2f, 0.5f);
            ps.Main.GravityModifier = 0.3f;
            // Even systems simulate in world space and odd ones in local space, five of each, so
            // both paths are measured.
            ps.Main.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.Main.MaxParticles = 500;
            ps.Emission.RateOverTime = 250f; // 2 s lifetime: 500 alive
            ps.Shape.ShapeType = ParticleShapeType.Circle;
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.EaseInOut(0f, 1f, 1f, 0f));
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = new MinMaxGradient(fade);
            ps.RotationOverLifetime.Enabled = true;
            m_Systems.Add(ps);
            m_Renderers.Add(ps.SceneObject.AddComponent<ParticleSystemRenderer>());
        }
        // At 60 steps a second this is three seconds, longer than the 2 s lifetime, so births and
        // deaths have levelled out before timing begins.
        m_Host.Step(180);
    }

    [Benchmark(Description = "frame with 5,000 live particles")]
    public int Frame()
    {
        m_Frame++;
        // System 0 is one of the world-space ones, so its emitter travels while particles already
        // emitted stay where they are in the scene.
        m_Systems[0].Transform.Position = new Vector3(MathF.Sin(m_Frame * 0.05f), 0f, 0f);
        m_Host.Step();
        int live = 0;
        foreach (var ps in m_Systems) live += ps.ParticleCount;
        if (BuildQuads)
            foreach (var r in m_Renderers) r.BuildMesh();
        return live;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
