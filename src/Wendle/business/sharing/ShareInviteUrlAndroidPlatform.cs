using Engine;
using Wendle.Native;

namespace WendleBiz;

/// <summary>The invite link through the attribution SDK; the answer arrives on the attribution listener.</summary>
public sealed class ShareInviteUrlAndroidPlatform : IShareInviteUrlPlatform
{
    Action<string>? m_LinkGeneratedAction;

    public void GenerateShareInviteUrl(string channel, string campaign, string installLinkId, Action<string>? completionHandler)
    {
        m_LinkGeneratedAction = completionHandler;
        var listener = InstallAttributionWrapper.InstallAttributionSDKListener;
        // Before the SDK has started there is no listener to answer: fail at once rather than never.
        if (!listener.Exists())
        {
            Log.Warning("The invite link was asked for before install attribution started; there is no link.");
            m_LinkGeneratedAction = null;
            completionHandler?.Invoke("");
            return;
        }
        if (!string.IsNullOrEmpty(installLinkId)) InstallAttributionSdk.setAppInviteOneLinkID(installLinkId);
        var parameters = new Dictionary<string, string> { ["channel"] = channel ?? "", ["campaign"] = campaign ?? "" };
        listener.OnInviteLinkGenerated -= OnLink;
        listener.OnInviteLinkGenerated += OnLink;
        InstallAttributionSdk.generateUserInviteLink(parameters, listener.SceneObject.Name);
    }

    void OnLink(bool success, string? link)
    {
        var listener = InstallAttributionWrapper.InstallAttributionSDKListener;
        if (listener.Exists()) listener.OnInviteLinkGenerated -= OnLink;
        var handler = m_LinkGeneratedAction;
        m_LinkGeneratedAction = null;
        handler?.Invoke(success ? link ?? "" : "");
    }
}
