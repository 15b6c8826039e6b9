using Engine;
using WendlePlatform;

namespace WendleBiz;

/// <summary>
/// The business services' long-lived root, made from the built-in template "WendleBiz" and kept across scenes. Its
/// children carry the native bridge, the cross-promotion service, the tiles and the analytics sender; it starts them
/// once per run and follows the title scene through its four appearance events.
/// </summary>
public sealed partial class Controller : Behaviour
{
    public const string InstanceResourcePath = "WendleBiz";
    public const string ObjectName = "WendleBiz";
    public const string ParentsEnabledKey = "forParents";
    public const string PromoEnabledKey = "wendleNews";

    static Controller? s_Instance;

    static Controller()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            s_Instance = null;
            IsQuitting = false;
            IsWebViewLoading = false;
        });
    }

    public static bool IsQuitting { get; set; }

    /// <summary>A web view is being opened or is shown.</summary>
    public static bool IsWebViewLoading { get; set; }

    public ControllerState State { get; set; } = ControllerState.Unknown;

    public bool ShouldReloadPromoAfterWebViewClose { get; set; }

    public event Action? OnWebViewWillAppear;
    public event Action? OnWebViewDidDisappear;

    Analytics? m_Analytics;
    Native? m_Native;
    Service? m_Service;

    public Analytics? Analytics => m_Analytics.Exists() ? m_Analytics : m_Analytics = GetComponentInChildren<Analytics>(true);
    public Native? Native => m_Native.Exists() ? m_Native : m_Native = GetComponentInChildren<Native>(true);
    public Service? Service => m_Service.Exists() ? m_Service : m_Service = GetComponentInChildren<Service>(true);

    public static AnalyticsOptions? AnalyticsOptions => PlatformUtil.GetSettings<AnalyticsOptions>();
    public static ServiceOptions? ServiceOptions => PlatformUtil.GetSettings<ServiceOptions>();

    public static bool PromoEnabled => Preferences.GetInt(PromoEnabledKey, 1) > 0;
    public static bool ParentsEnabled => Preferences.GetInt(ParentsEnabledKey, 1) > 0;

    /// <summary>The controller, made from its template on first use; none when it cannot be made or the app is quitting.</summary>
    public static Controller? Instance
    {
        get
        {
            if (!Application.IsPlaying || IsQuitting || Application.IsQuitting || s_Instance.Exists()) return s_Instance.Exists() ? s_Instance : null;
            var template = BuiltInResources.Load<ObjectTemplate>(InstanceResourcePath);
            if (template == null)
            {
                DebugUtil.LogError($"The business template '{InstanceResourcePath}' is missing from the built-in resources.");
                return null;
            }
            SceneObject copy;
            try { copy = EngineObject.Instantiate(template); }
            catch (Exception ex)
            {
                DebugUtil.LogError($"The business template '{InstanceResourcePath}' could not be copied: {ex.Message}");
                return null;
            }
            var controller = copy.GetComponent<Controller>();
            if (controller == null)
            {
                DebugUtil.LogError($"The business template '{InstanceResourcePath}' has no {nameof(Controller)} component.");
                EngineObject.Destroy(copy);
                return null;
            }
            copy.Name = ObjectName;
            copy.KeepAcrossScenes();
            return s_Instance = controller;
        }
    }

    public void OnApplicationStart()
    {
        if (State != ControllerState.Unknown) return;
        Native?.InitializeWebView();
        StartTiles();
        var service = Service;
        if (service.Exists())
        {
            service.Clear();
            service.OnComplete -= OnServiceComplete;
            service.OnError -= OnServiceError;
            service.OnComplete += OnServiceComplete;
            service.OnError += OnServiceError;
            service.Load();
        }
        State = ControllerState.Started;
    }

    public void OnSceneWillAppear(bool animated)
    {
        OnApplicationStart();
        State = ControllerState.SceneWillAppear;
    }

    public void OnSceneDidAppear(bool animated)
    {
        OnApplicationStart();
        State = ControllerState.SceneDidAppear;
        SceneDidAppear();
    }

    public void OnSceneWillDisappear(bool animated)
    {
        State = ControllerState.SceneWillDisappear;
        TilesOff();
    }

    public void OnSceneDidDisappear(bool animated)
    {
        State = ControllerState.SceneDidDisappear;
        TilesOff();
    }

    /// <summary>The native web view is about to cover the screen.</summary>
    public void InvokeOnWebViewWillAppear(string data)
    {
        if (Native is { } native) native.isWebViewVisible = true;
        OnWebViewWillAppear?.Invoke();
    }

    /// <summary>The native web view closed; "error" means the page failed, which reloads the promotion.</summary>
    public void InvokeOnWebViewDidDisappear(string data)
    {
        if (ShouldReloadPromoAfterWebViewClose || data == "error")
        {
            ShouldReloadPromoAfterWebViewClose = false;
            ReloadPromoContent(true);
        }
        if (Native is { } native) native.isWebViewVisible = false;
        OnWebViewDidDisappear?.Invoke();
        WebViewClosed();
    }

    void OnServiceComplete(Service service) => ServiceComplete();

    // An unset host is the default, and the service has said so already: that is no failure to report.
    void OnServiceError(Service service)
    {
        if (service.Error != Service.DisabledError) DebugUtil.Log("The cross-promotion service failed: " + service.Error);
    }

    protected override void OnQuit() => IsQuitting = true;
}
