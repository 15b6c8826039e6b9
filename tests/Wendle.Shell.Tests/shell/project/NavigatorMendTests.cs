/*
 * Runs whole navigations from the main scene with one thing missing or broken in each, and checks
 * that they still end in a settled state with the expected log message. Each test spoils its input
 * first, calls StartInMainScene, starts the navigation and steps until the state it expects. Where
 * touch is checked, it has to be on again at the end, since a navigation that ends with touch off
 * leaves the player stuck.
 */
using Engine;
using WendleApp.Content;
using WendleApp.Project;
using WendleCore.AssetBundles;
using WendleCore.Resources;
using WendleCore.Scenes;
using WendleNavigation;

namespace Wendle.Shell.Tests.Shell.Project;

/// <summary>Where the navigation used to stall with touch off, or unload the wrong scenes.</summary>
public sealed class NavigatorMendTests : ShellTest
{
    [Fact]
    public void A_content_without_a_time_snapshot_is_entered_with_the_time_settings_it_finds()
    {
        var game = (GameInfo)Game;
        // Passes the content's existing values back in, except for the last argument, the time
        // snapshot, which becomes null.
        game.Set(game.ResourceAssetBundleName, game.SceneAssetBundleName, game.MainScene, game.DynamicsManager, null, game.Physics2DSettings, null, null);
        // Read before the navigation, as the value that must survive it.
        float scale = Clock.TimeScale;
        StartInMainScene();

        Navigator.NavigateToContent(game, false);
        StepUntilState(ProjectNavigatorState.Content);

        Assert.Equal(scale, Clock.TimeScale);
        // The missing time snapshot must not keep the content's physics settings from being
        // applied.
        Assert.Equal(12, Physics2D.Settings.VelocityIterations);
        Assert.Contains(ErrorLines(), l => l.Contains("has no TimeManager", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_any_spinner_the_navigation_goes_on()
    {
        UseResourceMap();
        StartInMainScene();

        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Content);

        Assert.True(TouchOn);
        Assert.Contains("ProjectNavigator-> No loading spinner could be made; the navigation goes on without one.", ErrorLines());
    }

    [Fact]
    public void A_main_scene_the_scene_navigator_cannot_load_fails_to_the_error_scene_with_touch_on()
    {
        var game = (GameInfo)Game;
        // A well-formed guid that no scene has. The bundle names stay as they were, so the failure
        // comes at the main scene and not earlier.
        game.Set(game.ResourceAssetBundleName, game.SceneAssetBundleName, new SceneReference("99999999999999999999999999999999"),
            game.DynamicsManager, null, game.Physics2DSettings, null, game.TimeManager);
        StartInMainScene();

        Navigator.NavigateToContent(game, false);
        StepUntilState(ProjectNavigatorState.Error);

        // There is no specific error for this case, so the player gets the default message.
        Assert.Equal(ProjectNavigatorError.OdrErrorUnknown, Navigator.Error);
        Assert.True(TouchOn);
        Assert.Contains(ErrorLines(), l => l.StartsWith("ProjectNavigator-> The main scene 99999999999999999999999999999999", StringComparison.Ordinal));
    }

    [Fact]
    public void A_content_without_a_folder_unloads_no_scene_on_the_way_back()
    {
        UseSubmoduleMap();
        StartInMainScene();
        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Content);

        Navigator.NavigateToProject();
        StepUntilState(ProjectNavigatorState.Project);

        // The way back still ends in the main scene, even though the content's scenes are not
        // unloaded.
        Assert.Equal(Main, SceneNavigator.Instance!.CurrentScene);
        Assert.Contains(ErrorLines(), l => l.EndsWith("has no folder; none of its scenes is unloaded.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, ProjectNavigatorError.OdrErrorNoInternet)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, ProjectNavigatorError.OdrErrorNoWiFi)]
    public void On_demand_bundles_nobody_answers_for_fall_through_to_the_reachability_check(NetworkReachability network, ProjectNavigatorError expected)
    {
        // Only the scene bundle is marked. Its query is answered unavailable at once, and the
        // reachability check then chooses the error. The carrier row needs the Wi-Fi-only
        // preference to be on, because with it off that network would pass.
        MarkBundle("game-scenes", AssetBundleAdaptorType.OnDemandResources);
        PlatformSettings.Current.Reachability = network;
        StartInMainScene();
        (string Error, string Adaptor, string Message)? reported = null;
        // Subscribed before the navigation starts. The tuple is nullable, so an event that was not
        // raised shows up as null.
        Navigator.DidNavigateToError += (_, e, a, m) => reported = (e, a, m);

        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Error);

        // Both networks give the same message; the error name is what tells them apart.
        Assert.Equal((expected.ToString(), "", "Internet is not reachable."), reported);
        Assert.Null(Navigator.ResourceAssetBundle);
        Assert.Contains("ProjectNavigator-> Querying For Content Resource Availability.", Lines(LogLevel.Info));
    }
}
