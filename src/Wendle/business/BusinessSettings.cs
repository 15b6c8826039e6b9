using Engine;

namespace WendleBiz;

/// <summary>
/// The business services' addresses, project tokens and request time-out. The desktop program fills them from its
/// settings file; the defaults are placeholders on the reserved ".example" domain, which count as not configured.
/// </summary>
public static class BusinessSettings
{
    public const string PlaceholderServiceHost = "https://promo.dwellton.example";
    public const string PlaceholderAnalyticsHost = "https://analytics.dwellton.example";
    public const string PlaceholderParentsHost = "https://parents.dwellton.example";
    public const string PlaceholderInviteLinkHost = "https://invite.dwellton.example";
    public const string DefaultDevelopmentHost = "http://localhost:8080";
    public const string DefaultAnalyticsTokenDebug = "7e2c0b9a5f3d1e8c6a4b2f0d9e7c5a31";
    public const string DefaultAnalyticsTokenRelease = "a1c3e5b7d9f2a4c6e8b0d2f4a6c8e0b2";
    public const float DefaultRequestTimeout = 10f;

    static BusinessSettings()
    {
        EngineHost.RegisterStaticReset(Reset);
    }

    /// <summary>The cross-promotion service's production host (scheme and authority, no path).</summary>
    public static string ServiceProductionHost { get; set; } = PlaceholderServiceHost;

    public static string ServiceStagingHost { get; set; } = PlaceholderServiceHost;

    /// <summary>The local development server the development defaults point at.</summary>
    public static string ServiceDevelopmentHost { get; set; } = DefaultDevelopmentHost;

    /// <summary>The analytics service's host; its track endpoint is under it.</summary>
    public static string AnalyticsHost { get; set; } = PlaceholderAnalyticsHost;

    /// <summary>The host of the parents' page.</summary>
    public static string ParentsHost { get; set; } = PlaceholderParentsHost;

    /// <summary>The host personal invite links are made on.</summary>
    public static string InviteLinkHost { get; set; } = PlaceholderInviteLinkHost;

    public static string AnalyticsTokenDebug { get; set; } = DefaultAnalyticsTokenDebug;

    public static string AnalyticsTokenRelease { get; set; } = DefaultAnalyticsTokenRelease;

    /// <summary>Seconds every business request may take.</summary>
    public static float RequestTimeout { get; set; } = DefaultRequestTimeout;

    /// <summary>
    /// Whether an address may be asked: absolute http or https, on a host that is not a placeholder under ".example"
    /// (or the reserved "example.*" names).
    /// </summary>
    public static bool IsConfigured(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        var host = uri.IdnHost.TrimEnd('.');
        return !host.EndsWith(".example", StringComparison.OrdinalIgnoreCase) && !host.Equals("example", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether requests that carry a token may go to this address: https, or plain http to this machine only.</summary>
    public static bool IsSecureOrLocal(string? address)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    static string? s_RefusedAnalyticsHost;

    /// <summary>
    /// Whether analytics events, which carry the project token, are sent to <see cref="AnalyticsHost"/>: it is set,
    /// and https unless it is this machine. A plain http host elsewhere is refused with one warning; the events stay on
    /// this computer.
    /// </summary>
    public static bool SendsAnalytics()
    {
        var host = AnalyticsHost;
        if (!IsConfigured(host)) return false;
        if (IsSecureOrLocal(host)) return true;
        if (s_RefusedAnalyticsHost != host)
        {
            s_RefusedAnalyticsHost = host;
            Log.Warning($"The analytics host '{host}' is plain http on another machine; events carry the project token, so they are sent only over https (or plain http to this machine) and stay on this computer.");
        }
        return false;
    }

    /// <summary>A host joined with a path, without a doubled slash.</summary>
    public static string Join(string host, string path) => host.TrimEnd('/') + path;

    static void Reset()
    {
        ServiceProductionHost = PlaceholderServiceHost;
        ServiceStagingHost = PlaceholderServiceHost;
        ServiceDevelopmentHost = DefaultDevelopmentHost;
        AnalyticsHost = PlaceholderAnalyticsHost;
        ParentsHost = PlaceholderParentsHost;
        InviteLinkHost = PlaceholderInviteLinkHost;
        AnalyticsTokenDebug = DefaultAnalyticsTokenDebug;
        AnalyticsTokenRelease = DefaultAnalyticsTokenRelease;
        RequestTimeout = DefaultRequestTimeout;
        s_RefusedAnalyticsHost = null;
    }
}
