using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Characters;
using Dwellton.Puppet;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.IK;
using Engine;

namespace Dwellton.Benchmarks;

/// <summary>
/// 20 friends built by the rig builder (four of each), standing on a floor and breathing: every part driver,
/// poser and ankle poser steps each frame, and two IK chains reach for points that circle; one operation is one
/// frame of the loop.
/// </summary>
[MemoryDiagnoser]
public class CharacterBenchmarks
{
    HeadlessHost m_Host = null!;
    readonly List<PuppetIK> m_Reaching = new();

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        RigDriver.IsPaused = false;
        var floors = new SceneObject("Floors");
        floors.AddComponent<FloorManager>();
        var l = new SceneObject("L").Transform;
        l.Position = new Vector3(-40f, 0f, 0f);
        var r = new SceneObject("R").Transform;
        r.Position = new Vector3(40f, 0f, 0f);
        var floor = floors.AddComponent<FloorSegment>();
        floor.LeftTransform = l;
        floor.RightTransform = r;
        floors.SetActive(false);
        floors.SetActive(true);
        for (int i = 0; i < 20; i++)
        {
            var root = new SceneObject("Friend" + i);
            root.SetActive(false);
            RigBuilder.Build(root, CharacterCast.All[i % CharacterCast.All.Length]);
            root.Transform.Position = new Vector3(-30f + i * 3f, 0f, i * 0.1f);
            root.SetActive(true);
            if (i < 2) m_Reaching.Add(root.GetComponent<PuppetIK>()!);
        }
        m_Host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame()
    {
        float t = Clock.Time;
        for (int i = 0; i < m_Reaching.Count; i++)
        {
            var p = m_Reaching[i].Transform.Position;
            m_Reaching[i].SetTargetPosition<RightHand>(new Vector2(p.X + 1.2f + 0.3f * MathF.Cos(t * 3f), p.Y + 1.6f + 0.3f * MathF.Sin(t * 3f)));
        }
        m_Host.Step();
    }
}
