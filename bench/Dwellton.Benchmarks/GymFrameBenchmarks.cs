using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Rooms.Exercise;
using Dwellton.Exercise;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;

namespace Dwellton.Benchmarks;

/// <summary>
/// The baked gym with all five friends exercising, one finger on each (90 frames down, 30 up): the lifters hold
/// their weights up and tire, the balancing friend sweats and sprays, the hoop is held, the ball is ridden.
/// <c>Reps</c>: the hoop's finger swings side to side while down, so the sprout counts reps; a finished
/// board bursts and the sprout waves, and the script then drops the rack's next hoop on it. One operation is one
/// whole headless frame.
/// </summary>
[MemoryDiagnoser]
public class GymFrameBenchmarks
{
    const int Hoop = 3;

    RoomHarness m_Room = null!;
    readonly TouchTracker m_Fingers = new();
    readonly PuppetMaster[] m_Friends = new PuppetMaster[5];
    RigBehaviourDriver m_HoopDriver = null!;
    Spawner m_HoopRack = null!;
    ExerciseRepCounter m_HoopBoard = null!;
    int m_Frame, m_LastCount, m_Reps, m_Frames;
    // The hoop finger's script: swinging (0), lifted for a moment (1), carrying the next hoop over (2), let go (3).
    int m_HoopStep, m_HoopFrames;

    [Params("Holding", "Reps")]
    public string Case { get; set; } = "Holding";

    static Vector3 Body(int station) => new(GymScene.StationX[station], GymScene.FloorY + 1.2f, 0f);

    static Vector3 Rack(int station) => new(GymScene.StationX[station] + GymScene.RackOffset, GymScene.FloorY + GymScene.RackTop, 0f);

    [GlobalSetup]
    public void Setup()
    {
        m_Room = new RoomHarness(GymScene.Path);
        var friends = EngineObject.FindAll<PuppetMaster>();
        for (int i = 0; i < 5; i++)
        {
            m_Friends[i] = friends.First(p => p.Name == GymScene.Stations[i].Friend.Name);
            m_Room.Drag(Rack(i), Body(i));
        }
        m_HoopDriver = m_Friends[Hoop].GetComponentsInChildren<RigBehaviourDriver>().First(d => d.GetComponent<RigBehaviourSwitcher>() != null);
        m_HoopBoard = m_Friends[Hoop].GetComponentInParent<ExerciseRepCounter>()!;
        m_HoopRack = EngineObject.FindAll<Spawner>().OrderBy(s => s.Transform.Position.X).ElementAt(Hoop);
        m_LastCount = m_HoopBoard.RepCount;
        // Long enough for fatigue to peak, sprays to have filled the drop pools and a board or two to finish.
        for (int i = 0; i < 2400; i++) Frame();
        m_Reps = m_Frames = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_Frames > 0) Console.WriteLine($"// {m_Reps} reps in {m_Frames} frames");
        m_Room.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        m_Frames++;
        bool swinging = Case == "Reps";
        m_Fingers.BeginFrame();
        for (int i = 0; i < 5; i++)
        {
            int phase = (m_Frame + i * 17) % 120;
            var at = Body(i);
            if (swinging && i == Hoop)
            {
                if (m_HoopStep is 1 or 3 || (m_HoopStep == 0 && phase >= 90)) continue;
                at = m_HoopStep == 2
                    ? Vector3.Lerp(Rack(Hoop), Body(Hoop), MathF.Min(1f, m_HoopFrames / 20f))
                    : at + new Vector3(MathF.Sin(phase * 0.1f) * 0.5f, 0f, 0f);
            }
            else if (phase >= 90) continue;
            else if (i < 2) at += new Vector3(0f, MathF.Min(phase, 30) / 30f * 0.8f, 0f);
            var p = Camera.Main!.WorldToScreenPoint(at);
            m_Fingers.Report(i, new Vector2(p.X, p.Y));
        }
        m_Fingers.EndFrame(1f / 60f);
        var input = m_Room.Host.NextInput;
        input.Touches.Clear();
        for (int i = 0; i < m_Fingers.Touches.Count; i++) input.Touches.Add(m_Fingers.Touches[i]);
        m_Room.Host.Step();

        if (!swinging) return;
        int count = m_HoopBoard.RepCount;
        if (count < m_LastCount) m_Reps++;
        m_LastCount = count;
        // Out of the hoop: lift the finger, carry the rack's next hoop over, let go of it there, swing again.
        m_HoopFrames++;
        bool outOfHoop = m_HoopDriver.Behaviour is not ExerciseHulaHoopBehaviour;
        if (m_HoopStep == 0 && outOfHoop && m_HoopRack.SpawnedObject.Exists()) Next(1);
        else if (m_HoopStep == 1 && m_HoopFrames > 10) Next(2);
        else if (m_HoopStep == 2 && m_HoopFrames > 25) Next(3);
        else if (m_HoopStep == 3 && m_HoopFrames > 5) Next(0);
    }

    void Next(int step)
    {
        m_HoopStep = step;
        m_HoopFrames = 0;
    }
}
