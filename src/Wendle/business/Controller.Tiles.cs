/*
 * Connects the parents and promotion tiles to the controller's life. StartTiles subscribes to both
 * tiles and their buttons; after that the promotion travels from Service through ServiceComplete
 * and Promo.Load to OnPromoComplete, which asks for the tile to be shown. A tile shows only when
 * its preference, the controller's state and the tile's own state all allow it, so loading and
 * scene appearance may finish in either order. Taps lead to OpenPage, which holds touch off until
 * WebViewClosed restores it.
 */
using Engine;
using WendlePlatform;
using WendleTouch;
using WendleUtils;

namespace WendleBiz;

/// <summary>The controller's two tiles: when they show, what a tap opens, and when the promotion is loaded again.</summary>
public sealed partial class Controller
{
    /// <summary>Promotion data older than this (real-time seconds) is loaded again.</summary>
    public const float ExpirySeconds = 120f;

    Parents? m_Parents;
    Promo? m_Promo;
    /// <summary>
    /// The dispatcher's state before OpenPage switched it off, kept for WebViewClosed to put back.
    /// </summary>
    bool m_TouchWasEnabled;

    public Parents? Parents => m_Parents.Exists() ? m_Parents : m_Parents = GetComponentInChildren<Parents>(true);
    public Promo? Promo => m_Promo.Exists() ? m_Promo : m_Promo = GetComponentInChildren<Promo>(true);

    public static ParentsOptions? ParentsOptions => PlatformUtil.GetSettings<ParentsOptions>();

    static bool ParentsModeEnabled => ParentsOptions is { IsEnabled: true };

    void StartTiles()
    {
        // Both tiles are required. The throw leaves State at Unknown, so the next event that calls
        // OnApplicationStart tries again.
        var parents = Parents ?? throw new InvalidOperationException($"The business template has no {nameof(WendleBiz.Parents)} tile.");
        var promo = Promo ?? throw new InvalidOperationException($"The business template has no {nameof(WendleBiz.Promo)} tile.");

        parents.Clear();
        // Removing first keeps one subscription per handler when a start that failed further on is
        // repeated.
        parents.OnComplete -= OnParentsComplete;
        parents.OnError -= OnParentsError;
        parents.OnComplete += OnParentsComplete;
        parents.OnError += OnParentsError;
        if (parents.Button is { } parentsButton)
        {
            parentsButton.OnTap -= OnParentsTap;
            parentsButton.OnTap += OnParentsTap;
        }
        if (ParentsModeEnabled) parents.Load();

        promo.Clear();
        promo.OnComplete -= OnPromoComplete;
        promo.OnError -= OnPromoError;
        promo.OnComplete += OnPromoComplete;
        promo.OnError += OnPromoError;
        if (promo.Button is { } promoButton)
        {
            promoButton.OnTap -= OnPromoTap;
            promoButton.OnTap += OnPromoTap;
        }
    }

    void SceneDidAppear()
    {
        if (ParentsModeEnabled) ParentsOn(true);
        ReloadPromoContent(false);
    }

    void TilesOff()
    {
        ParentsOff(false);
        PromoOff(false);
    }

    void ServiceComplete() => Promo?.Load();

    public void ParentsOn(bool animated)
    {
        var parents = Parents;
        if (parents == null) return;
        // A switched-off preference hides the tile at once. A load or scene that is not ready yet
        // leaves it alone, and the later of the two events calls again.
        if (!ParentsEnabled) parents.TurnContentOff(false);
        else if (State == ControllerState.SceneDidAppear && parents.State == ParentsState.Complete) parents.TurnContentOn(animated);
    }

    public void ParentsOff(bool animated) => Parents?.TurnContentOff(animated && ParentsEnabled);

    public void PromoOn(bool animated)
    {
        var promo = Promo;
        if (promo == null) return;
        if (!PromoEnabled)
        {
            promo.TurnContentOff(false);
            return;
        }
        if (State != ControllerState.SceneDidAppear || promo.State != PromoState.Complete) return;
        // Sent for each call that passes the checks, before the tile is told to turn on.
        Analytics?.TrackEvent(AnalyticsConstants.PromoImpressionEvent, PromoProperties());
        promo.TurnContentOn(animated);
    }

    public void PromoOff(bool animated) => Promo?.TurnContentOff(animated && PromoEnabled);

    Dictionary<string, object?>? PromoProperties()
    {
        var data = Service?.PromoData;
        if (data == null) return null;
        // The trip through JSON turns the typed data into the name-to-value dictionary that
        // TrackEvent takes.
        var json = JsonConvert.SerializeObject(data, JsonConvert.Formatting.None, JsonConvert.Settings.ObjectToJson);
        return JsonConvert.DeserializeObject<Dictionary<string, object?>>(json);
    }

    /// <summary>Whether the service's data is older than <see cref="ExpirySeconds"/>; a failed or unfinished load has time stamp 0.</summary>
    public bool IsPromoExpired
    {
        get
        {
            var service = Service;
            // Data stamped at second 50 is still fresh at 170 (age 120) and stale just after. With
            // time stamp 0 the answer stays false for the first 120 seconds of the run, so a scene
            // that appears in that time does not restart the load already under way.
            return service == null || Clock.RealtimeSinceStartup - service.Timestamp > ExpirySeconds;
        }
    }

    /// <summary>Reloads the promotion when its data is stale or <paramref name="forceReload"/> is set; else shows it.</summary>
    public void ReloadPromoContent(bool forceReload)
    {
        if (State is not (ControllerState.SceneWillAppear or ControllerState.SceneDidAppear))
        {
            PromoOff(false);
            return;
        }
        if (!IsPromoExpired && !forceReload)
        {
            PromoOn(true);
            return;
        }
        // The tile is cleared before the service is; new data comes back to it through
        // ServiceComplete and OnPromoComplete.
        Promo?.Clear();
        var service = Service;
        if (service == null) return;
        service.Clear();
        service.Load();
    }

    void OnPromoComplete(Promo promo)
    {
        if (State is not (ControllerState.SceneWillDisappear or ControllerState.SceneDidDisappear)) PromoOn(true);
    }

    void OnPromoError(Promo promo)
    {
        DebugUtil.LogWarning("The promotion could not be shown: " + promo.Error);
        PromoOff(false);
    }

    void OnParentsComplete(Parents parents) => ParentsOn(true);

    void OnParentsError(Parents parents) => ParentsOff(false);

    void OnParentsTap(Button button)
    {
        // Counted before the checks, so a tap without a page or during a loading page is tracked
        // too; OnPromoTap ignores a tap during loading before it counts.
        Analytics?.TrackEvent(AnalyticsConstants.ParentsClickedEvent);
        var url = ParentsOptions?.AppUrl;
        if (string.IsNullOrEmpty(url) || IsWebViewLoading) return;
        OpenPage(url);
    }

    void OnPromoTap(Button button)
    {
        if (IsWebViewLoading) return;
        Analytics?.TrackEvent(AnalyticsConstants.PromoClickedEvent);
        // Only a page that will open may take the touch away; a tap without data leaves the title alive.
        var url = Service?.PromoData?.PageUrl;
        if (!string.IsNullOrEmpty(url)) OpenPage(url);
    }

    void OpenPage(string url)
    {
        // Both tap handlers test this flag first. A second call while a page is open would save
        // the disabled touch state as the one to restore.
        IsWebViewLoading = true;
        var dispatcher = TouchDispatcher.Instance;
        m_TouchWasEnabled = dispatcher != null && dispatcher.Enabled;
        if (dispatcher != null) dispatcher.Enabled = false;
        try { Native?.OpenWebView(url); }
        catch (Exception ex)
        {
            // A page that failed to open is treated as closed at once, which clears the loading
            // flag and restores touch.
            DebugUtil.LogException(ex);
            WebViewClosed();
        }
    }

    void WebViewClosed()
    {
        IsWebViewLoading = false;
        var dispatcher = TouchDispatcher.Instance;
        if (dispatcher != null) dispatcher.Enabled = m_TouchWasEnabled;
    }

    protected override void OnPause(bool paused)
    {
        if (State is not (ControllerState.SceneWillAppear or ControllerState.SceneDidAppear)) return;
        // A web view over the app changes both directions: going into pause leaves the tile alone,
        // and coming back only sets a flag, on which InvokeOnWebViewDidDisappear forces the
        // reload.
        bool visible = Native is { isWebViewVisible: true };
        if (paused)
        {
            if (!visible) PromoOff(false);
        }
        else if (!visible) ReloadPromoContent(false);
        else ShouldReloadPromoAfterWebViewClose = true;
    }
}
