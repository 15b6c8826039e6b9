using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using WendleBiz;

namespace Wendle.Native;

// Method names are the SDK's: callers bind them by name.
#pragma warning disable IDE1006

/// <summary>
/// Desktop stand-in of the install-attribution SDK. A desktop has no store referrer: an installer that knows its
/// campaign writes the one-line address "install-referrer.txt" into the program's content folder, and its query
/// becomes the conversion answer (no file or no query: organic "{}"), delivered to the listener by name on the next
/// frame. In-app events go to the analytics event file; invite links are made from the configured invite host.
/// </summary>
public static class InstallAttributionSdk
{
    public const string Version = "desktop-1";
    public const string ReferrerFileName = "install-referrer.txt";

    static string s_Listener = "";
    static bool s_Anonymized;
    static string s_InviteTemplate = "";

    static InstallAttributionSdk()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            s_Listener = "";
            s_Anonymized = false;
            s_InviteTemplate = "";
            ReferrerFolder = null;
        });
    }

    /// <summary>Where "install-referrer.txt" is looked for instead of the content folder (tests).</summary>
    public static string? ReferrerFolder { get; set; }

    public static bool IsAnonymized => s_Anonymized;

    public static string InviteTemplateId => s_InviteTemplate;

    public static string getSdkVersion() => Version;

    public static void initSDK(string devKey, string appId, string listenerObjectName) => s_Listener = listenerObjectName ?? "";

    public static void startSDK()
        => NativeBridge.SendMessage(s_Listener, "onConversionDataSuccess", ConversionJson(ReadReferrer()));

    public static void anonymizeUser(bool anonymize) => s_Anonymized = anonymize;

    /// <summary>The referrer address, or none; longer than 2 KiB counts as none.</summary>
    static string? ReadReferrer()
    {
        var path = Path.Combine(ReferrerFolder ?? Application.StreamingAssetsPath, ReferrerFileName);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > ConversionData.MaxLinkChars) return null;
            var line = File.ReadLines(path).FirstOrDefault()?.Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The answer for a referrer: its query pairs and the referrer itself, or "{}" without a query.</summary>
    public static string ConversionJson(string? referrer)
    {
        var pairs = ConversionData.LinkParameters(referrer);
        if (pairs.Count == 0) return InstallAttributionWrapper.EmptyJson;
        var json = new JsonObject();
        foreach (var (key, value) in pairs) json[key] = value;
        json["http_referrer"] = referrer;
        return json.ToJsonString();
    }

    public static void sendEvent(string eventName, Dictionary<string, string> values)
    {
        var props = new JsonObject { ["source"] = "InstallAttribution" };
        foreach (var (k, v) in values) props[k] = v;
        Analytics.trackEventWithProperties(eventName, props.ToJsonString());
    }

    public static void setAppInviteOneLinkID(string templateId) => s_InviteTemplate = templateId ?? "";

    /// <summary>An invite link on the configured host; with the placeholder host the answer is a failure.</summary>
    public static void generateUserInviteLink(Dictionary<string, string> parameters, string listenerObjectName)
    {
        var host = BusinessSettings.InviteLinkHost;
        if (!BusinessSettings.IsConfigured(host))
        {
            DebugUtil.Log($"The invite-link host '{host}' is not configured; no invite link is made.");
            NativeBridge.SendMessage(listenerObjectName, "onInviteLinkGeneratedFailure", "not configured");
            return;
        }
        var sb = new StringBuilder(BusinessSettings.Join(host, "/" + Uri.EscapeDataString(s_InviteTemplate)));
        char sep = '?';
        foreach (var (k, v) in parameters)
        {
            sb.Append(sep).Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v ?? ""));
            sep = '&';
        }
        NativeBridge.SendMessage(listenerObjectName, "onInviteLinkGenerated", sb.ToString());
    }
}
