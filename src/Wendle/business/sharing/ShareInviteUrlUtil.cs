/*
 * Forwards invite link requests to one platform object, created on first use and kept until the
 * host's static reset. The same instance has to serve request and answer, because it holds the
 * waiting handler in between.
 */
using Engine;

namespace WendleBiz;

/// <summary>Personal invite links made by the attribution SDK.</summary>
public static class ShareInviteUrlUtil
{
    static IShareInviteUrlPlatform? s_Platform;

    static ShareInviteUrlUtil()
    {
        EngineHost.RegisterStaticReset(static () => s_Platform = null);
    }

    public static IShareInviteUrlPlatform Platform => s_Platform ??= new ShareInviteUrlAndroidPlatform();

    public static bool IsShareInviteUrlGenerationAvailable => true;

    public static void GenerateShareInviteUrl(string channel, string campaign, string installLinkId, Action<string>? completionHandler)
        => Platform.GenerateShareInviteUrl(channel, campaign, installLinkId, completionHandler);
}
