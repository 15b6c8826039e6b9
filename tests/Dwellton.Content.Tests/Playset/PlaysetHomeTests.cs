/*
 * Plays a scripted double tap on the home button in baked playset scenes and checks where the
 * app's navigators end up. TwoTaps builds the shared script, and each test adds its own ending
 * before playing it on the host. The outcome turns on ProjectNavigator's state: set to Content,
 * the taps lead to the title; left at Project, the playset remains the current scene.
 */
using Dwellton.Content.Playset;
using Dwellton.Content.Shell;
using Dwellton.TestSupport;
using Engine;
using WendleApp;
using WendleApp.Project;
using WendleNavigation;
using WendlePlayset.Audio;
using WendlePlayset.Scene;

namespace Dwellton.Content.Tests.Playset;

/// <summary>The playsets' home button, two taps as a child gives them, with the app's own navigator behind it.</summary>
public sealed class PlaysetHomeTests : BakedGame
{
    static bool Ready => SceneNavigator.Instance is { IsReady: true };

    /// <summary>
    /// Searched for on each use, so the script's lambdas get the button that exists when they run.
    /// </summary>
    static HomeButton? Button => EngineObject.FindFirst<HomeButton>();

    static RoomScript TwoTaps() => new RoomScript()
        .WaitFor("home shown", 0.5f, () => Button is { State: HomeButton.States.Showing })
        .Tap("home", () => Button!.TouchArea!)
        .Wait("home armed", 0.5f)
        .Tap("home again", () => Button!.TouchArea!);

    [Theory]
    [InlineData(PlaysetYard.Path)]
    [InlineData(PlaysetMeadow.Path)]
    public void Two_taps_fade_the_music_out_and_lead_to_the_title(string scene)
    {
        m_Host.Start(scene);
        // As for a playset the program opened on its own: inside content, so going home is allowed.
        ProjectNavigator.Instance.State = ProjectNavigatorState.Content;
        // Starts at 1 and only falls when Listen hears a living music manager, so a run without
        // music fails the 0.05 check.
        float quietest = 1f;
        void Listen()
        {
            if (MusicManager.Instance is { } music && music.Exists()) quietest = MathF.Min(quietest, music.MasterVolume);
        }
        TwoTaps()
            .WaitFor("title", 1f, () => SceneNavigator.Instance?.CurrentSceneController is TitleSceneController && Ready
                && ProjectNavigator.Instance.State == ProjectNavigatorState.Project)
            .Play(m_Host, Listen);
        Assert.Null(EngineObject.FindFirst<PlaysetSceneController>());
        Assert.True(quietest < 0.05f, $"the music only went down to {quietest}");
        m_Errors.AssertNone();
    }

    [Fact]
    public void Where_the_app_refuses_the_music_still_fades_and_the_playset_stays()
    {
        m_Host.Start(PlaysetYard.Path);
        Assert.Equal(ProjectNavigatorState.Project, ProjectNavigator.Instance.State);
        TwoTaps().Wait("fade", 1f).Play(m_Host);
        Assert.Equal(ProjectNavigatorState.Project, ProjectNavigator.Instance.State);
        var playset = EngineObject.FindFirst<PlaysetSceneController>();
        Assert.NotNull(playset);
        Assert.Same(playset, SceneNavigator.Instance!.CurrentSceneController);
        // Three decimals leave no audible rest: anything that rounds to 0.001 or more fails.
        Assert.Equal(0f, MusicManager.Instance!.MasterVolume, 3);
        m_Errors.AssertNone();
    }
}
