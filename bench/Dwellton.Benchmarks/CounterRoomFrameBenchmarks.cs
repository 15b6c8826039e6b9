using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Rooms;
using Dwellton.Content.Rooms.IceCream;
using Dwellton.Content.Rooms.Sandwich;
using Engine;

namespace Dwellton.Benchmarks;

/// <summary>
/// One operation is one whole headless frame of a counter room with a finger swinging what it built in slow
/// ellipses over the counter, away from the friends. The kitchen: a four-high sandwich held by its bottom slice over
/// the refilled boards. The parlour: a cone with three scoops from the three tubs.
/// </summary>
[MemoryDiagnoser]
public class CounterRoomFrameBenchmarks
{
    RoomHarness m_Room = null!;
    Vector3 m_Centre;
    Vector2 m_Swing;
    int m_Frame;

    [Params("KitchenSandwich", "ParlourCone")]
    public string Case { get; set; } = "KitchenSandwich";

    [GlobalSetup]
    public void Setup()
    {
        if (Case == "KitchenSandwich") Kitchen();
        else Parlour();
        // Long enough for every kept list to have grown and the counter to be stocked again.
        for (int i = 0; i < 600; i++) Frame();
    }

    static readonly Vector3 s_Grip = new(0f, 0.15f, 0f);

    void Kitchen()
    {
        m_Room = new RoomHarness(PlaceholderRooms.PathOf(KitchenScene.Floor));
        var spawner = EngineObject.FindFirst<SandwichStackObjectSpawner>(true)!;
        m_Room.StepUntil(() => spawner.TableArea.All(s => s?.StackObject != null), 400, "the boards were not served");
        var served = spawner.TableArea.Select(s => s!.StackObject!).ToArray();
        var bread = served[0];
        for (int i = 1; i < served.Length; i++)
        {
            var top = bread;
            while (top.StackedOnMe is { } up) top = up;
            m_Room.Drag(served[i].Transform.Position + s_Grip, top.StackAnchor!.Position + s_Grip);
            m_Room.Host.Step(20);
            if (served[i].StackedOn != top) throw new InvalidOperationException("The sandwich did not stack.");
        }
        m_Centre = new Vector3(KitchenScene.SlotX[2], SandwichArt.CounterTop + 1.4f, 0f);
        m_Swing = new Vector2(1.6f, 0.6f);
        Press(bread.Transform.Position + s_Grip);
    }

    void Parlour()
    {
        m_Room = new RoomHarness(PlaceholderRooms.PathOf(ParlourScene.Floor));
        m_Room.StepUntil(() => EngineObject.FindAll<IcecreamCone>().Count == 3, 600, "the cones never came");
        var cone = EngineObject.FindAll<IcecreamCone>().OrderBy(c => c.Transform.Position.X).First();
        foreach (var tub in EngineObject.FindAll<IcecreamBowl>().OrderBy(t => t.SpawnIndex).ToArray())
        {
            IcecreamStackObject top = cone;
            while (top.StackObject is { } up) top = up;
            m_Room.Drag(tub.CurrentIcecreamBall!.Transform.Position + new Vector3(0f, 0.3f, 0f), top.StackAreaPosition!.Transform.Position + new Vector3(0f, 0.2f, 0f));
            m_Room.Host.Step(20);
            if (top.StackObject == null) throw new InvalidOperationException("The scoop did not land on the cone.");
        }
        m_Centre = new Vector3(0.9f, ParlourScene.ConeY + 0.6f, 0f);
        m_Swing = new Vector2(1.8f, 0.5f);
        Press(cone.Transform.Position + new Vector3(0f, -0.4f, 0f));
    }

    /// <summary>Presses on the object and brings it to the first point of the swing.</summary>
    void Press(Vector3 at)
    {
        m_Room.Mouse(at, true, 3);
        var start = m_Centre + new Vector3(m_Swing.X, 0f, 0f);
        for (int i = 1; i <= 20; i++) m_Room.Mouse(Vector3.Lerp(at, start, i / 20f), true);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Room.Dispose();

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        float a = m_Frame * 0.05f;
        m_Room.Mouse(m_Centre + new Vector3(MathF.Cos(a) * m_Swing.X, MathF.Sin(a) * m_Swing.Y, 0f), true);
    }
}
