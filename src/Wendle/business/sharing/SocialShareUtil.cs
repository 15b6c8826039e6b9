using Engine;

namespace WendleBiz;

/// <summary>Shares a link with a text through the device's share sheet.</summary>
public static class SocialShareUtil
{
    static ISocialSharePlatform? s_Platform;

    static SocialShareUtil()
    {
        EngineHost.RegisterStaticReset(static () => s_Platform = null);
    }

    public static ISocialSharePlatform Platform => s_Platform ??= new SocialShareAndroidPlatform();

    public static void SocialShare(string url, string text, Action<bool>? completionHandler) => Platform.SocialShare(url, text, completionHandler);
}
