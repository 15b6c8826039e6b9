using System.Globalization;
using Engine;

namespace WendleBiz;

/// <summary>An invite link that is a fixed placeholder; nothing selects it.</summary>
public sealed class ShareInviteUrlMockPlatform : IShareInviteUrlPlatform
{
    public void GenerateShareInviteUrl(string channel, string campaign, string installLinkId, Action<string>? completionHandler)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GenerateShareInviteUrl Mock Platform\nChannel: {0}\nCampaign: {1}", channel, campaign));
        completionHandler?.Invoke("https://invite.dwellton.example/placeholder");
    }
}
