/*
 * Times a single step of a scene that Setup has already built and run for 120 frames, so
 * construction and the first frames stay out of the figures. Within a step, Harness.OnLateUpdate
 * gives its critters their velocities, applies them and then asks the rig manager for its pass.
 * Setup fills the harness's list, and scene state carries over from one Frame call to the next
 * until Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Playset.Critters;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendleUtils.Depth;

namespace Engine.Benchmarks;

/// <summary>
/// Whole frames of 30 yard critters walking, each pushed along the floor by the harness with its gait forced in,
/// among 300 resting pieces: the rig pass steps every spring, gait, leg and footfall, and every brain idles
/// (breathing, scanning the look-target map for something held).
/// </summary>
[MemoryDiagnoser]
public class CritterBenchmarks
{
    HeadlessHost m_Host = null!;

    sealed class Harness : Behaviour
    {
        public readonly List<Moveable> Critters = new();
        int m_Frame;

        protected override void OnLateUpdate()
        {
            m_Frame++;
            for (int i = 0; i < Critters.Count; i++)
            {
                var body = Critters[i];
                // Each critter runs 7 frames ahead of the one before it, so they don't all turn at
                // once. Velocity swings between -0.03 and 0.03, one cycle taking about 314 frames
                // (2π / 0.02).
                float vx = 0.03f * MathF.Sin((m_Frame + i * 7) * 0.02f);
                body.Velocity = new Vector2(vx, 0f);
                body.ApplyVelocity();
            }
            // Comes after the loop so that the rig pass sees where every critter has moved to in
            // this frame.
            RigManager.Instance?.UpdateRigs();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        var material = new Material { Name = "Bench" };
        var root = new SceneObject("Yard");
        root.AddComponent<Layer>();
        root.AddComponent<RigManager>();
        root.AddComponent<WendlePlayset.Looking.LookTargetMap>();
        root.AddComponent<WendlePlayset.Eating.EaterMap>();
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(root.Transform, false);
        floor.AddComponent<Layer>();
        var socket = floor.AddComponent<Socket>();
        var harness = root.AddComponent<Harness>();
        var kinds = YardCritters.All.ToArray();
        for (int i = 0; i < 30; i++)
        {
            // The modulo cycles through the kinds, so critters past the last kind start again at
            // the first. They stand one unit apart, from x -15 to 14.
            var critter = CritterBuilder.Build(root, kinds[i % kinds.Length], camera, material);
            critter.Piece.Transform.Position = new Vector3(-15f + i, 0f, 0f);
            critter.BlendDriver.IsBlendInForced = true;
            socket.Attach(critter.Piece);
            harness.Critters.Add(critter.Piece.Moveable!);
        }
        for (int i = 0; i < 300; i++)
        {
            var obj = new SceneObject($"piece{i}");
            obj.Transform.SetParent(root.Transform, false);
            // Spaced 0.1 apart, the pieces run from x -15 to 14.9, the same stretch as the
            // critters but two units lower.
            obj.Transform.Position = new Vector3(-15f + i * 0.1f, -2f, 0f);
            obj.AddComponent<Layer>();
            obj.AddComponent<Moveable>();
            obj.AddComponent<Socketable>();
            obj.AddComponent<WendlePlayset.Pieces.Piece>();
            socket.Attach(obj.GetComponent<WendlePlayset.Pieces.Piece>());
        }
        m_Host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame() => m_Host.Step();
}
