using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using WendleCore.Resources;

namespace WendleCore.AssetBundles;

/// <summary>
/// One lookup of the server that hosts the bundles. Its answer, or its failure, is reused for 15 s; a
/// lookup that has not answered within 30 s is abandoned and callers use the default host.
/// </summary>
public sealed class HostedAssetBundleHostProvider : WaitObject
{
    /// <summary>Fills the lookup's query values; a host application may set it.</summary>
    public static Action<Dictionary<string, string>>? CollectAppInfo;

    public static readonly string AppInfoAppVersionKey = "AppVersion";
    public static readonly string AppInfoLocaleKey = "Locale";
    public static readonly string AppInfoPlatformKey = "Platform";
    public static readonly string AppInfoBundleIdKey = "BundleId";
    public static readonly string AppProductLineKey = "ProductLine";

    static readonly TimeSpan s_RunningLifetime = TimeSpan.FromSeconds(30);

    /// <summary>The largest lookup reply read (1 MiB).</summary>
    public const long MaxReplyBytes = 1 << 20;
    static readonly TimeSpan s_ResultLifetime = TimeSpan.FromSeconds(15);
    static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true };

    HostProviderState m_State;
    DateTime m_ExpiresAt;
    string? m_HostName;

    static HostedAssetBundleHostProvider() => EngineHost.RegisterStaticReset(static () => CollectAppInfo = null);

    /// <summary>The lookup's reply.</summary>
    public sealed class ResponseJson
    {
        public int status;
        public HostedAssetBundleJson? hab;
    }

    public sealed class HostedAssetBundleJson
    {
        public string? host;
    }

    public HostedAssetBundleHostProvider(Behaviour? routineHost, string? url)
    {
        m_State = HostProviderState.Running;
        m_ExpiresAt = GetExpiresAt(HostProviderState.Running);
        if (routineHost == null || !routineHost.IsActiveAndEnabled)
        {
            // Nothing would ever step the lookup: fail now rather than keep every hosted load waiting.
            Log.Warning("[HostedAssetBundleHostProvider] No routine host; the lookup is skipped.");
            Finish(HostProviderState.Error);
            return;
        }
        routineHost.StartRoutine(new GuardedRoutine(Lookup(url), LookupFailed));
        routineHost.StartRoutine(CancelAt(m_ExpiresAt));
    }

    public HostProviderState State => m_State;
    public DateTime ExpiresAt => m_ExpiresAt;
    public string? HostName => m_HostName;

    public bool keepWaiting => m_State == HostProviderState.Running;
    public bool isDone => !keepWaiting;
    public override bool KeepWaiting => keepWaiting;

    /// <summary>A finished result whose time is up.</summary>
    public bool HasExpiredData
        => (m_State == HostProviderState.Complete || m_State == HostProviderState.Error)
           && m_ExpiresAt > default(DateTime) && m_ExpiresAt < HostClock.UtcNow;

    public static DateTime GetExpiresAt(HostProviderState state) => state switch
    {
        HostProviderState.Running => HostClock.UtcNow + s_RunningLifetime,
        HostProviderState.Complete or HostProviderState.Error => HostClock.UtcNow + s_ResultLifetime,
        _ => default,
    };

    /// <summary>The lookup address for the service, or null for an empty service address. Every value is escaped.</summary>
    public static string? GetRequestUrl(string? serviceUrl)
    {
        if (string.IsNullOrEmpty(serviceUrl)) return null;
        var info = new Dictionary<string, string>(StringComparer.Ordinal);
        var collect = CollectAppInfo;
        if (collect != null)
        {
            try { collect(info); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        string Value(string key) => Uri.EscapeDataString(info.TryGetValue(key, out var v) && v != null ? v : "");
        var productLine = Value(AppProductLineKey);
        var query = productLine.Length == 0
            ? string.Format(CultureInfo.InvariantCulture, "/config/hab?appVersion={0}&locale={1}&platform={2}&bundleId={3}",
                Value(AppInfoAppVersionKey), Value(AppInfoLocaleKey), Value(AppInfoPlatformKey), Value(AppInfoBundleIdKey))
            : string.Format(CultureInfo.InvariantCulture, "/config/hab?appVersion={0}&locale={1}&platform={2}&bundleId={3}&productLine={4}",
                Value(AppInfoAppVersionKey), Value(AppInfoLocaleKey), Value(AppInfoPlatformKey), Value(AppInfoBundleIdKey), productLine);
        return serviceUrl.TrimEnd('/') + query;
    }

    public void Cancel()
    {
        if (m_State != HostProviderState.Running) return;
        Log.Warning("[HostedAssetBundleHostProvider] Cancelled state set");
        m_State = HostProviderState.Error;
    }

    /// <summary>The timeout: cancels the lookup once the time has passed while it still runs.</summary>
    public IEnumerator CancelAt(DateTime time)
    {
        while (m_State == HostProviderState.Running)
        {
            if (HostClock.UtcNow > time)
            {
                Log.Warning("[HostedAssetBundleHostProvider] Cancelling due to timeout...");
                Cancel();
            }
            yield return null;
        }
    }

    IEnumerator Lookup(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Finish(HostProviderState.Error);
            Log.Warning("[HostedAssetBundleHostProvider] Url is empty.");
            yield break;
        }
        var request = WebAccess.Get(url);
        // The answer is one host name: a reply of more than this is not one.
        request.MaxBodyBytes = MaxReplyBytes;
        try
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[HostedAssetBundleHostProvider] Sending request: url = {0}", url));
            request.Send();
            // A lookup cancelled or timed out stops waiting; leaving disposes (aborts) its request.
            while (!request.IsDone && m_State == HostProviderState.Running) yield return null;
            if (m_State != HostProviderState.Running)
            {
                Log.Warning("[HostedAssetBundleHostProvider] Operation was cancelled. Ignoring web request return.");
                yield break;
            }
            if (!WebAccess.Succeeded(request) || WebAccess.StatusCode(request) != 200)
            {
                Finish(HostProviderState.Error);
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[HostedAssetBundleHostProvider] Request failed: status = {0}, error='{1}'",
                    WebAccess.StatusCode(request), Log.Excerpt(WebAccess.ErrorText(request))));
                yield break;
            }
            var body = WebAccess.BodyText(request);
            if (!TryParse(body, out var host))
            {
                Finish(HostProviderState.Error);
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[HostedAssetBundleHostProvider] Request response parsing failed: data = {0}", Log.Excerpt(body)));
                yield break;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[HostedAssetBundleHostProvider] Request complete: hostname = {0} (rawdata = {1})", Log.Excerpt(host), Log.Excerpt(body)));
            m_HostName = AcceptedHost(host, url);
            Finish(HostProviderState.Complete);
        }
        finally
        {
            request.Dispose();
        }
    }

    void LookupFailed(Exception ex)
    {
        if (m_State != HostProviderState.Running) return;
        Log.Warning("[HostedAssetBundleHostProvider] Request failed: " + ex.Message);
        Finish(HostProviderState.Error);
    }

    void Finish(HostProviderState state)
    {
        m_ExpiresAt = GetExpiresAt(state);
        m_State = state;
    }

    static bool TryParse(string? body, out string? host)
    {
        host = null;
        if (string.IsNullOrEmpty(body)) return false;
        try
        {
            var reply = JsonSerializer.Deserialize<ResponseJson>(body, s_Json);
            if (reply == null) return false;
            host = reply.hab?.host;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // The reply names where bundles are fetched from: only an absolute http(s) address, and never plain http
    // when the lookup itself went over https. Anything else falls back to the default host.
    internal static string? AcceptedHost(string? host, string lookupUrl)
    {
        if (string.IsNullOrEmpty(host)) return null;
        bool secureLookup = Uri.TryCreate(lookupUrl, UriKind.Absolute, out var lookup) && lookup.Scheme == Uri.UriSchemeHttps;
        if (Uri.TryCreate(host, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && !secureLookup))
            && !string.IsNullOrEmpty(uri.Host))
            return host;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[HostedAssetBundleHostProvider] Ignoring host from the reply: {0}", Log.Excerpt(host)));
        return null;
    }
}
