using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Playset;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Spots.Vehicles;
using WendlePlayset.Spots.Water;

namespace Engine.Benchmarks;

/// <summary>
/// The meadow playset headless, one frame per operation, with a finger held down and dragged back and forth across
/// the screen so the pan, the parallax tree and the bunting work every frame. <see cref="Weather"/> has rain
/// falling on the pond and the campfire burning. <see cref="Toys"/> drives the tractor to and fro (wheels, chassis,
/// pipe and cap, hum) with the duck and the beach ball floating on the pond's two pads.
/// </summary>
[MemoryDiagnoser]
public class MeadowBenchmarks
{
    HeadlessHost m_Host = null!;
    int m_Frame;

    [Params(false, true)]
    public bool Weather;

    [Params(false, true)]
    public bool Toys;

    VehicleMover? m_Tractor;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Host.Start(PlaysetMeadow.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(30);
        if (Weather)
        {
            // A tap on the rain cloud.
            var p = Camera.Main!.WorldToScreenPoint(new Vector3(PlaysetMeadow.CloudX, 2.5f, 0f));
            m_Host.NextInput.MousePosition = new Vector2(p.X, p.Y);
            m_Host.NextInput.MouseButtons[0] = true;
            m_Host.Step(2);
            m_Host.NextInput.MouseButtons[0] = false;
            m_Host.Step(2);
        }
        if (Toys)
        {
            m_Tractor = EngineObject.FindFirst<VehicleMover>();
            // Each pop clones a smoke ring (a new particle system), which is not steady state: the pipe is held still.
            EngineObject.FindFirst<VehiclePipeDriver>()!.Configure(null, 0f, 0f, 0.25f);
            var pads = EngineObject.FindFirst<PondSocketDriver>()!.SnappingForce!.Sockets;
            foreach (var name in new[] { "RubberDuck", "BeachBall" })
            {
                var piece = SceneObject.Find(name)!.GetComponent<Piece>()!;
                var pad = pads.FirstOrDefault(p => p.Contains(piece)) ?? pads.First(p => p.IsEmpty);
                if (!pad.Contains(piece)) pad.Attach(piece);
            }
        }
        // Warm up: the drops' pool fills and every list reaches its size.
        for (int i = 0; i < 1200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void DragFrame() => Frame();

    void Frame()
    {
        // Two seconds each way between x 300 and 1000, low on the screen over the tall grass (pixels from the bottom).
        int t = m_Frame++ % 240;
        float x = t < 120 ? 300f + 700f * t / 120f : 1000f - 700f * (t - 120) / 120f;
        m_Host.NextInput.MousePosition = new Vector2(x, 40f);
        m_Host.NextInput.MouseButtons[0] = true;
        // The tractor is pushed one way for three seconds, then the other.
        if (m_Tractor != null) m_Tractor.ApplyForce(new Vector2(m_Frame % 360 < 180 ? 0.02f : -0.02f, 0f));
        m_Host.Step();
    }
}
