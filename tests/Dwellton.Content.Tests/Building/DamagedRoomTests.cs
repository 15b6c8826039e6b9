using Dwellton.Content.Shell;
using Dwellton.TestSupport;
using Engine;
using WendleApp.Project;
using WendleNavigation;

namespace Dwellton.Content.Tests.Building;

/// <summary>A room behind the elevator whose scene cannot be built: the child gets the error scene, not the building again.</summary>
public sealed class DamagedRoomTests : BakedGame
{
    const string GardenPath = "Assets/Dwellton/Scenes/Rooms/Garden.scene";

    static bool Ready => SceneNavigator.Instance is { IsReady: true };

    [Fact]
    public void A_damaged_room_reached_by_the_elevator_shows_the_error_scene_and_Retry_goes_back_into_the_building()
    {
        // Asked after the bundles, this source answers for the garden with a scene that breaks as it is built.
        SceneManager.AddSource(path => path == GardenPath ? _ => throw new InvalidDataException("The garden scene is damaged.") : null);
        m_Host.Start(BootScenes.BootstrapPath);
        GameRoad.IntoTheBuilding()
            .Tap("floor 3", () => GameRoad.FloorButton(GameRoad.GardenFloor))
            .WaitFor("open at floor 3", 6f, () => GameRoad.OpenAt(GameRoad.GardenFloor))
            .Drag("rider onto the doorway", GameRoad.Rider, () => GameRoad.Doorway(GameRoad.GardenFloor), 0.6f)
            .WaitFor("error scene", 8f, () => GameRoad.Current is NavigateToErrorSceneController && Ready)
            .Play(m_Host);

        var error = (NavigateToErrorSceneController)GameRoad.Current!;
        Assert.Equal(ProjectNavigatorState.Error, ProjectNavigator.Instance.State);
        Assert.NotNull(error.RetryButton);
        Assert.NotNull(error.CloseButton);

        error.Retry();
        new RoomScript().WaitFor("building again", 10f, () => GameRoad.Current is MainSceneController && Ready).Play(m_Host);
        Assert.Equal(ProjectNavigatorState.Content, ProjectNavigator.Instance.State);
    }
}
