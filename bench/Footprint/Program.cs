using System.Diagnostics;
using Dwellton;
using Dwellton.Content.Rooms.Exercise;
using Dwellton.Content.Shell;
using Engine;
using WendleNavigation;

// The largest room (the gym) entered from the building, headless, as a child gets there: the car is sent to the
// gym's floor and enters it by itself. Timed from the navigator leaving the building to the gym ready, wall clock,
// with the longest single frame in between (the one that builds the room). Each run is a fresh host.
// Usage: dotnet bench/Footprint/bin/Release/net10.0/Footprint.dll [RUNS]
int runs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
for (int run = 0; run < runs; run++)
{
    using var host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });
    host.Start(CheckScene.Path);
    Screen.Width = 1280;
    Screen.Height = 720;
    static SceneController? Current() => SceneNavigator.Instance?.CurrentSceneController;
    void StepUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the room was not reached");
            host.Step();
            Thread.Sleep(1);
        }
    }
    StepUntil(() => Current() is MainSceneController && SceneNavigator.Instance!.IsReady);
    var elevator = EngineObject.FindFirst<Elevator>()!;
    StepUntil(() => elevator.State == ElevatorState.Idle && !elevator.Door!.IsOpen);
    var button = elevator.FloorButtons[GymScene.Floor];
    button.TurnOn();
    elevator.GoToFloor(button);

    var clock = Stopwatch.StartNew();
    long start = -1, longest = 0;
    int frames = 0;
    var limit = DateTime.UtcNow.AddSeconds(60);
    while (!(Current() is SceneController_Exercise && SceneNavigator.Instance!.IsReady))
    {
        if (DateTime.UtcNow > limit) throw new TimeoutException("the gym was not reached");
        if (start < 0 && !SceneNavigator.Instance!.IsReady) start = clock.ElapsedTicks;
        long before = clock.ElapsedTicks;
        host.Step();
        if (start >= 0)
        {
            longest = Math.Max(longest, clock.ElapsedTicks - before);
            frames++;
        }
        Thread.Sleep(1);
    }
    double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    Console.WriteLine($"run {run + 1}: the gym ready {Ms(clock.ElapsedTicks - start):F0} ms after leaving the building, {frames} frames, longest frame {Ms(longest):F0} ms");
}
