/*
 * Runs the requests of one load in a fixed order and keeps their parsed replies. Load starts
 * LoadRoutine, which first waits for the optional FetchAppDataDelegate, then runs ConfigRequest
 * and PromoRequest; the order matters because PromoBody needs the Apps that the config reply
 * delivered. The steps report failure through Fail, which sets Error and State, and LoadRoutine
 * then skips what is left and raises OnError instead of OnComplete. Mode picks the addresses, and
 * a missing or unconfigured one ends the load as an error.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using WendleUtils;

namespace WendleBiz;

/// <summary>
/// The client of the cross-promotion service: one load asks for the maker's app catalogue (config) and then for the
/// promotion to show on the title (promo), which carries a description of the device and the installed apps.
/// </summary>
public sealed class Service : Behaviour
{
    public const string CompanyNameWendleWendle = "Wendle Wendle";
    public const string ConfigPath = "/api/appList";
    public const string PromoPath = "/api/titleTile";
    public const string DisabledError = "Url is null -> Disabling the service.";
    public const string StreamingAssetsToken = "%streamingAssetsPath%";

    /// <summary>Replies larger than this are refused.</summary>
    public const int MaxReplyBytes = 256 * 1024;

    static Action<Action<object?>>? s_FetchAppDataDelegate;

    static Service()
    {
        // Static values outlive a Service instance, so Clear leaves them alone and the engine's
        // static reset empties them.
        EngineHost.RegisterStaticReset(static () =>
        {
            s_FetchAppDataDelegate = null;
            CompanyName = null;
        });
    }

    public ServiceState State { get; private set; } = ServiceState.Unknown;

    /// <summary>Real-time seconds since start when the last load completed; 0 before, while loading and after a failure.</summary>
    public float Timestamp { get; private set; }

    public string? Error { get; private set; }

    public object? AppData { get; private set; }

    public ServiceConfigData? ConfigData { get; private set; }

    public ServicePromoData? PromoData { get; private set; }

    public event Action<Service>? OnComplete;
    public event Action<Service>? OnError;

    public static string? CompanyName { get; set; }

    /// <summary>
    /// True after a failure as well: it says that the load has ended, not that data is there.
    /// </summary>
    public bool IsLoaded => State is ServiceState.Complete or ServiceState.Error;

    public static string StreamingAssetsPath => Application.StreamingAssetsPath;

    /// <summary>The optional hook that delivers one app-data object per load; it is set once.</summary>
    public static Action<Action<object?>>? FetchAppDataDelegate
    {
        get => s_FetchAppDataDelegate;
        set
        {
            // Null is accepted at any time and empties the slot, which is the way to replace a
            // hook: set null, then the new one.
            if (value == null)
            {
                s_FetchAppDataDelegate = null;
                return;
            }
            if (s_FetchAppDataDelegate != null)
            {
                Log.Error("[Facade.FetchAppDataDelegate] FetchAppDataDelegate has already been assigned with a delegate and you are trying to assign another one!");
                return;
            }
            // A combined delegate such as a + b has two entries in its list and is refused,
            // because each entry could deliver its own object for the one AppData.
            if (value.GetInvocationList().Length > 1)
            {
                Log.Error("[Facade.FetchAppDataDelegate] Assigning more than one delegate to FetchAppDataDelagate is not allowed!");
                return;
            }
            s_FetchAppDataDelegate = value;
        }
    }

    /// <summary>
    /// Any result but Disabled proves that ServiceOptions was not null, which the address
    /// properties below rely on when they use it with an exclamation mark.
    /// </summary>
    public ServiceMode Mode => Controller.Instance.Exists() && Controller.ServiceOptions is { } options ? options.Mode : ServiceMode.Disabled;

    public string? ConfigUrl => Mode switch
    {
        ServiceMode.Development => ServiceDebug.ConfigUrl,
        ServiceMode.Staging => BusinessSettings.Join(Controller.ServiceOptions!.StagingHost, ConfigPath),
        ServiceMode.Production => BusinessSettings.Join(Controller.ServiceOptions!.ProductionHost, ConfigPath),
        _ => null,
    };

    public string? PromoUrl => Mode switch
    {
        ServiceMode.Development => ServiceDebug.PromoUrl,
        ServiceMode.Staging => BusinessSettings.Join(Controller.ServiceOptions!.StagingHost, PromoPath),
        ServiceMode.Production => BusinessSettings.Join(Controller.ServiceOptions!.ProductionHost, PromoPath),
        _ => null,
    };

    public void Load()
    {
        // Does nothing unless State is Unknown, so a finished or failed load is not run again
        // until Clear.
        if (State != ServiceState.Unknown) return;
        StartRoutine(LoadRoutine());
    }

    public void Clear()
    {
        StopAllRoutines();
        AppData = null;
        ConfigData = null;
        PromoData = null;
        Error = null;
        State = ServiceState.Unknown;
        Timestamp = 0f;
    }

    IEnumerator LoadRoutine()
    {
        State = ServiceState.Loading;
        Timestamp = 0f;

        if (s_FetchAppDataDelegate is { } fetch)
        {
            bool fetched = false;
            // The callback may come at once or many frames later. If it comes before fetch
            // returns, fetched is already true and the loop below is skipped; otherwise the loop
            // looks again each time the routine resumes. Null counts as a delivery too.
            fetch(data =>
            {
                AppData = data;
                fetched = true;
            });
            while (!fetched) yield return null;
        }

        if (State != ServiceState.Error) yield return ConfigRequest();
        if (State != ServiceState.Error) yield return PromoRequest();

        if (State == ServiceState.Error)
        {
            Timestamp = 0f;
            // A service that is switched off is no news, so DisabledError is not logged here;
            // OnError is raised for it all the same.
            if (Error != DisabledError) DebugUtil.LogWarning("The cross-promotion service could not load: " + Error);
            OnError?.Invoke(this);
        }
        else
        {
            State = ServiceState.Complete;
            Timestamp = Clock.RealtimeSinceStartup;
            OnComplete?.Invoke(this);
        }
    }

    /// <summary>
    /// Only records the failure; LoadRoutine looks at State after each request and raises OnError
    /// once at the end.
    /// </summary>
    void Fail(string error)
    {
        Error = error;
        State = ServiceState.Error;
    }

    // A placeholder address is as good as none: nothing is asked.
    bool CheckAddress(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Fail(DisabledError);
            return false;
        }
        if (!BusinessSettings.IsConfigured(url))
        {
            DebugUtil.Log($"The cross-promotion address '{url}' is not configured; the service is off.");
            Fail(DisabledError);
            return false;
        }
        return true;
    }

    IEnumerator ConfigRequest()
    {
        var url = ConfigUrl;
        if (!CheckAddress(url)) yield break;
        var body = new JsonObject
        {
            ["platform"] = "GooglePlay",
            ["wendlebiz_sdk_version"] = Version.Current,
        };
        // The request is disposed when the routine leaves this method, on the yield break path
        // too.
        using var request = Post(url!, body);
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Fail(DownloadError("Could not download config data.\n-> Response Header: {0}\n->Actual Error: {1}\nResponse Text: {2}", request));
            yield break;
        }
        // The caught types cover broken JSON as well as what ReplyText and ParseConfig throw, so a
        // bad reply becomes Error instead of breaking off the routine.
        try
        {
            var config = ParseConfig(request);
            ConfigData = config;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException or InvalidOperationException)
        {
            ConfigData = null;
            Fail("Could not parse config data: " + ex.Message);
        }
    }

    IEnumerator PromoRequest()
    {
        var url = PromoUrl;
        if (!CheckAddress(url)) yield break;
        JsonObject body;
        // The catch is wide because the body is gathered from the native bridge and the
        // serializers: whatever throws there must become Error, or the load would stay in Loading
        // with no event. An iterator may not yield return inside a try that has a catch, so the
        // sending stands outside.
        try { body = PromoBody(); }
        catch (Exception ex)
        {
            Fail("Could not build promo request: " + ex.Message);
            yield break;
        }
        using var request = Post(url!, body);
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Fail(DownloadError("Could not download promo data.\n-> Response Header: {0}\n-> Actual Error: {1}\nResponse Text: {2}", request));
            yield break;
        }
        try { PromoData = ParsePromo(request); }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException or InvalidOperationException)
        {
            PromoData = null;
            Fail("Could not parse promo data: " + ex.Message);
        }
    }

    static WebRequest Post(string url, JsonObject body)
    {
        var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body.ToJsonString()), "application/json");
        request.SetRequestHeader("content-type", "application/json");
        request.Timeout = BusinessSettings.RequestTimeout;
        return request;
    }

    /// <summary>
    /// Fills the caller's format: argument 0 is the header block, 1 the error and 2 the reply text.
    /// The block is an opening brace, one tabbed line for each header and a closing brace; without
    /// headers it is empty.
    /// </summary>
    static string DownloadError(string format, WebRequest request)
    {
        var headers = new StringBuilder();
        if (request.ResponseHeaders.Count > 0)
        {
            headers.Append("{\n");
            foreach (var (name, value) in request.ResponseHeaders)
                headers.Append(string.Format(CultureInfo.InvariantCulture, "\t{0} = {1}\n", name, value));
            headers.Append("}\n");
        }
        var text = request.Text;
        return string.Format(CultureInfo.InvariantCulture, format, headers, request.Error, string.IsNullOrEmpty(text) ? "no response text" : text);
    }

    static string ReplyText(WebRequest request)
    {
        // The bound is 256 x 1024 = 262144 bytes, and a reply of just that size passes. It is
        // tested before Text is read, so an oversized reply never reaches the parser.
        if (request.Data.Length > MaxReplyBytes)
            throw new InvalidDataException($"the reply has {request.Data.Length} bytes, more than {MaxReplyBytes}");
        return request.Text;
    }

    static ServiceConfigData ParseConfig(WebRequest request)
    {
        var config = JsonConvert.DeserializeObject<ServiceConfigData>(ReplyText(request), JsonConvert.Settings.JsonToObject);
        // The JSON literal null parses without an error but gives no object.
        if (config == null) throw new InvalidDataException("the reply holds no config");
        // PromoBody uses Apps without a null test, so a missing list must fail here; an empty list
        // passes.
        if (config.Apps == null) throw new InvalidDataException("the reply has no \"apps\"");
        return config;
    }

    static ServicePromoData ParsePromo(WebRequest request)
    {
        var promo = JsonConvert.DeserializeObject<ServicePromoData>(ReplyText(request), JsonConvert.Settings.JsonToObject)
            ?? throw new InvalidDataException("the reply holds no promotion");
        promo.ImageUrl = CheckedAddress(promo.ImageUrl, "image_url");
        promo.PageUrl = CheckedAddress(promo.PageUrl, "page_url");
        return promo;
    }

    /// <summary>
    /// A promotion address with the packed-files folder put in for its token. Outside input: it must be absolute https
    /// (http only on this machine), or a file from the token that stays inside the content folder.
    /// </summary>
    public static string CheckedAddress(string? value, string key)
    {
        if (value == null) throw new InvalidDataException($"the reply has no \"{key}\"");
        if (value.StartsWith(StreamingAssetsToken, StringComparison.Ordinal))
        {
            var root = Path.GetFullPath(StreamingAssetsPath);
            var replaced = value.Replace(StreamingAssetsToken, StreamingAssetsPath, StringComparison.Ordinal);
            // GetFullPath resolves parent-folder segments, so the test below sees where the path
            // really leads.
            var full = Path.GetFullPath(replaced);
            // The trailing separator keeps sibling folders out. With the root /data/content, the
            // token followed by /../content2/a.png resolves to /data/content2/a.png, which starts
            // with /data/content but not with /data/content/.
            var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            if (!full.StartsWith(inside, StringComparison.Ordinal))
                throw new InvalidDataException($"\"{key}\" leaves the content folder");
            return replaced;
        }
        // A token further inside the value is filled in before the checks, so they judge the final
        // address.
        var replacedAll = value.Replace(StreamingAssetsToken, StreamingAssetsPath, StringComparison.Ordinal);
        if (!Uri.TryCreate(replacedAll, UriKind.Absolute, out var uri))
            throw new InvalidDataException($"\"{key}\" is not an absolute address");
        if (uri.Scheme == Uri.UriSchemeHttps) return replacedAll;
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) return replacedAll;
        throw new InvalidDataException($"\"{key}\" must be an https address");
    }

    JsonObject PromoBody()
    {
        var native = Controller.Instance?.Native ?? throw new InvalidOperationException("there is no native bridge");
        var apps = native.CheckAppsAvailability(ConfigData!.Apps!);
        // The bridge's list is stored back, so ConfigData.Apps afterwards holds the same list that
        // goes into the body.
        ConfigData.Apps = apps;
        var features = new JsonObject();
        foreach (var (key, value) in native.PlatformFeatures) features[key.PascalToUnderscoreCase()] = value;
        var preferences = new JsonObject();
        foreach (var (key, value) in BizUtil.WebClientPreferences) preferences[key.PascalToUnderscoreCase()] = value;
        // The value of apps is a string that holds JSON text, while app_data is parsed back into a
        // node and nests as real JSON, or is an empty string when there is no data. An unset or
        // empty CompanyName falls back to the constant.
        return new JsonObject
        {
            ["total_memory"] = native.TotalMemory,
            ["bundle_id"] = native.BundleId,
            ["bundle_version"] = native.BundleVersion,
            ["bundle_version_code"] = native.BundleVersionCode,
            ["apps"] = JsonConvert.SerializeObject(apps, JsonConvert.Formatting.None, JsonConvert.Settings.ObjectToJson),
            ["preferences"] = preferences,
            ["internet_connection_type"] = native.InternetConnectionType,
            ["language"] = native.Language,
            ["locale"] = native.Locale,
            ["operating_system"] = native.OperatingSystem,
            ["operating_system_version"] = native.OperatingSystemVersion,
            ["platform"] = "GooglePlay",
            ["platform_features"] = features,
            ["region"] = native.Region,
            ["screen_density"] = native.ScreenDensity,
            ["screen_orientation"] = OrientationName(native.ScreenOrientation),
            ["screen_height"] = native.ScreenHeight,
            ["screen_width"] = native.ScreenWidth,
            ["screen_adjusted_height"] = native.ScreenAdjustedHeight,
            ["screen_adjusted_width"] = native.ScreenAdjustedWidth,
            ["time_zone"] = native.TimeZone,
            ["url_scheme"] = native.BundleId,
            ["vendor_id"] = native.VendorId,
            ["company_name"] = string.IsNullOrEmpty(CompanyName) ? CompanyNameWendleWendle : CompanyName,
            ["wendlebiz_sdk_version"] = Version.Current,
            ["app_data"] = AppData == null ? "" : JsonNode.Parse(JsonConvert.SerializeObject(AppData, JsonConvert.Formatting.None, JsonConvert.Settings.ObjectToJson)),
            ["android_device_architecture"] = native.AndroidDeviceArchitecture,
        };
    }

    /// <summary>
    /// The four named orientations are sent under their enum names; anything else becomes Unknown,
    /// so the service never gets a bare number.
    /// </summary>
    static string OrientationName(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown or ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => orientation.ToString(),
        _ => "Unknown",
    };
}
