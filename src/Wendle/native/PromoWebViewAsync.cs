using Engine;

namespace Wendle.Native;

/// <summary>Desktop stand-in of the asynchronous web view; nothing is called on it.</summary>
[NativeClass(JavaClassName)]
public sealed class PromoWebViewAsync
{
    public const string JavaClassName = "com.wendlewendle.wendlebiz.PromoWebViewAsync";

    public PromoWebViewAsync(object activity) { }
}
