using BenchmarkDotNet.Attributes;
using Dwellton.Content.Shell;
using Engine;
using WendleNavigation;

namespace Dwellton.Benchmarks;

/// <summary>
/// A room entered from the baked building as the game enters it ("garden": floor 3, "music": floor 7, each with its
/// music playing and its machines), and the building standing while its jukebox keeps changing tunes: one operation
/// is one frame.
/// </summary>
[MemoryDiagnoser]
public class RoomBenchmarks
{
    HeadlessHost m_Host = null!;
    MusicJukebox? m_Jukebox;

    [Params("garden", "music", "jukebox")]
    public string Scene { get; set; } = "music";

    void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new InvalidOperationException($"Never reached: {what}.");
            m_Host.Step();
            Thread.Sleep(1);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Host.Start(CheckScene.Path);
        StepUntil(() => SceneNavigator.Instance?.CurrentSceneController is MainSceneController && SceneNavigator.Instance.IsReady, "the building");
        var car = EngineObject.FindFirst<Elevator>()!;
        if (Scene != "jukebox")
        {
            int floor = Scene == "garden" ? 3 : 7;
            StepUntil(() => car.State == ElevatorState.Idle && car.Door is { IsOpen: false }, "the door closed");
            car.FloorButtons[floor].TurnOn();
            car.GoToFloor(car.FloorButtons[floor]);
            StepUntil(() => SceneNavigator.Instance!.CurrentSceneController is DwelltonSceneController && SceneNavigator.Instance.IsReady, "the room");
        }
        else
        {
            BuildingWarmUp.VisitEveryFloor(m_Host, car);
            // Lit without a press, so the car never leaves for a room by itself.
            car.FloorButtons[1].TurnOn();
            m_Jukebox = EngineObject.FindFirst<MusicJukebox>();
        }
        m_Host.Step(900);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (m_Jukebox != null && !m_Jukebox.Transitioning) m_Jukebox.ChangeMusic();
        m_Host.Step();
    }
}
