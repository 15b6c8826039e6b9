using Engine;
using WendleApp;
using WendleApp.Project;
using WendleNavigation;
using WendlePlayset.Audio;
using WendlePlayset.Panning;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Stagings;
using WendlePlayset.UI;

namespace WendlePlayset.Scene;

/// <summary>
/// The root of a playset scene and its one run loop: late in every unpaused frame it steps the stagings, rigs, spots,
/// sockets, pan and playset UI in that order, then sets the playset's audio switches to match the pause. Its home
/// button leaves the playset through the app.
/// </summary>
public class PlaysetSceneController : SceneController, IPausableSceneController
{
    PanController? m_PanController;
    StagingController? m_StagingController;
    IProjectNavigation? m_Navigation;
    bool m_WarnedNoMusic;
    bool m_BindHomeButton;

    public bool IsPaused { get; set; }

    public PanController? PanController => m_PanController.Exists() ? m_PanController : m_PanController = GetComponentInChildren<PanController>();

    public StagingController? StagingController
        => m_StagingController.Exists() ? m_StagingController : m_StagingController = GetComponentInChildren<StagingController>();

    protected override void OnCreate()
    {
        Application.TargetFrameRate = 60;
        SetAudioSwitches(false);
        base.OnCreate();
    }

    static void SetAudioSwitches(bool on)
    {
        AudioOnEnable.IsEnabled = on;
        MusicManager.IsEnabled = on;
        SocketAudio.IsEnabled = on;
    }

    protected override void OnLateUpdate()
    {
        if (m_BindHomeButton)
        {
            m_BindHomeButton = false;
            BindHomeButton();
        }
        if (!IsPaused)
        {
            if (StagingController is { } stagings)
            {
                stagings.InitStagings();
                stagings.PresentStaging();
            }
            if (RigManager.Instance.Exists()) RigManager.Instance!.UpdateRigs();
            if (SpotManager.Instance.Exists()) SpotManager.Instance!.UpdateDrivers();
            if (SocketManager.Instance.Exists()) SocketManager.Instance!.UpdateDrivers();
            if (PanController is { } pan) pan.UpdatePan();
            if (UIManager.Instance.Exists()) UIManager.Instance!.UpdateDrivers();
        }
        SetAudioSwitches(!IsPaused);
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        var music = Music();
        music?.FadeIn();
    }

    // The first scene of a run is shown while it is still being built, before its home button has set itself up.
    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => m_BindHomeButton = true;

    /// <summary>Who the home button asks to leave the playset: the app's project navigator unless another is given.</summary>
    public IProjectNavigation? Navigation
    {
        get => m_Navigation ?? ProjectNavigator.Instance;
        set => m_Navigation = value;
    }

    /// <summary>Gives the home button under this scene its leave action and shows it; silent when there is none.</summary>
    public void BindHomeButton()
    {
        var button = GetComponentInChildren<HomeButton>();
        if (button == null) return;
        button.Action = OnHomeButtonClick;
        button.Show();
    }

    /// <summary>Fades the music out, then leaves the playset when the app allows it; when it does not, the scene stays.</summary>
    public void OnHomeButtonClick()
    {
        var navigation = Navigation;
        if (navigation == null) return;
        Music()?.FadeOut();
        if (navigation.CanNavigateToProject) navigation.NavigateToProject();
    }

    MusicManager? Music()
    {
        var music = MusicManager.Instance;
        if (music.Exists()) return music;
        if (!m_WarnedNoMusic) Log.Info("[PlaysetSceneController] No MusicManager in the scene: the music does not fade", this);
        m_WarnedNoMusic = true;
        return null;
    }
}
