using Dwellton.Content.Rooms.Puzzles;
using Dwellton.TestSupport;
using Engine;
using System.Globalization;
using System.Text.RegularExpressions;
using WendleApp.Project;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>A scene opened with --scene inside the game's bundles gets the game's settings and holds its bundles, as the way in through the title gives them.</summary>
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
        BundledScene.EnterContentAtStart(index, scene);
        host.Start(null);
        Assert.Equal(isGameScene, BundledScene.ContentOf(index, scene) is Dwellton.ContentInfo);
        // The game lets loose puzzle pieces pass through one another; the engine lets every pair meet.
        Assert.Equal(isGameScene, Physics2D.GetIgnoreLayerCollision(PuzzleRoom.PieceLayer, PuzzleRoom.PieceLayer));
        Assert.False(Physics2D.GetIgnoreLayerCollision(0, PuzzleRoom.PieceLayer));

        // Going home brings back the engine's values, not the game's.
        ProjectNavigator.ApplyDefaultSettings();
        Assert.False(Physics2D.GetIgnoreLayerCollision(PuzzleRoom.PieceLayer, PuzzleRoom.PieceLayer));
    }

    [Theory]
    [InlineData("Assets/Dwellton/Scenes/PlaysetYard.scene", ProjectNavigatorState.Content)]
    [InlineData("Assets/Dwellton/Scenes/PlaysetMeadow.scene", ProjectNavigatorState.Content)]
    // The project's own scenes are where going home leads: the title's Start still enters the game.
    [InlineData("Assets/Project/Scenes/Title.scene", ProjectNavigatorState.Project)]
    public void A_game_scene_outside_the_bundles_is_left_for_the_title_as_a_content_is(string scene, ProjectNavigatorState expected)
    {
        using var host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });
        var index = Index();
        BundledScene.EnterContentAtStart(index, scene);
        host.Start(null);
        Assert.Null(BundledScene.ContentOf(index, scene));
        Assert.Equal(expected, ProjectNavigator.Instance.State);
        Assert.Null(ProjectNavigator.Instance.ContentInfo);
    }

    const string BuildingPath = "Assets/Dwellton/Scenes/Building.scene";

    [Fact]
    public void The_building_opened_directly_opens_its_bundles_once_and_a_room_entered_from_it_finds_its_assets()
    {
        // Headless, through the same start the program makes: the bundles opened first, the content entered at start.
        var logged = new List<LogMessage>();
        RoomScript script;
        ProjectNavigatorState state;
        using (var host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null }))
        {
            Log.MessageLogged += Keep;
            try
            {
                var index = Index();
                Assert.True(BundledScene.Open(index, Application.StreamingAssetsPath, BuildingPath, out var error), error);
                BundledScene.EnterContentAtStart(index, BuildingPath);
                host.Start(BuildingPath);
                script = GameRoad.ToTheGarden(GameRoad.TheBuildingOpenedDirectly());
                script.Play(host);
                state = ProjectNavigator.Instance.State;
            }
            finally
            {
                Log.MessageLogged -= Keep;
            }
        }
        void Keep(LogMessage m)
        {
            lock (logged) logged.Add(m);
        }
        // The program's own quit lets the bundles go; nothing lets them go before.
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
        Assert.DoesNotContain(logged, m => m.Text.Contains("AssetBundleReference.Dispose()", StringComparison.Ordinal));
        // In the content as the title leaves it: the home button goes home.
        Assert.Equal(ProjectNavigatorState.Content, state);

        // The same touches in the window.
        using var run = WindowRun.Open("bundled-building");
        int garden = script.Marks.Single(m => m.Label == "garden music").LastFrame;
        var args = new List<string>
        {
            "--scene", BuildingPath, "--frames", (garden + 1).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667", "--seed", "1",
            "--screenshot", run.Shot("garden"),
        };
        args.AddRange(script.PressArguments());
        var result = run.Run(args, TimeSpan.FromSeconds(300));
        var output = result.Output + result.Errors;
        Assert.DoesNotContain("ERROR", output, StringComparison.Ordinal);
        foreach (var bundle in new[] { "dwellton", "dwellton-scenes" })
            Assert.Single(Regex.Matches(output, $"opened the bundle '{bundle}'"));
        // A bundle let go during the run is loaded again from its file by the next asset that asks for it, and let
        // go once more at the quit: the quit's is the only one.
        foreach (var bundle in new[] { "dwellton", "dwellton-scenes" })
            Assert.Single(Regex.Matches(output, $@"AssetBundleReference\.Dispose\(\): {Regex.Escape(bundle)}\r?$", RegexOptions.Multiline));
        Assert.DoesNotContain("] Load asset bundle", output, StringComparison.Ordinal);
        var wall = Average(run.Read("garden"), 0, 1280, 0, 120);
        Assert.True(wall.G > wall.R + 40 && wall.G > 180, $"The garden's mint wall should fill the top, got {wall}.");
    }
}
