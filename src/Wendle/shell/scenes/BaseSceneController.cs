/*
 * Connects a scene's root to the touch dispatcher, the scene navigator, the audio manager and the
 * back button. Creation applies the frame rate, enabling and disabling add and remove the touch
 * observer, and the start may preload the next scene. The short NavigateToScene copies the custom
 * templates and passes them to the long overload, which makes the request; both return false when
 * there is no navigator or it refuses the scene. Subclasses override the lifecycle and touch
 * methods to add their own behaviour.
 */
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleNavigation;
using WendleTouch;

namespace WendleApp;

/// <summary>
/// The root of the shell's own scenes: its frame rate, the root as a touch observer, a next scene with optional
/// preloading, navigation with an optional custom transition and loading indicator, and master-volume fades.
/// </summary>
public class BaseSceneController : SceneController, ISingleTouchObserver
{
    public int TargetFrameRate = 60;
    [Serialized] bool m_ReceiveTouches = true;
    [Serialized] bool m_PassTouchesThrough;
    [Serialized] int m_TouchPriority;
    public SceneReference NextScene;
    public string NextSceneName = "";
    public bool ShouldPreloadNextScene;
    [Serialized] SceneObject? m_CustomLoader;
    [Serialized] SceneObject? m_CustomTransition;

    /// <summary>A template carrying a loading indicator; one without is stored as none.</summary>
    public SceneObject? CustomLoader
    {
        get => m_CustomLoader;
        set => m_CustomLoader = value.Exists() && value.GetComponent<LoadingIndicator>() != null ? value : null;
    }

    /// <summary>A template carrying a scene transition; one without is stored as none.</summary>
    public SceneObject? CustomTransition
    {
        get => m_CustomTransition;
        set => m_CustomTransition = value.Exists() && value.GetComponent<SceneTransition>() != null ? value : null;
    }

    public bool ReceiveTouches
    {
        get => m_ReceiveTouches;
        set
        {
            if (m_ReceiveTouches == value) return;
            m_ReceiveTouches = value;
            SyncWithTouchDispatcher();
        }
    }

    public bool PassTouchesThrough
    {
        get => m_PassTouchesThrough;
        set
        {
            if (m_PassTouchesThrough == value) return;
            m_PassTouchesThrough = value;
            // The dispatcher is told the priority and the pass-through choice only in its Add
            // call, so a change to either has to go through registration again. While
            // ReceiveTouches is off, the sync leads to a removal instead.
            SyncWithTouchDispatcher();
        }
    }

    public int TouchPriority
    {
        get => m_TouchPriority;
        set
        {
            if (m_TouchPriority == value) return;
            m_TouchPriority = value;
            SyncWithTouchDispatcher();
        }
    }

    /// <summary>
    /// An override that does not call this version leaves the frame rate and the back button as
    /// they were.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        Application.TargetFrameRate = TargetFrameRate;
        InitBackButtonHandler();
    }

    protected override void OnEnable()
    {
        if (m_ReceiveTouches) RegisterWithTouchDispatcher();
    }

    protected override void OnDisable()
    {
        if (m_ReceiveTouches) DeregisterFromTouchDispatcher();
    }

    /// <summary>
    /// An override that does not call this version has to preload for itself, as
    /// IntroSceneController does.
    /// </summary>
    protected override void OnStart() => PreloadNextScene();

    /// <summary>
    /// Removes the observer whatever ReceiveTouches says, and does so before the base class does
    /// its part.
    /// </summary>
    public override void OnWillBeDestroyed()
    {
        DeregisterFromTouchDispatcher();
        base.OnWillBeDestroyed();
    }

    public bool NavigateToNextScene() => NavigateToScene(NextScene);

    public bool NavigateToScene(SceneReference reference)
    {
        var navigator = SceneNavigator.Instance;
        // Asked before anything is copied, because copies made for a refused scene would be left
        // behind without a use. The long overload asks again since it can also be called directly.
        if (navigator == null || !navigator.CanNavigateToScene(reference)) return false;
        SceneTransition? outgoing = null, incoming = null;
        if (m_CustomTransition.Exists())
        {
            // The two sides of the change get separate copies, so neither shares an instance with
            // the other or touches the template.
            outgoing = Copy<SceneTransition>(m_CustomTransition);
            incoming = Copy<SceneTransition>(m_CustomTransition);
        }
        var loader = m_CustomLoader.Exists() ? Copy<LoadingIndicator>(m_CustomLoader) : null;
        return NavigateToScene(reference, outgoing, incoming, loader, true);
    }

    /// <summary>
    /// Passes the transitions and the indicator on as they are, null included. True means that the
    /// request was handed to the navigator, so a caller can retry on false.
    /// </summary>
    public bool NavigateToScene(SceneReference reference, SceneTransition? transitionOut, SceneTransition? transitionIn,
        LoadingIndicator? progressIndicator, bool unloadCurrentScene)
    {
        var navigator = SceneNavigator.Instance;
        if (navigator == null || !navigator.CanNavigateToScene(reference)) return false;
        navigator.NavigateToScene(reference, transitionOut, transitionIn, progressIndicator, unloadCurrentScene, true);
        return true;
    }

    static T? Copy<T>(SceneObject template) where T : Component
    {
        var copy = Instantiate(template);
        copy.Name = template.Name;
        var component = copy.GetComponent<T>();
        // The property setters check for the component, but the serialized fields can be filled
        // without them. A copy that lacks it is destroyed rather than left in the scene, and the
        // caller gets null, which means none.
        if (component == null) Destroy(copy);
        return component;
    }

    public void PreloadNextScene()
    {
        if (ShouldPreloadNextScene) SceneNavigator.Instance?.LoadScene(NextScene);
    }

    /// <summary>
    /// Starts from 0 whatever the volume is now, whereas the fade out starts from the current
    /// volume: at 0.4 it runs from 0.4 to 0 without a jump.
    /// </summary>
    public void FadeMasterVolumeIn(float duration = 1f) => AudioManager.Instance?.FadeVolume(0f, 1f, duration, null);

    public void FadeMasterVolumeOut(float duration = 0.5f)
    {
        if (AudioManager.Instance is { } audio) audio.FadeVolume(audio.Volume, 0f, duration, null);
    }

    /// <summary>
    /// The last argument is the inverse of the field: with m_PassTouchesThrough at its default of
    /// false, true is passed.
    /// </summary>
    public void RegisterWithTouchDispatcher() => TouchDispatcher.Instance?.Add(this, m_TouchPriority, !m_PassTouchesThrough);

    public void DeregisterFromTouchDispatcher() => TouchDispatcher.Existing?.Remove(this);

    public void SyncWithTouchDispatcher()
    {
        if (m_ReceiveTouches) RegisterWithTouchDispatcher();
        else DeregisterFromTouchDispatcher();
    }

    public void InitBackButtonHandler()
    {
        if (BackButtonController.Instance is { } back) back.ShouldEnable = true;
    }

    public virtual bool OnTouchBegan(Touch touch) => false;

    public virtual void OnTouchMoved(Touch touch) { }

    public virtual void OnTouchEnded(Touch touch) { }

    public virtual void OnTouchCancelled(Touch touch) { }
}
