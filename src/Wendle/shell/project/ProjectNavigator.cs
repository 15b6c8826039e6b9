using System.Globalization;
using Engine;
using WendleApp.Content;
using WendleCore.AssetBundles;
using WendleNavigation;
using WendleTouch;
using WendleUtils;

namespace WendleApp.Project;

/// <summary>
/// Carries the app from its own scenes into one playable content and back: it holds the content's bundles,
/// switches the engine's physics and time settings between the project's defaults and the content's, and
/// decides which error the error scene shows. Every change runs as a keyed routine on this component.
/// </summary>
public sealed partial class ProjectNavigator : Behaviour, IProjectNavigation
{
    public const string DownloadViaWiFiOnlyKey = "WendleApp.Project.ProjectNavigator.DownloadViaWiFiOnly";

    const string NavigateToContentKey = "NavigateToContent";
    const string NavigateToProjectKey = "NavigateToProject";
    const string NavigateToErrorKey = "NavigateToError";

    public delegate void ContentHandler(ContentInfo? contentInfo);

    public delegate void ContentSuccessHandler(ContentInfo? contentInfo, bool success);

    public delegate void ErrorHandler(ContentInfo? contentInfo, string errorName, string adaptorTypeName, string errorMessage);

    static ProjectNavigator? _Instance;

    static ContentInfo? s_StartContent;
    static bool s_StartInScene;

    static ProjectNavigator() => EngineHost.RegisterStaticReset(static () =>
    {
        _Instance = null;
        s_StartContent = null;
        s_StartInScene = false;
    });

    ContentInfo? m_ContentInfo;
    CoroutineHelper? m_CoroutineHelper;
    ProjectNavigatorState m_State;

    public event ContentHandler? DidNavigateToContent;
    public event ContentHandler? WillNavigateToContent;
    public event ContentHandler? WillExitFromContent;
    public event ContentHandler? DidExitFromContent;
    public event ContentHandler? DidNavigateToProject;
    public event ContentHandler? WillNavigateToProject;
    public event ErrorHandler? DidNavigateToError;
    public event ErrorHandler? WillNavigateToError;
    public event ContentHandler? NavigateToContentWillLoadAssetBundles;
    public event ContentSuccessHandler? NavigateToContentDidLoadAssetBundles;
    public event ContentHandler? NavigateToContentWillLoadMainScene;
    public event ContentSuccessHandler? NavigateToContentDidLoadMainScene;

    Queue<bool>? m_ScreenAutoRotationQueue;
    ScreenOrientation m_ScreenOrientation;

    /// <summary>The navigator, made when there is none; unlike the other services it is made even while the app quits.</summary>
    public static ProjectNavigator Instance
    {
        get
        {
            if (_Instance.Exists()) return _Instance;
            var obj = new SceneObject(nameof(ProjectNavigator));
            obj.SetActive(false);
            _Instance = obj.AddComponent<ProjectNavigator>();
            obj.KeepAcrossScenes();
            obj.SetActive(true);
            return _Instance;
        }
    }

    /// <summary>The navigator when one exists; never makes one.</summary>
    internal static ProjectNavigator? Existing => _Instance.Exists() ? _Instance : null;

    [RunOnLoad]
    public static void Init()
    {
        CreateDefaultSettings();
        var navigator = Instance;
        navigator.m_ContentInfo = null;
        navigator.ProgressReport = new ProgressReport();
        navigator.m_State = ProjectNavigatorState.Project;
        if (s_StartContent is { } content)
        {
            s_StartContent = null;
            navigator.TakeOpenedContent(content);
        }
        else if (s_StartInScene) navigator.m_State = ProjectNavigatorState.Content;
        s_StartInScene = false;
    }

    /// <summary>
    /// Has the navigator start as inside a content, for a host that opens a scene of the app that lies in no content's
    /// bundles (a playset), with no title before it: going home leaves it for the project; there is nothing to release.
    /// </summary>
    public static void StartInOpenedScene() => s_StartInScene = true;

    /// <summary>
    /// Has the navigator start inside the content, for a host that opens one of its scenes itself, with no title
    /// before it. Its bundles are then held as entering it holds them, so each is loaded once, and going home
    /// leaves it as it leaves any content.
    /// </summary>
    public static void StartInContent(ContentInfo content)
    {
        ArgumentNullException.ThrowIfNull(content);
        s_StartContent = content;
    }

    // The content's scene is already on screen, so only the holds and the state of entering are taken.
    void TakeOpenedContent(ContentInfo content)
    {
        m_ContentInfo = content;
        SaveScreenAutoRotationAndOrientation();
        content.OnProjectNavigatorWillActivateContent();
        ResourceAssetBundle = Hold(content.ResourceAssetBundleName);
        SceneAssetBundle = Hold(content.SceneAssetBundleName);
        content.OnProjectNavigatorDidActivateContent();
        m_State = ProjectNavigatorState.Content;
    }

    public static void CreateDefaultSettings()
    {
        Content.DynamicsManager.CreateDefaultDynamicsManager();
        Content.Physics2DSettings.CreateDefaultPhysics2DSettings();
        Content.TimeManager.CreateDefaultTimeManager();
    }

    public static void ApplyContentSettings(ContentInfo content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Push(content.DynamicsManager, content, nameof(ContentInfo.DynamicsManager), static s => s.Push());
        Push(content.Physics2DSettings, content, nameof(ContentInfo.Physics2DSettings), static s => s.Push());
        Push(content.TimeManager, content, nameof(ContentInfo.TimeManager), static s => s.Push());
    }

    public static void ApplyDefaultSettings()
    {
        Push(Content.DynamicsManager.DefaultDynamicsManager, null, nameof(Content.DynamicsManager.DefaultDynamicsManager), static s => s.Push());
        Push(Content.Physics2DSettings.DefaultPhysics2DSettings, null, nameof(Content.Physics2DSettings.DefaultPhysics2DSettings), static s => s.Push());
        Push(Content.TimeManager.DefaultTimeManager, null, nameof(Content.TimeManager.DefaultTimeManager), static s => s.Push());
    }

    // A content without one of its snapshots still runs, with the settings it finds.
    static void Push<T>(T? snapshot, ContentInfo? content, string name, Action<T> push) where T : class
    {
        if (snapshot != null)
        {
            push(snapshot);
            return;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "ProjectNavigator-> {0} has no {1}; that setting is left as it is.",
            content?.ToString() ?? "The project", name), DebugContext.WendleApp);
    }

    public bool DownloadViaWiFiOnly
    {
        get => Preferences.GetInt(DownloadViaWiFiOnlyKey, 1) == 1;
        set => Preferences.SetInt(DownloadViaWiFiOnlyKey, value ? 1 : 0);
    }

    public ProjectNavigatorState State { get => m_State; set => m_State = value; }
    public ContentInfo? ContentInfo { get => m_ContentInfo; set => m_ContentInfo = value; }
    public ProjectNavigatorError Error { get; set; }
    public ProgressReport? ProgressReport { get; set; }
    public AssetBundleReference? ResourceAssetBundle { get; set; }
    public AssetBundleReference? SceneAssetBundle { get; set; }

    CoroutineHelper Coroutines => m_CoroutineHelper ??= new CoroutineHelper(this);

    public bool IsBusy => m_State switch
    {
        ProjectNavigatorState.Project or ProjectNavigatorState.Content or ProjectNavigatorState.Error
            => SceneNavigator.Instance is { } navigator && navigator.IsBusy,
        _ => true,
    };

    public bool IsReady => !IsBusy;

    public bool CanNavigateToContent(ContentInfo? contentInfo, bool isNavigationFromContentAuthorized)
    {
        if (IsBusy) return false;
        return m_State switch
        {
            ProjectNavigatorState.Project or ProjectNavigatorState.Error => true,
            ProjectNavigatorState.Content => isNavigationFromContentAuthorized && m_ContentInfo != null && contentInfo != null
                && m_ContentInfo != contentInfo,
            _ => false,
        };
    }

    public void NavigateToContent(ContentInfo? contentInfo, bool isNavigationFromContentAuthorized)
    {
        // A navigation without a content would fail half-way, with touch off.
        ArgumentNullException.ThrowIfNull(contentInfo);
        if (!CanNavigateToContent(contentInfo, isNavigationFromContentAuthorized))
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Cannot navigate to content. Is Ready? {0} | Current State: {1} | Content Info: {2}", IsReady, m_State, contentInfo));
        ProgressReport?.Reset();
        m_State = ProjectNavigatorState.NavigateToContent;
        Coroutines.StartCoroutine(NavigateToContentKey, RunNavigateToContent(contentInfo!));
    }

    public bool TryNavigateToContent(ContentInfo? contentInfo, bool isNavigationFromContentAuthorized)
    {
        if (!CanNavigateToContent(contentInfo, isNavigationFromContentAuthorized)) return false;
        NavigateToContent(contentInfo, isNavigationFromContentAuthorized);
        return true;
    }

    public bool CanNavigateToProject => !IsBusy && m_State is ProjectNavigatorState.Content or ProjectNavigatorState.Error;

    public void NavigateToProject()
    {
        if (!CanNavigateToProject)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Cannot navigate to project. Is Ready? {0} | Current State: {1} | Content Info: {2}", IsReady, m_State, m_ContentInfo));
        ProgressReport?.Reset();
        m_State = ProjectNavigatorState.NavigateToProject;
        Coroutines.StartCoroutine(NavigateToProjectKey, RunNavigateToProject());
    }

    public bool TryNavigateToProject()
    {
        if (!CanNavigateToProject) return false;
        NavigateToProject();
        return true;
    }

    /// <summary>Only the entering routine calls this; there is no check.</summary>
    public void NavigateToError(ProjectNavigatorError errorType, string adaptorType, string errorMessage)
    {
        m_State = ProjectNavigatorState.NavigateToError;
        Coroutines.StartCoroutine(NavigateToErrorKey, RunNavigateToError(errorType, adaptorType ?? "", errorMessage ?? ""));
    }

    public void SaveScreenAutoRotationAndOrientation()
    {
        m_ScreenAutoRotationQueue = new Queue<bool>(4);
        m_ScreenAutoRotationQueue.Enqueue(Screen.AutoRotateToPortrait);
        m_ScreenAutoRotationQueue.Enqueue(Screen.AutoRotateToPortraitUpsideDown);
        m_ScreenAutoRotationQueue.Enqueue(Screen.AutoRotateToLandscapeLeft);
        m_ScreenAutoRotationQueue.Enqueue(Screen.AutoRotateToLandscapeRight);
        m_ScreenOrientation = Screen.Orientation;
    }

    public void ApplyScreenAutoRotationAndOrientation()
    {
        if (m_ScreenAutoRotationQueue is not { Count: 4 } queue) return;
        Screen.AutoRotateToPortrait = queue.Dequeue();
        Screen.AutoRotateToPortraitUpsideDown = queue.Dequeue();
        Screen.AutoRotateToLandscapeLeft = queue.Dequeue();
        Screen.AutoRotateToLandscapeRight = queue.Dequeue();
        Screen.Orientation = m_ScreenOrientation;
    }

    public void ClearScreenAutoRotationAndOrientation() => m_ScreenAutoRotationQueue = null;

    protected override void OnQuit()
    {
        m_CoroutineHelper?.StopAllCoroutines();
        ReleaseBundles();
    }

    void ReleaseBundles()
    {
        ResourceAssetBundle?.Release();
        ResourceAssetBundle = null;
        SceneAssetBundle?.Release();
        SceneAssetBundle = null;
    }

    static void SetTouch(bool enabled)
    {
        if (TouchDispatcher.Existing is { } dispatcher) dispatcher.Enabled = enabled;
    }

    // Each handler on its own, so one that throws does not keep the others from hearing of the change.
    void Raise(Delegate? handlers, Action<Delegate> call)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { call(handler); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    void Raise(ContentHandler? handlers, ContentInfo? content) => Raise(handlers, h => ((ContentHandler)h)(content));

    void Raise(ContentSuccessHandler? handlers, ContentInfo? content, bool success) => Raise(handlers, h => ((ContentSuccessHandler)h)(content, success));

    void Raise(ErrorHandler? handlers, ContentInfo? content, string error, string adaptor, string message)
        => Raise(handlers, h => ((ErrorHandler)h)(content, error, adaptor, message));
}
