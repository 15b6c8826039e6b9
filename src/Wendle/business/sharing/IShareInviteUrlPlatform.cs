/*
 * Contract for requesting an invite link, delivered to an optional handler.
 */
namespace WendleBiz;

public interface IShareInviteUrlPlatform
{
    void GenerateShareInviteUrl(string channel, string campaign, string installLinkId, Action<string>? completionHandler);
}
