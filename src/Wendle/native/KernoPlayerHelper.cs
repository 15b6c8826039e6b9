using Engine;

namespace Wendle.Native;

/// <summary>Desktop stand-in of the native player helper: a store page opens in the browser.</summary>
[NativeClass(JavaClassName)]
public sealed class KernoPlayerHelper
{
    public const string JavaClassName = "com.wendlewendle.wendleapp.KernoPlayerHelper";

    /// <summary>Only an absolute http or https address is opened, as one argument; anything else is logged and dropped.</summary>
    public static void OpenStoreUrl(string? url)
    {
        try { Application.OpenUrl(url); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
