/*
 * Answers questions about the device and drives the native helpers by calling Java classes by
 * name. Most members are thin calls through wrappers that are made on first use and then reused,
 * and many pass Activity as the context the Java side asks for. Structured data such as app lists
 * and event properties crosses the bridge as JSON text. Controller calls InitializeWebView at
 * start and OpenWebView on a tap, and keeps isWebViewVisible up to date from the web view's
 * callbacks.
 */
using System.Globalization;
using Engine;
using WendlePlatform;
using WendleUtils;

namespace WendleBiz;

/// <summary>
/// The business services' door to the device and the maker's native helper classes: device and app facts, the
/// installed-app check, the promotional web view and the native analytics client. Calls go through the native bridge.
/// </summary>
public class Native : Behaviour
{
    /// <summary>
    /// InternetConnectionType reports these member names as text, so renaming one changes the
    /// reported value.
    /// </summary>
    public enum ConnectivityType
    {
        WIFI = 0,
        DATA = 1,
        NONE = 2,
        ETHERNET = 3,
    }

    /// <summary>
    /// These names are looked up at run time, so each must match its Java class exactly; the C#
    /// compiler cannot check them.
    /// </summary>
    public const string DeviceInfoClassName = "com.wendlewendle.wendledeviceinfo.DeviceInfo";
    public const string DebugClassName = "com.wendlewendle.wendlebiz.WendleBizDebug";
    public const string AnalyticsClassName = "com.wendlewendle.wendleanalytics.Analytics";
    public const string PromoWebViewClassName = "com.wendlewendle.wendlebiz.PromoWebView";
    public const string PromoWebViewAsyncClassName = "com.wendlewendle.wendlebiz.PromoWebViewAsync";

    /// <summary>True while the native web view is on screen.</summary>
    public bool isWebViewVisible;

    public string? PromoWebViewError;

    /// <summary>
    /// Turned true by OnPromoWebViewReadyToShow and by PreLoadPromoWebView alike; nothing in this
    /// class turns it back.
    /// </summary>
    public bool PromoWebViewReady;

    /// <summary>
    /// Wrappers for the native side, null until first needed. Reach them through the properties
    /// below, which fill them in.
    /// </summary>
    NativeObject? m_AndroidActivity;
    NativeClass? m_AndroidDeviceInfo;
    NativeClass? m_AndroidDebug;
    NativeClass? m_AndroidAnalytics;
    NativeObject? m_AndroidPromoWebView;
    NativeObject? m_AndroidPromoWebViewAsync;

    NativeObject Activity
    {
        get
        {
            // Fetched once, then reused. If the fetch throws, the field stays null and the next
            // read tries again.
            if (m_AndroidActivity != null) return m_AndroidActivity;
            var player = new NativeClass(NativeBridge.PlayerClassName);
            // The player class is needed only for this one lookup, so its wrapper is released even
            // when the lookup throws.
            try { m_AndroidActivity = player.GetStatic<NativeObject>("currentActivity"); }
            finally { player.Dispose(); }
            return m_AndroidActivity;
        }
    }

    NativeClass DeviceInfoClass => m_AndroidDeviceInfo ??= new NativeClass(DeviceInfoClassName);
    NativeClass DebugClass => m_AndroidDebug ??= new NativeClass(DebugClassName);
    NativeClass AnalyticsClass => m_AndroidAnalytics ??= new NativeClass(AnalyticsClassName);

    // ---- device and app information ----

    public string BundleId => DeviceInfoClass.CallStatic<string>("getAppBundleId", Activity);

    /// <summary>
    /// The app's own link scheme equals its bundle id, so this read makes the same native call.
    /// </summary>
    public string UrlScheme => BundleId;

    public string BundleVersion => DeviceInfoClass.CallStatic<string>("getAppVersionName", Activity);

    /// <summary>
    /// The native side gives a number; the invariant culture keeps its text the same whatever the
    /// device's language.
    /// </summary>
    public string BundleVersionCode => DeviceInfoClass.CallStatic<int>("getAppVersionCode", Activity).ToString(CultureInfo.InvariantCulture);

    public string AndroidDeviceArchitecture => DeviceInfoClass.CallStatic<string>("getArchitecture");

    public long TotalMemory => DeviceInfoClass.CallStatic<long>("totalMemory", Activity);

    /// <summary>
    /// A null reply becomes empty text here and in Region, so Locale can join the two without a
    /// check.
    /// </summary>
    public string Language => DeviceInfoClass.CallStatic<string>("getLanguage") ?? "";

    public string Region => DeviceInfoClass.CallStatic<string>("getCountry") ?? "";

    /// <summary>
    /// Language "en" and region "US" give "en-US"; if both replies are null the result is just "-".
    /// </summary>
    public string Locale => Language + "-" + Region;

    /// <summary>The machine's operating system ("Linux", "Windows", "macOS").</summary>
    public string OperatingSystem => Application.MachinePlatform switch
    {
        DevicePlatform.WindowsDesktop => "Windows",
        DevicePlatform.MacDesktop => "macOS",
        _ => "Linux",
    };

    /// <summary>
    /// Comes from the native helper as a number, whereas OperatingSystem is worked out from
    /// Application.MachinePlatform.
    /// </summary>
    public string OperatingSystemVersion => DeviceInfoClass.CallStatic<int>("getOSVersion").ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A constant: it does not follow AppStoreName or the machine the app runs on.
    /// </summary>
    public Platform Platform => Platform.GooglePlay;

    public string TimeZone => DeviceInfoClass.CallStatic<string>("getTimeZone");

    public string VendorId => DeviceInfoClass.CallStatic<string>("getAndroidID", Activity);

    public bool HasCamera => DeviceInfoClass.CallStatic<bool>("hasCamera", Activity);

    /// <summary>The device's capabilities as "true" or "false", made anew on every read.</summary>
    public Dictionary<string, string> PlatformFeatures => new()
    {
        ["Accelerometer"] = Flag(Engine.DeviceInfo.SupportsAccelerometer),
        ["Gyroscope"] = Flag(Engine.DeviceInfo.SupportsGyroscope),
        ["Location Service"] = Flag(Engine.DeviceInfo.SupportsLocationService),
        ["Vibration"] = Flag(Engine.DeviceInfo.SupportsVibration),
        ["Has Camera"] = Flag(HasCamera),
    };

    /// <summary>
    /// Spelled out because bool.ToString would give "True" and "False" with capitals.
    /// </summary>
    static string Flag(bool value) => value ? "true" : "false";

    /// <summary>
    /// The guarded arm must stand before the plain local-network arm, which would otherwise take
    /// its cases. A cable gives "ETHERNET" only when no reachability is forced in the settings; a
    /// forced local network gives "WIFI". Anything not listed counts as "NONE".
    /// </summary>
    public string InternetConnectionType => Application.InternetReachability switch
    {
        NetworkReachability.ReachableViaCarrierDataNetwork => nameof(ConnectivityType.DATA),
        // A desktop's local network is as often a cable as a radio; a forced reachability keeps the old answer.
        NetworkReachability.ReachableViaLocalAreaNetwork when PlatformSettings.Current.Reachability == null && !Application.ReachedWirelessly
            => nameof(ConnectivityType.ETHERNET),
        NetworkReachability.ReachableViaLocalAreaNetwork => nameof(ConnectivityType.WIFI),
        _ => nameof(ConnectivityType.NONE),
    };

    public float ScreenDensity => Screen.Dpi;

    public ScreenOrientation ScreenOrientation => Screen.Orientation;

    public int ScreenHeight => Screen.Height;
    public int ScreenWidth => Screen.Width;
    /// <summary>
    /// The adjusted sizes equal the plain ones; no part of the screen is subtracted.
    /// </summary>
    public int ScreenAdjustedHeight => Screen.Height;
    public int ScreenAdjustedWidth => Screen.Width;

    public string DeviceModel => Engine.DeviceInfo.DeviceModel;

    /// <summary>The same apps with <see cref="App.Installed"/> set by the device.</summary>
    public List<App> CheckAppsAvailability(List<App> apps)
    {
        var json = JsonConvert.SerializeObject(apps, JsonConvert.Formatting.None, JsonConvert.Settings.ObjectToJson);
        var reply = DeviceInfoClass.CallStatic<string>("getInstalledAppsWithPackageNames", Activity, json);
        // The result holds new App objects read from the reply, so callers must use the returned
        // list: the ones passed in are not updated. A reply that reads as null gives an empty
        // list.
        return JsonConvert.DeserializeObject<List<App>>(reply, JsonConvert.Settings.JsonToObject) ?? new List<App>();
    }

    public bool HasAnalytics => true;

    // ---- calls nothing in the system makes ----

    public string AppStoreName
    {
        get
        {
            var name = DeviceInfoClass.CallStatic<string>("getAppStoreName", Activity);
            // Two known installer packages get a short name. Another value passes through
            // unchanged, so callers may receive a raw package name.
            return name switch
            {
                "com.amazon.venezia" => "Amazon",
                "com.android.vending" => "GooglePlay",
                _ => name,
            };
        }
    }

    public string DisplayName => DeviceInfoClass.CallStatic<string>("getAppDisplayName", Activity);
    public string Manufacturer => DeviceInfoClass.CallStatic<string>("getManufacturer");
    public string Board => DeviceInfoClass.CallStatic<string>("getBoard");
    public string Hardware => DeviceInfoClass.CallStatic<string>("getHardware");
    public string Brand => DeviceInfoClass.CallStatic<string>("getBrand");
    public string DeviceName => Engine.DeviceInfo.DeviceName;
    public long AvailableMemory => DeviceInfoClass.CallStatic<long>("availableMemory", Activity);
    /// <summary>
    /// Given as text, in the same lower-case form that Flag produces.
    /// </summary>
    public string LowMemory => DeviceInfoClass.CallStatic<bool>("isLowMemory", Activity) ? "true" : "false";
    public bool HasFrontCamera => DeviceInfoClass.CallStatic<bool>("hasFrontCamera", Activity);
    public bool HasRearCamera => DeviceInfoClass.CallStatic<bool>("hasRearCamera", Activity);

    public string[] GetInstalledAppsWithPackageNamePrefix(string prefix)
    {
        var reply = DeviceInfoClass.CallStatic<string>("getInstalledAppsWithPackageNamePrefix", Activity, prefix);
        // The reply is a comma-separated list, so "a,b" gives two entries. Empty text is handled
        // apart because Split would turn it into one empty entry instead of none.
        return string.IsNullOrEmpty(reply) ? Array.Empty<string>() : reply.Split(',');
    }

    public void EnableDebugMode() => DebugClass.CallStatic("enableDebugging");
    public void DisableDebugMode() => DebugClass.CallStatic("disableDebugging");
    public bool IsDebuggingEnabled => DebugClass.CallStatic<bool>("isDebuggingEnabled");

    public void InitializeAppleSearchAd() { }

    // ---- native analytics client ----

    public string AnalyticsToken
    {
        // Setting the token is what starts the native client; the value is not kept here and
        // cannot be read back.
        set => AnalyticsClass.CallStatic("initializeAnalyticsWithToken", Activity, value);
    }

    public string AnalyticsId
    {
        // The id lives in the native client, so each read asks for it again and no copy here can
        // go stale.
        get => AnalyticsClass.CallStatic<string>("getDistinctID");
        set => AnalyticsClass.CallStatic("setDistinctID", value);
    }

    public Dictionary<string, object?> AnalyticsProperties
    {
        // The whole dictionary is sent as one JSON text, so later changes to it do not reach the
        // client until it is set again.
        set => AnalyticsClass.CallStatic("registerSuperProperties", JsonConvert.SerializeObject(value));
    }

    public void AnalyticsEvent(string eventName, Dictionary<string, object?>? properties)
    {
        // Null and empty properties both take the plain call, so the native side is never sent an
        // empty JSON object.
        if (properties is { Count: > 0 }) AnalyticsClass.CallStatic("trackEventWithProperties", eventName, JsonConvert.SerializeObject(properties));
        else AnalyticsClass.CallStatic("trackEvent", eventName);
    }

    public void AnalyticsTimeEvent(string eventName) => AnalyticsClass.CallStatic("timeEvent", eventName);

    public void AnalyticsArchiveEvents() => AnalyticsClass.CallStatic("archiveEvents");

    public void SaveEventInfo(string eventName, Dictionary<string, object?>? eventInfo) { }

    // ---- promotional web view ----

    public void InitializeWebView()
    {
        // Needed for a single static call, so this wrapper is released at once; OpenWebView makes
        // its own object of the same class.
        var cls = new NativeClass(PromoWebViewClassName);
        try { cls.CallStatic("initializeWebView", Activity); }
        finally { cls.Dispose(); }
    }

    public void OpenWebView(string url)
    {
        // One view object serves every page. An exception from here or from the call below reaches
        // Controller.OpenPage, which logs it and restores touch.
        m_AndroidPromoWebView ??= new NativeObject(PromoWebViewClassName, Activity);
        m_AndroidPromoWebView.Call("display", url);
    }

    /// <summary>
    /// A second, separate web view object of the asynchronous class; OpenWebView does not use it.
    /// </summary>
    public NativeObject PromoWebViewAsync => m_AndroidPromoWebViewAsync ??= new NativeObject(PromoWebViewAsyncClassName, Activity);

    public void OnPromoWebViewReadyToShow() => PromoWebViewReady = true;

    public void PreLoadPromoWebView() => PromoWebViewReady = true;

    public bool PromoWebViewSupported => true;
}
