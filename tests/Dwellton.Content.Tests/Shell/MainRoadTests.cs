/*
 * Drives the baked program headless from the bootstrap scene through the intro and title into the
 * game and back to the title, once by touch and once with the Escape key. Both tests start the
 * host and then advance it through StepUntil, which polls a condition on the navigators or a scene
 * object and notes scene names in m_Scenes for the later assertions. The stages must run in this
 * order, because each one takes its objects (title controller, home button, bundles) from the
 * scene that the stage before it waited for.
 */
using Dwellton.Content.Shell;
using Engine;
using WendleApp;
using WendleApp.Project;
using WendleAudio;
using WendleNavigation;
using WendleTouch;

namespace Dwellton.Content.Tests.Shell;

/// <summary>The whole road with the baked content, headless: bootstrap, intro, title, Start, the game, home, the title again.</summary>
public sealed class MainRoadTests : BakedGame
{
    readonly List<string> m_Scenes = new();

    /// <summary>
    /// Gives "-" while there is no navigator or no current controller, so a wait on a scene name
    /// just stays false between scenes.
    /// </summary>
    string Current => SceneNavigator.Instance?.CurrentSceneController?.Name ?? "-";

    /// <summary>Steps until the condition holds, noting each scene that becomes current; bundles load on other threads, so the limit is real time.</summary>
    void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"Never reached: {what} (scenes {string.Join(" > ", m_Scenes)})");
            m_Host.Step();
            // Only changes are appended, so a scene that lasts many frames appears once in a row
            // but can appear again after a return.
            if (m_Scenes.Count == 0 || m_Scenes[^1] != Current) m_Scenes.Add(Current);
            // Gives the loading threads real time; without it the loop would burn through frames
            // while a bundle is still being read.
            Thread.Sleep(1);
        }
    }

    static Touch Tap() => new() { Timestamp = Clock.Time };

    [Fact]
    public void The_player_goes_from_the_bootstrap_into_the_game_and_home_again()
    {
        m_Host.Start(BootScenes.BootstrapPath);
        var navigator = ProjectNavigator.Instance;
        Assert.Equal(ProjectNavigatorState.Project, navigator.State);
        StepUntil(() => Current == "Title" && SceneNavigator.Instance!.IsReady, "the title");
        Assert.Equal(ProjectNavigatorState.Project, navigator.State);
        // Dropping "-" and repeats reduces a record such as Bootstrap, -, Intro, -, Title to the
        // three names in the order they first appeared.
        Assert.Equal(new[] { "Bootstrap", "Intro", "Title" }, m_Scenes.Where(s => s != "-").Distinct());
        Assert.True(BackButtonController.Instance!.ShouldEnable);
        StepUntil(() => AudioManager.Instance!.Volume >= 1f, "the title music faded in");

        var title = (TitleSceneController)SceneNavigator.Instance!.CurrentSceneController!;
        Assert.NotNull(title.MusicPlayer);
        Assert.True(title.MusicPlayer!.IsPlaying);
        var start = title.StartButton!;
        start.TouchUpDelegate!(start.GetComponent<TouchArea>()!, Tap());
        // With the touch areas off right after the tap, a second touch cannot start the navigation
        // again.
        Assert.All(title.GetComponentsInChildren<TouchArea>(true), a => Assert.False(a.Enabled));
        m_Host.Step(10);
        // Ten frames after the tap the volume must lie between silence and full, which shows a
        // fade under way and not a cut.
        Assert.InRange(AudioManager.Instance!.Volume, 0.01f, 0.95f);

        StepUntil(() => navigator.State == ProjectNavigatorState.Content && navigator.IsReady, "the game");
        Assert.Equal("Building", Current);
        Assert.Equal(1f, AudioManager.Instance.Volume);
        Assert.Equal(1, navigator.ResourceAssetBundle!.ReferenceCount);
        Assert.Equal(GameContentInfo.SceneBundle, navigator.SceneAssetBundle!.assetBundleName);
        Assert.True(TouchDispatcher.Instance!.Enabled);

        var home = EngineObject.FindFirst<HomeButton>()!;
        StepUntil(() => home.State == HomeButton.States.Showing, "the home button");
        home.OnTouchUp(home.TouchArea!, Tap());
        m_Host.Step(60);
        // No frame is stepped after this second touch-up, so the button and the navigator must
        // both have changed state by the time it returns.
        home.OnTouchUp(home.TouchArea!, Tap());
        Assert.Equal(HomeButton.States.Fired, home.State);
        Assert.Equal(ProjectNavigatorState.NavigateToProject, navigator.State);

        StepUntil(() => navigator.State == ProjectNavigatorState.Project && navigator.IsReady, "the title again");
        Assert.Equal("Title", Current);
        Assert.Null(navigator.ResourceAssetBundle);
        // The loading scenes are current only in passing; they are found here because StepUntil
        // samples the scene after every frame.
        Assert.Contains("NavigateToContent", m_Scenes);
        Assert.Contains("NavigateToProject", m_Scenes);
        AssertNoErrors();
    }

    [Fact]
    public void The_back_key_leads_home_from_the_game()
    {
        m_Host.Start(BootScenes.BootstrapPath);
        var navigator = ProjectNavigator.Instance;
        StepUntil(() => Current == "Title" && SceneNavigator.Instance!.IsReady, "the title");
        // Skips the Start button and navigates directly, with the content info taken from the
        // title controller, which is why the title must be current first.
        navigator.NavigateToContent(((TitleSceneController)SceneNavigator.Instance!.CurrentSceneController!).ContentInfo, false);
        StepUntil(() => navigator.State == ProjectNavigatorState.Content && navigator.IsReady, "the game");

        // The key is down for exactly one step, and that single frame must be enough to begin the
        // way home.
        m_Host.NextInput.KeysHeld.Add(KeyCode.Escape);
        m_Host.Step();
        m_Host.NextInput.KeysHeld.Remove(KeyCode.Escape);

        Assert.Equal(ProjectNavigatorState.NavigateToProject, navigator.State);
        StepUntil(() => Current == "Title" && navigator.IsReady, "the title again");
    }
}
