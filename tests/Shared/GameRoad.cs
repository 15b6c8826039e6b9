using System.Numerics;
using Dwellton.Puppet;
using Engine;
using WendleApp;
using WendleNavigation;
using WendleTouch;

namespace Dwellton.TestSupport;

/// <summary>
/// The road through the game as a player takes it: Start on the title, the building, a ride to the garden with a
/// rider dragged onto the open door, back through the exit door, a ride to the puzzles floor that the car enters by
/// itself, back again, home, and Start once more. Shared by the headless play-through and the window run; each wait
/// is long enough for the window's loading too, so both runs touch on the same frames.
/// </summary>
public static class GameRoad
{
    public const int GardenFloor = 3, PuzzlesFloor = 5;

    public static SceneController? Current => SceneNavigator.Instance?.CurrentSceneController;

    static bool Ready => SceneNavigator.Instance is { IsReady: true };

    static Elevator Car => EngineObject.FindFirst<Elevator>()!;

    static bool DoorClosedAndIdle => Current is MainSceneController && Car.State == ElevatorState.Idle && Car.Door is { IsOpen: false, Operating: false };

    public static bool OpenAt(int floor) => Current is MainSceneController && Ready && Car.AtFloor == floor && Car.State == ElevatorState.Idle && Car.Door is { IsOpen: true };

    /// <summary>Built afresh after a room: the car stands at the room's floor with its door open.</summary>
    static bool BackAt(int floor) => Current is MainSceneController && Ready && Car.AtFloor == floor && Car.Door is { IsOpen: true };

    static TouchArea StartButton() => ((TitleSceneController)Current!).StartButton!.GetComponent<TouchArea>()!;

    public static TouchArea FloorButton(int floor) => Car.FloorButtons[floor].GetComponent<TouchArea>()!;

    static TouchArea ExitDoor() => EngineObject.FindAll<TouchArea>().First(a => a.Name == "ExitDoor");

    static TouchArea Home() => EngineObject.FindFirst<HomeButton>()!.TouchArea!;

    static bool HomeShowing => EngineObject.FindFirst<HomeButton>() is { State: HomeButton.States.Showing };

    /// <summary>The mouse rider, held a little above its feet.</summary>
    public static Vector3 Rider() => EngineObject.FindAll<PuppetMaster>().First(p => p.Name == "Mouse").Transform.Position + new Vector3(0f, 0.3f, 0f);

    /// <summary>A point inside the open doorway of a floor, above the riders' heads.</summary>
    public static Vector3 Doorway(int floor) => Car.Floors[floor].CachedTransform.Position + new Vector3(-0.3f, 2.5f, 0f);

    /// <summary>The whole road.</summary>
    public static RoomScript Script() => Rest(ToTheGardenAndBack());

    /// <summary>Start on the title, then the building until the welcome is over and the car stands closed at the ground floor.</summary>
    public static RoomScript IntoTheBuilding() => new RoomScript()
        .WaitFor("title", 5f, () => Current is TitleSceneController && Ready)
        .Wait("title music", 1f)
        .Tap("start", StartButton)
        .WaitFor("building", 6f, () => Current is MainSceneController && Ready && HomeShowing)
        .WaitFor("welcome over", 2.5f, () => DoorClosedAndIdle);

    /// <summary>The building opened on its own, as "--scene" opens it, until the welcome is over.</summary>
    public static RoomScript TheBuildingOpenedDirectly() => new RoomScript()
        .WaitFor("building", 6f, () => Current is MainSceneController && Ready && HomeShowing)
        .WaitFor("welcome over", 2.5f, () => DoorClosedAndIdle);

    /// <summary>From the building with the car closed at the ground floor: the ride to floor 3 and into the garden.</summary>
    public static RoomScript ToTheGarden(RoomScript inTheBuilding) => inTheBuilding
        .Tap("floor 3", () => FloorButton(GardenFloor))
        .WaitFor("open at floor 3", 6f, () => OpenAt(GardenFloor))
        .Drag("rider onto the doorway", Rider, () => Doorway(GardenFloor), 0.6f)
        .WaitFor("garden", 3.5f, () => Current is SceneController_Garden && Ready)
        .Wait("garden music", 2f);

    /// <summary>The first part: Start, the ride to floor 3, the garden and back.</summary>
    public static RoomScript ToTheGardenAndBack() => ToTheGarden(IntoTheBuilding())
        .Tap("garden exit", ExitDoor)
        .WaitFor("back at floor 3", 4f, () => BackAt(GardenFloor))
        .Wait("back in the building", 1f);

    static RoomScript Rest(RoomScript first) => first
        .WaitFor("door closed at floor 3", 2f, () => DoorClosedAndIdle)
        .Tap("floor 5", () => FloorButton(PuzzlesFloor))
        .WaitFor("puzzles", 20f, () => Current is SceneController_Puzzles && Ready)
        .Wait("puzzles music", 1.5f)
        .Tap("puzzles exit", ExitDoor)
        .WaitFor("back at floor 5", 4f, () => BackAt(PuzzlesFloor) && HomeShowing)
        .Tap("home", Home)
        .Wait("home armed", 0.5f)
        .Tap("home again", Home)
        .WaitFor("title again", 5f, () => Current is TitleSceneController && Ready)
        .Wait("title music again", 1f)
        .Tap("start again", StartButton)
        .WaitFor("building again", 6f, () => Current is MainSceneController && Ready && HomeShowing)
        .Wait("welcome again", 1f);
}
