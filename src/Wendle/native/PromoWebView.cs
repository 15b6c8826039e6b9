using Engine;

namespace Wendle.Native;

// Method names are the native ones: callers bind them by name.
#pragma warning disable IDE1006

/// <summary>
/// Desktop stand-in of the promotional web view. The page is shown over the game; it tells the business
/// controller (the object "WendleBiz") when it appears and when it is gone.
/// </summary>
[NativeClass(JavaClassName)]
public sealed class PromoWebView
{
    public const string JavaClassName = "com.wendlewendle.wendlebiz.PromoWebView";
    public const string ReceiverName = "WendleBiz";
    public const string WillAppearMessage = "InvokeOnWebViewWillAppear";
    public const string DidDisappearMessage = "InvokeOnWebViewDidDisappear";

    static int s_Initialized;

    static PromoWebView()
    {
        EngineHost.RegisterStaticReset(static () => s_Initialized = 0);
    }

    public PromoWebView(object activity) { }

    /// <summary>How many times the view was set up.</summary>
    public static int InitializeCount => s_Initialized;

    public static void initializeWebView(object activity) => s_Initialized++;

    /// <summary>Shows the page at the address; an address that cannot be shown closes at once with "error".</summary>
    public void display(string url)
    {
        NativeBridge.SendMessage(ReceiverName, WillAppearMessage, url ?? "");
        if (!WebViewOverlay.Show(url)) NativeBridge.SendMessage(ReceiverName, DidDisappearMessage, "error");
    }
}
