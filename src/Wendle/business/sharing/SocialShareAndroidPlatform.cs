/*
 * Starts a share by handing the current activity, the link, the text and a listener proxy to a
 * static method of the Java helper. An answer reaches the caller's handler through the proxy's
 * OnComplete, and m_ShareListener remembers the proxy of the latest share.
 */
using Engine;

namespace WendleBiz;

/// <summary>The share through the native share helper; only the latest share reports its result.</summary>
public sealed class SocialShareAndroidPlatform : ISocialSharePlatform
{
    public const string JavaClassName = "com.wendlewendle.wendlebiz.SocialShareUtil";
    public const string ListenerInterface = "com.wendlewendle.wendlebiz.ISocialShareListener";

    SocialShareListenerProxy? m_ShareListener;

    public sealed class SocialShareListenerProxy : NativeProxy, IDisposable
    {
        public SocialShareListenerProxy() : base(ListenerInterface) { }

        public Action<bool>? CompleteAction;

        public void OnComplete(bool success) => CompleteAction?.Invoke(success);

        public void Dispose() => CompleteAction = null;
    }

    public void SocialShare(string url, string text, Action<bool>? completionHandler)
    {
        // With its action removed, a late answer to the earlier share reaches nobody.
        if (m_ShareListener != null) m_ShareListener.CompleteAction = null;
        var proxy = new SocialShareListenerProxy();
        m_ShareListener = proxy;
        proxy.CompleteAction = success =>
        {
            completionHandler?.Invoke(success);
            proxy.CompleteAction = null;
            // The handler above may already have started another share, whose proxy must stay, so
            // the field is cleared only if it still holds this one.
            if (ReferenceEquals(m_ShareListener, proxy)) m_ShareListener = null;
        };

        NativeClass? player = null;
        NativeObject? activity = null;
        NativeObject? share = null;
        try
        {
            player = new NativeClass(NativeBridge.PlayerClassName);
            activity = player.GetStatic<NativeObject>("currentActivity");
            share = new NativeObject(JavaClassName);
            share.CallStatic("_SocialShare_Share", activity, url, text, proxy);
        }
        finally
        {
            // The wrappers are released even if the call throws; the proxy is left alone because
            // its answer may come later.
            share?.Dispose();
            activity?.Dispose();
            player?.Dispose();
        }
    }
}
