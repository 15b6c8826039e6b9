using Dwellton.Content.Shell;
using Engine;
using WendleNavigation;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>
/// The way a child reaches a room: the title, the building, a ride. Bundles and scenes load on worker threads, so
/// waits for a scene give them wall-clock time; a count of headless frames runs out before a busy machine reads a bundle.
/// </summary>
static class BuildingEntry
{
    public static SceneController? Current => SceneNavigator.Instance?.CurrentSceneController;

    public static bool InBuilding => Current is MainSceneController && SceneNavigator.Instance!.IsReady;

    public static void StepUntilLoaded(HeadlessHost host, Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "Never reached: " + what);
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>From the title into the building, then a ride to <paramref name="floor"/> until its room is ready.</summary>
    public static void EnterRoom(HeadlessHost host, int floor, Func<bool> inRoom, string room)
    {
        host.Start(CheckScene.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        StepUntilLoaded(host, () => InBuilding, "the building");
        var elevator = EngineObject.FindFirst<Elevator>()!;
        StepUntilLoaded(host, () => elevator.State == ElevatorState.Idle && !elevator.Door!.IsOpen, "the door closed after the welcome");
        var button = elevator.FloorButtons[floor];
        button.TurnOn();
        elevator.GoToFloor(button);
        StepUntilLoaded(host, () => inRoom() && SceneNavigator.Instance!.IsReady, room);
    }
}
