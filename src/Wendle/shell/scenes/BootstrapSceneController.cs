using System.Collections;
using Engine;
using WendleAudio;
using WendleBiz;
using WendleCore.Resources;
using WendleCore.Scenes;
using WendleNavigation;

namespace WendleApp;

/// <summary>
/// The first scene's root: once its first frame is drawn, sets the frame rate, starts analytics and the business
/// services, turns on immersive mode, waits until it may go on, enables the back key and goes to the next scene
/// without transitions.
/// </summary>
public class BootstrapSceneController : SceneController
{
    public const string AnalyticsControllerTemplateGuid = "fde7cd87248144d369abeb5aef694ecc";

    [Serialized] SceneReference m_NextScene;

    public BootstrapSceneController() => CanNavigateToNextScene = true;

    public SceneReference NextScene { get => m_NextScene; set => m_NextScene = value; }

    public virtual bool CanNavigateToNextScene { get; set; }

    protected override IEnumerator? OnStartRoutine() => Run();

    IEnumerator Run()
    {
        // The services draw nothing, so the window's first picture goes up before they start: making the business
        // controller from its template is most of a first frame's work.
        yield return null;
        OnApplicationStart();
        while (!CanNavigateToNextScene) yield return null;
        if (BackButtonController.Instance is { } back) back.ShouldEnable = true;
        var navigator = SceneNavigator.Instance;
        if (navigator != null && navigator.CanNavigateToScene(m_NextScene))
            navigator.NavigateToScene(m_NextScene, null, null, null, true, true);
    }

    public virtual void OnApplicationStart()
    {
        Application.TargetFrameRate = 60;
        InitializeAnalyticsController();
        AudioSessionUtil.ConfigureAudioSession();
        ImmersiveModeUtil.RegisterWithSceneNavigator();
        ImmersiveModeUtil.ActivateImmersiveMode();
        Facade.OnApplicationStart();
    }

    public void InitializeAnalyticsController()
    {
        var template = new ResourceReference(AnalyticsControllerTemplateGuid);
        OnRegisterAnalyticsObservers();
        AnalyticsController.Init(template);
    }

    public virtual void OnRegisterAnalyticsObservers() { }
}
