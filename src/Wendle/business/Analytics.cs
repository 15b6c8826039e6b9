/*
 * Gates tracking, timing, archiving and saving on the analytics mode, then hands each call to the
 * native client, or to a fallback where there is none. The first call that passes Begin starts the
 * Configure routine, which sets the client up and does so again after the service has loaded its
 * catalogue. ConfigureAnalytics pushes the token, the id and the super properties; SetProperty
 * runs it directly, without going through Begin. The properties live in one cached dictionary that
 * these steps share.
 */
using System.Collections;
using Engine;
using WendlePlatform;
using WendleUtils;

namespace WendleBiz;

/// <summary>
/// The analytics sender on the business controller: configures the analytics client (token, distinct id, super
/// properties) and routes every event to the native client, or to the HTTP client when there is no native one.
/// </summary>
public sealed class Analytics : Behaviour
{
    public const int XPromoSdkVersion = Version.Current;

    /// <summary>
    /// Set by the first Begin that finds analytics enabled, so the Configure routine is started
    /// only once for this object.
    /// </summary>
    public bool AnalyticsInitialized;
    /// <summary>
    /// Guards the one-time native setup. Once it is true, a changed token or id no longer reaches
    /// the native client, while the HTTP client gets both on each configuration.
    /// </summary>
    public bool AnalyticsNativeInitialized;

    Dictionary<string, object?>? m_Properties;

    public AnalyticsOptions? Options => PlatformUtil.GetSettings<AnalyticsOptions>();

    static Native? NativeBridgeOf => Controller.Instance?.Native;

    bool ModeEnabled => Options is { Mode: not AnalyticsMode.Disabled };

    /// <summary>
    /// Null when the options are missing or the mode is Disabled. The native client then gets an
    /// empty string, and the HTTP client refuses to send.
    /// </summary>
    public string? AnalyticsToken => Options?.Mode switch
    {
        AnalyticsMode.Production => AnalyticsConstants.TokenRelease,
        AnalyticsMode.Development => AnalyticsConstants.TokenDebug,
        _ => null,
    };

    /// <summary>
    /// Null without a native bridge; the HTTP client then falls back to an id it keeps in the
    /// preferences.
    /// </summary>
    public string? AnalyticsId => NativeBridgeOf is { } native ? native.VendorId : null;

    public void TrackEvent(string eventName) => TrackEvent(eventName, null);

    public void TrackEvent(string eventName, Dictionary<string, object?>? eventInfo)
    {
        if (!Begin()) return;
        if (NativeClient is { } native) native.AnalyticsEvent(eventName, eventInfo);
        else AnalyticsHttpClient.SendEvent(eventName, eventInfo);
    }

    public void TimeEvent(string eventName)
    {
        if (!Begin()) return;
        if (NativeClient is { } native) native.AnalyticsTimeEvent(eventName);
        else DebugUtil.Log("TimeEvent is not supported by the active platform");
    }

    public void ArchiveEvents()
    {
        if (!Begin()) return;
        NativeClient?.AnalyticsArchiveEvents();
    }

    public void SaveEventInfoToNative(string eventName, Dictionary<string, object?>? eventInfo)
    {
        if (!Begin()) return;
        if (NativeClient is { } native) native.SaveEventInfo(eventName, eventInfo);
        else DebugUtil.Log("SaveEventInfoToNative is not supported by the active platform");
    }

    /// <summary>Sets or replaces one super property and pushes them all again.</summary>
    public void SetProperty(string key, object? value)
    {
        // Writes into the cached dictionary itself, so the value outlives this call. The two
        // catalogue entries are the exception: once the catalogue is known, each read writes them
        // again.
        AnalyticsProperties[key] = value;
        ConfigureAnalytics();
    }

    /// <summary>
    /// A bridge without analytics counts as no client here, though ConfigureAnalytics still reads
    /// device details from it.
    /// </summary>
    static Native? NativeClient => NativeBridgeOf is { HasAnalytics: true } native ? native : null;

    /// <summary>
    /// Returns true as soon as the routine is started, without waiting for the catalogue, so early
    /// events can go out without the installed apps.
    /// </summary>
    bool Begin()
    {
        if (!ModeEnabled) return false;
        if (!AnalyticsInitialized)
        {
            // Set before the routine starts, so a tracking call made during configuration does not
            // start a second one.
            AnalyticsInitialized = true;
            StartRoutine(Configure());
        }
        return true;
    }

    // Configures at once, and again when the service's catalogue is known.
    IEnumerator Configure()
    {
        var service = Controller.Instance?.Service;
        if (!service.Exists()) yield break;
        // Read before configuring: if the catalogue arrives during the first pass, the second pass
        // still runs and picks it up.
        bool loaded = service.IsLoaded;
        ConfigureAnalytics();
        if (loaded) yield break;
        while (service.Exists() && !service.IsLoaded) yield return null;
        ConfigureAnalytics();
    }

    public void ConfigureAnalytics()
    {
        if (NativeClient is { } native)
        {
            if (!AnalyticsNativeInitialized)
            {
                native.AnalyticsToken = AnalyticsToken ?? "";
                native.AnalyticsId = AnalyticsId ?? "";
                AnalyticsCrashReporter.Initialize();
                AnalyticsNativeInitialized = true;
            }
            // Outside the one-time block, because the properties change with SetProperty and with
            // the catalogue.
            native.AnalyticsProperties = AnalyticsProperties;
            return;
        }
        AnalyticsHttpClient.Token = AnalyticsToken;
        AnalyticsHttpClient.DistinctID = AnalyticsId;
        var super = AnalyticsHttpClient.SuperProperties;
        // Refilled from nothing each time, so no entry of an earlier configuration stays behind.
        super.Clear();
        if (NativeBridgeOf is { } bridge)
        {
            super["model"] = bridge.DeviceModel;
            super["device_model"] = bridge.DeviceModel;
            super["os"] = bridge.OperatingSystem;
        }
        // Copied last, so a property set under "os" or "model" wins over the bridge's value.
        foreach (var (key, value) in AnalyticsProperties) super[key] = value;
    }

    /// <summary>The super properties: the app and the device, built once; the catalogue's entries on every read.</summary>
    public Dictionary<string, object?> AnalyticsProperties
    {
        get
        {
            var props = m_Properties ??= new Dictionary<string, object?>();
            var native = NativeBridgeOf;
            // "App Name" doubles as the mark that Build has run. Without a native bridge it stays
            // absent, and a later read tries again.
            if (!props.ContainsKey("App Name") && native != null) Build(props, native);
            var config = Controller.Instance?.Service?.ConfigData;
            if (native != null && config?.Apps != null)
            {
                // The availability check is repeated on each read. With three apps in the
                // catalogue and two of them installed, "Installed Apps" holds two names.
                var checkedApps = native.CheckAppsAvailability(config.Apps);
                props["X-Promo Server Version"] = config.WebServiceVersion;
                props["Installed Apps"] = checkedApps.Where(static a => a.Installed).Select(static a => a.Name).ToArray();
            }
            return props;
        }
    }

    static void Build(Dictionary<string, object?> props, Native native)
    {
        var info = PlatformUtil.GetSettings<ProductInfo>();
        // The events name the platform, connection and locale the program runs with, not the store build it copies.
        props["App Name"] = info != null ? info.AnalyticsName : "Unknown";
        props["App Id"] = native.BundleId;
        props["Url Scheme"] = native.UrlScheme;
        props["Internet Connection Type"] = native.InternetConnectionType;
        var locale = WendleLocalization.Locale.Current;
        // The game's own locale comes first; the device's value only fills in where that is null.
        props["Language Code"] = locale.LanguageCode ?? native.Language;
        props["Locale"] = locale.Identifier ?? native.Locale;
        props["Platform"] = WendleCore.AssetBundles.PlatformAccess.PlatformName;
        props["Device Country Code"] = locale.CountryCode ?? native.Region;
        // A feature sharing a name with a key above, such as "Platform", replaces it; the keys
        // written below replace a feature of the same name.
        foreach (var (key, value) in native.PlatformFeatures) props[key] = value;
        props["Screen Density"] = native.ScreenDensity;
        props["Screen Orientation"] = native.ScreenOrientation.ToString();
        props["Screen Height px"] = native.ScreenHeight;
        props["Screen Width px"] = native.ScreenWidth;
        props["Timezone"] = native.TimeZone;
        props["Bundle Version"] = native.BundleVersion;
        props["Bundle Version Code"] = native.BundleVersionCode;
        props["X-Promo SDK Version"] = XPromoSdkVersion;
    }
}
