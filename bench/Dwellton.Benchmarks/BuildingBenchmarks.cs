using BenchmarkDotNet.Attributes;
using Dwellton.Content.Shell;
using Engine;
using WendleNavigation;

namespace Dwellton.Benchmarks;

/// <summary>
/// The baked building entered as the game enters it, with its three riders, eight windows and the machines of its
/// buttons: one operation is one frame of the loop, with the car standing at a floor or riding between floors 1 and 7,
/// measured once every floor and window has been seen.
/// </summary>
[MemoryDiagnoser]
public class BuildingBenchmarks
{
    HeadlessHost m_Host = null!;
    Elevator m_Elevator = null!;
    int m_Next = 7;

    [Params(false, true)]
    public bool Riding { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Host.Start(CheckScene.Path);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(SceneNavigator.Instance?.CurrentSceneController is MainSceneController && SceneNavigator.Instance.IsReady))
        {
            if (DateTime.UtcNow > until) throw new InvalidOperationException("The building never showed.");
            m_Host.Step();
            Thread.Sleep(1);
        }
        m_Elevator = EngineObject.FindFirst<Elevator>()!;
        BuildingWarmUp.VisitEveryFloor(m_Host, m_Elevator);
        // Lit without a press, so the car never leaves for a room by itself.
        m_Elevator.FloorButtons[1].TurnOn();
        m_Host.Step(900);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Riding && m_Elevator.State == ElevatorState.Idle && m_Elevator.GetNextFloor() < 0)
        {
            m_Elevator.FloorButtons[m_Next].TurnOn();
            m_Next = m_Next == 7 ? 1 : 7;
        }
        m_Host.Step();
    }
}
