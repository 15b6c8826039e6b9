using System.Globalization;
using Engine;
using WendleApp;
using WendleBiz;
using WendleLocalization;

namespace Wendle.Native;

/// <summary>
/// The desktop web view: a screen overlay above every canvas that takes all pointers, with a title bar, a close
/// button (Escape closes too) and a baked page picked by the address. There is no HTML engine here; a baked page
/// keeps a child in the game and works offline. For a real http or https address, "Open in your browser" asks
/// the parents' gate first and only then hands the address to the system browser. It reports "InvokeOnWebViewWillAppear" when shown and
/// "InvokeOnWebViewDidDisappear" when closed, always as a pair.
/// </summary>
public sealed class WebViewOverlay : Behaviour
{
    public const string TemplateResource = "WendleBiz/WebViewPage";
    public const string AgeGateResource = "WendleApp/AgeGate";

    public LocalizedStringReference? Strings;
    public Text? Title;
    public Text? Body;
    public Text? CloseLabel;
    public Engine.Button? Close;
    public Engine.Button? Browser;
    public Text? BrowserLabel;

    static WebViewOverlay? s_Current;
    static int s_BackKeyFrame = -1;
    bool m_Closed;
    SceneObject? m_Gate;
    AgeVerificationParentalLockView? m_GateView;

    static WebViewOverlay()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            s_Current = null;
            s_BackKeyFrame = -1;
        });
    }

    public static WebViewOverlay? Current => s_Current.Exists() && !s_Current.m_Closed ? s_Current : null;

    /// <summary>True in the frame in which a page used the back key, so nothing else acts on it too.</summary>
    public static bool BackKeyTaken => Current != null || s_BackKeyFrame == Clock.FrameCount;

    /// <summary>Whether the page offers the system browser: only for a real web address.</summary>
    public bool OffersBrowser { get; private set; }

    /// <summary>The parents' gate in front of the page, while it asks.</summary>
    public AgeVerificationParentalLockView? Gate => m_Gate.Exists() ? m_GateView : null;

    public string Url { get; private set; } = "";

    /// <summary>Shows the page; false (and nothing shown) for an address that cannot be a page.</summary>
    internal static bool Show(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && !uri.IsFile))
            return false;
        var template = BuiltInResources.Load<ObjectTemplate>(TemplateResource);
        if (template == null)
        {
            Log.Warning($"The web view's page template '{TemplateResource}' is missing.");
            return false;
        }
        Current?.CloseView();
        // The close button needs pointer events; a scene without canvas UI has no event system yet.
        if (EventSystem.Current == null) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var copy = EngineObject.Instantiate(template);
        copy.KeepAcrossScenes();
        var overlay = copy.GetComponent<WebViewOverlay>();
        if (overlay == null)
        {
            EngineObject.Destroy(copy);
            return false;
        }
        overlay.Fill(url!, uri);
        s_Current = overlay;
        return true;
    }

    string Text(string key, string fallback)
    {
        var value = Strings == null ? null : Strings.GetString(key);
        return string.IsNullOrEmpty(value) || value == key ? fallback : value;
    }

    void Fill(string url, Uri uri)
    {
        Url = url;
        bool parents = url.StartsWith(BusinessSettings.Join(BusinessSettings.ParentsHost, "/view"), StringComparison.OrdinalIgnoreCase);
        if (CloseLabel != null) CloseLabel.Value = Text("WebView.Close", "Close");
        if (parents)
        {
            if (Title != null) Title.Value = Text("ParentsPage.Title", "For Parents");
            var analytics = BusinessSettings.AnalyticsHost;
            var sends = BusinessSettings.IsConfigured(analytics) && BusinessSettings.IsSecureOrLocal(analytics)
                ? string.Format(CultureInfo.InvariantCulture, Text("ParentsPage.Sends", "Events are sent to {0}."), new Uri(analytics).Host)
                : Text("ParentsPage.SendsNothing", "Nothing leaves this computer.");
            if (Body != null) Body.Value = Text("ParentsPage.About", "") + "\n\n" + Text("ParentsPage.Keeps", "") + "\n\n" + sends;
        }
        else
        {
            var host = uri.IsFile ? Path.GetFileName(uri.LocalPath) : uri.Host;
            if (Title != null) Title.Value = host;
            if (Body != null) Body.Value = string.Format(CultureInfo.InvariantCulture, Text("WebView.Elsewhere", "This page is on {0}."), host);
        }
        Close?.OnClick.AddListener(CloseView);
        OffersBrowser = (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && BusinessSettings.IsConfigured(url);
        if (BrowserLabel != null) BrowserLabel.Value = Text("WebView.OpenInBrowser", "Open in your browser");
        if (Browser != null)
        {
            Browser.SceneObject.SetActive(OffersBrowser);
            if (OffersBrowser) Browser.OnClick.AddListener(AskForBrowser);
        }
    }

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || s_BackKeyFrame == Clock.FrameCount) return;
        s_BackKeyFrame = Clock.FrameCount;
        // The back key steps back one thing at a time: first the gate, then the page.
        if (Gate != null) CloseGate();
        else CloseView();
    }

    /// <summary>Shows the parents' gate; a pass opens the page's address in the system browser.</summary>
    public void AskForBrowser()
    {
        if (m_Closed || !OffersBrowser || Gate != null) return;
        var template = BuiltInResources.Load<ObjectTemplate>(AgeGateResource);
        if (template == null)
        {
            Log.Warning($"The parents' gate template '{AgeGateResource}' is missing; the browser stays closed.");
            return;
        }
        var gate = EngineObject.Instantiate(template);
        gate.Transform.SetParent(Transform, false);
        var view = gate.GetComponentInChildren<AgeVerificationParentalLockView>();
        if (view == null)
        {
            EngineObject.Destroy(gate);
            return;
        }
        m_Gate = gate;
        m_GateView = view;
        view.PassAction = () =>
        {
            Application.OpenUrl(Url);
            CloseGate();
        };
        view.CancelAction = CloseGate;
        StartRoutine(view.Appear(true));
    }

    void CloseGate()
    {
        if (m_Gate == null) return;
        Destroy(m_Gate);
        m_Gate = null;
        m_GateView = null;
    }

    /// <summary>Closes the page and tells the business controller.</summary>
    public void CloseView()
    {
        if (m_Closed) return;
        m_Closed = true;
        Close?.OnClick.RemoveListener(CloseView);
        Browser?.OnClick.RemoveListener(AskForBrowser);
        NativeBridge.SendMessage(PromoWebView.ReceiverName, PromoWebView.DidDisappearMessage, "");
        Destroy(SceneObject);
    }
}
