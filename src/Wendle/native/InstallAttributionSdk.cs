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
    static int s_Generation;

    static InstallAttributionSdk()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            Interlocked.Increment(ref s_Generation);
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

    /// <summary>
    /// Reads the referrer on a worker and answers on a later frame. The file comes from outside the program and may be
    /// a pipe that no one writes or a device that never ends: the game's thread never waits for it, and a read that
    /// never returns leaves the answer to the attribution wrapper's fallback.
    /// </summary>
    public static void startSDK()
    {
        var listener = s_Listener;
        var path = Path.Combine(ReferrerFolder ?? Application.StreamingAssetsPath, ReferrerFileName);
        int generation = Volatile.Read(ref s_Generation);
        Task.Run(() =>
        {
            var json = ConversionJson(ReadReferrer(path));
            // An answer that comes after this engine host was reset belongs to no one.
            if (Volatile.Read(ref s_Generation) == generation) NativeBridge.SendMessage(listener, "onConversionDataSuccess", json);
        });
    }

    public static void anonymizeUser(bool anonymize) => s_Anonymized = anonymize;

    /// <summary>
    /// The referrer address from a regular file, or none. At most the cap (2 KiB) and one byte more is read, so a file
    /// longer than the cap, or a device that gives bytes for ever, counts as none; so does anything that cannot seek
    /// (a pipe) or whose bytes are not its size (a device).
    /// </summary>
    static string? ReadReferrer(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (!stream.CanSeek) return null;
            var bytes = new byte[ConversionData.MaxLinkChars + 1];
            int read = 0;
            for (int n; read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0;) read += n;
            if (read > ConversionData.MaxLinkChars || read != stream.Length) return null;
            var text = Encoding.UTF8.GetString(bytes, 0, read);
            int end = text.IndexOfAny(['\r', '\n']);
            var line = (end < 0 ? text : text[..end]).Trim();
            return line.Length == 0 ? null : line;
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
