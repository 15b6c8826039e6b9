/*
 * Checks that BuildingChecks accepts the baked content and rejects a damaged form of it with a
 * message naming the fault. The floor test starts the real building on a headless host, removes or
 * alters one part of the live elevator and runs CheckFloors on it. The room test needs no loaded
 * scene: it makes a room root by hand and passes it to CheckRoomReturns.
 */
using Dwellton.Content.Building;
using Dwellton.Content.Shell;
using Engine;
using WendleCore.Scenes;
using WendleNavigation;

namespace Dwellton.Content.Tests.Building;

/// <summary>The bake's checks of the building and the rooms, run on the baked building with one part taken away.</summary>
public sealed class BuildingCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each data row, so each row gets its own host and
    /// damage done to one building does not reach the next.
    /// </summary>
    readonly HeadlessHost m_Host = new(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });

    public BuildingCheckTests() => Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Steps the host until the main scene controller is current and the navigator is ready, since
    /// the elevator is only looked up once navigation has settled. The limit of 30 seconds is
    /// wall-clock time, not game time.
    /// </summary>
    Elevator Building()
    {
        m_Host.Start(CheckScene.Path);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!(SceneNavigator.Instance?.CurrentSceneController is MainSceneController && SceneNavigator.Instance.IsReady))
        {
            Assert.True(DateTime.UtcNow < until, "Never reached the building");
            m_Host.Step();
            Thread.Sleep(1);
        }
        return EngineObject.FindFirst<Elevator>()!;
    }

    /// <summary>
    /// The row without a message leaves the building whole and proves that the check passes on it;
    /// without it, a check that always threw could not be told from a good one by the setup alone.
    /// </summary>
    [Theory]
    [InlineData("none", null)]
    [InlineData("exit combo", "floor 2 (IceCream) has a window without its Exit combo")]
    [InlineData("room", "floor 4 (Vacuum) leads to no room")]
    [InlineData("name call", "floor 6 (Exercise) has no name call")]
    [InlineData("spoken number", "floor 7 (Music) has no spoken number")]
    [InlineData("sign", "floor 1 (Sandwich) has no sign")]
    [InlineData("ground room", "floor 0 (Ground) is the ground floor, which has neither a room nor a doorway")]
    public void A_floor_missing_a_part_fails_the_check_naming_it(string missing, string? message)
    {
        var car = Building();
        var floors = car.Floors;
        switch (missing)
        {
            case "exit combo": floors[2].FloorAnimation!.AnimationCombo_Exit = Array.Empty<MeshAnimationAndAudioCombo>(); break;
            case "room": floors[4].GameScene = default; break;
            case "name call": floors[6].Audio_CharacterName = null; break;
            // The spoken numbers start at floor 1, as the ground floor has none, so index 6
            // belongs to floor 7.
            case "spoken number": car.GetComponentInChildren<ElevatorFloorNumber>(true)!.NumberVO![6] = null!; break;
            // Destroyed at once, because the check runs without another step in between.
            case "sign": EngineObject.DestroyImmediate(floors[1].Transform.Find("Sign")!.SceneObject); break;
            case "ground room": floors[0].GameScene = floors[1].GameScene; break;
        }
        if (message == null)
        {
            BuildingChecks.CheckFloors(BuildingScene.Path, car);
            return;
        }
        var e = Assert.Throws<InvalidOperationException>(() => BuildingChecks.CheckFloors(BuildingScene.Path, car));
        // Compared whole, so the scene path, floor number, name and closing full stop are all part
        // of what is tested.
        Assert.Equal($"Scene '{BuildingScene.Path}': {message}.", e.Message);
    }

    [Theory]
    [InlineData("Assets/Dwellton/Scenes/Rooms/Garden.scene", "building", null)]
    [InlineData("Assets/Dwellton/Scenes/Rooms/Garden.scene", "elsewhere", "the room 'GardenRoom' does not lead back")]
    [InlineData("Assets/Dwellton/Scenes/Rooms/Garden.scene", "no room", "has no room root")]
    [InlineData("Assets/Dwellton/Scenes/GardenCheck.scene", "elsewhere", null)] // only room scenes are held to it
    public void A_room_scene_must_lead_back_to_the_building(string path, string setup, string? message)
    {
        const string building = "0123456789abcdef0123456789abcdef";
        var root = new SceneObject("GardenRoom");
        // The return reference holds either the building's id or a different one; in the "no room"
        // case the root stays without a scene controller.
        if (setup != "no room")
            root.AddComponent<SceneController_Garden>().ReturnToSceneReference = new SceneReference(setup == "building" ? building : "fedcba9876543210fedcba9876543210");
        void Check() => BuildingChecks.CheckRoomReturns(path, new[] { root }, building);
        if (message == null) Check();
        else Assert.Contains(message, Assert.Throws<InvalidOperationException>(Check).Message);
    }
}
