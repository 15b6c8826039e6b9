using Dwellton.Content.Rooms.Puzzles;
using Dwellton.TestSupport;
using Engine;
using WendleApp.Project;

namespace Dwellton.Desktop.Tests;

/// <summary>A scene opened with --scene inside the game's bundles gets the game's settings, as the way in through the title gives it.</summary>
public class BundledSceneTests
{
    static ContentIndex Index()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        return ContentIndex.Read(Application.StreamingAssetsPath, out var problem) ?? throw new InvalidOperationException(problem);
    }

    [Theory]
    [InlineData("Assets/Dwellton/Scenes/Rooms/Puzzles.scene", true)]
    [InlineData("Assets/Dwellton/Scenes/Building.scene", true)]
    // A check scene belongs to no content: the engine's own settings stay.
    [InlineData("Assets/Dwellton/Scenes/RenderCheck.scene", false)]
    public void A_game_scene_gets_the_games_layer_matrix_and_leaving_restores_the_engines(string scene, bool isGameScene)
    {
        using var host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });
        var index = Index();
        Assert.False(Physics2D.GetIgnoreLayerCollision(PuzzleRoom.PieceLayer, PuzzleRoom.PieceLayer));

        // Pushed as the host starts, and kept by the rest of its start.
        BundledScene.ApplyContentSettingsAtStart(index, scene);
        host.Start(null);
        Assert.Equal(isGameScene, BundledScene.ContentOf(index, scene) is Dwellton.ContentInfo);
        // The game lets loose puzzle pieces pass through one another; the engine lets every pair meet.
        Assert.Equal(isGameScene, Physics2D.GetIgnoreLayerCollision(PuzzleRoom.PieceLayer, PuzzleRoom.PieceLayer));
        Assert.False(Physics2D.GetIgnoreLayerCollision(0, PuzzleRoom.PieceLayer));

        // Going home brings back the engine's values, not the game's.
        ProjectNavigator.ApplyDefaultSettings();
        Assert.False(Physics2D.GetIgnoreLayerCollision(PuzzleRoom.PieceLayer, PuzzleRoom.PieceLayer));
    }
}
