using System.Globalization;
using Engine;
using WendleBiz;
using WendleLocalization;

namespace Wendle.Native;

/// <summary>
/// The desktop web view: a screen overlay above every canvas that takes all pointers, with a title bar, a close
/// button (Escape closes too) and a baked page picked by the address. There is no HTML engine here; a baked page
/// keeps a child in the game and works offline. It reports "InvokeOnWebViewWillAppear" when shown and
/// "InvokeOnWebViewDidDisappear" when closed, always as a pair.
/// </summary>
public sealed class WebViewOverlay : Behaviour
{
    public const string TemplateResource = "WendleBiz/WebViewPage";

    public LocalizedStringReference? Strings;
    public Text? Title;
    public Text? Body;
    public Text? CloseLabel;
    public Engine.Button? Close;

    static WebViewOverlay? s_Current;
    bool m_Closed;

    static WebViewOverlay()
    {
        EngineHost.RegisterStaticReset(static () => s_Current = null);
    }

    public static WebViewOverlay? Current => s_Current.Exists() && !s_Current.m_Closed ? s_Current : null;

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
            var sends = BusinessSettings.IsConfigured(analytics)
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
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) CloseView();
    }

    /// <summary>Closes the page and tells the business controller.</summary>
    public void CloseView()
    {
        if (m_Closed) return;
        m_Closed = true;
        Close?.OnClick.RemoveListener(CloseView);
        NativeBridge.SendMessage(PromoWebView.ReceiverName, PromoWebView.DidDisappearMessage, "");
        Destroy(SceneObject);
    }
}
