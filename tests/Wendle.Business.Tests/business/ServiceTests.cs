/*
 * Runs the cross-promotion load against a loopback server. A load posts the config request first,
 * then the promo request with the device description, and ends in OnComplete or OnError. Serve
 * sets the two replies, LoadToEnd starts the load and steps the engine until one of the events
 * fires, and m_Routes keeps the requests for inspection. The constructor selects production mode
 * with the loopback server as host; tests of other modes change the settings before they first
 * touch the service.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using WendleBiz;

namespace Wendle.Business.Tests.Business;

/// <summary>The cross-promotion service against a loopback server: what it sends, what it keeps, how it fails.</summary>
public sealed class ServiceTests : BusinessTest
{
    /// <summary>
    /// The installed flags are the reverse of what the load should find, so a test can tell a
    /// looked-up value from one copied out of the reply.
    /// </summary>
    const string Config = """{"apps":[{"bundle_id":"com.wendlewendle.dwellton.desktop","name":"Dwellton","installed":false,"url_scheme":"dwellton","company_name":"Wendle Wendle"},{"bundle_id":"com.example.none","name":"Other","installed":true,"url_scheme":"other","company_name":"Wendle Wendle"}],"web_service_version":7}""";

    readonly RecordingRoutes m_Routes = new();

    public ServiceTests()
    {
        Begin();
        BusinessSettings.ServiceProductionHost = Server.Url("");
        ServiceOptions.Mode = ServiceMode.Production;
    }

    /// <summary>
    /// Builds a complete promo reply in which just the two addresses vary, since those are what the
    /// service checks and rewrites.
    /// </summary>
    static string Promo(string image, string page) => new JsonObject
    {
        ["image_url"] = image,
        ["page_url"] = page,
        ["campaign_id"] = "c1",
        ["campaign_name"] = "Spring",
        ["promo_id"] = "p9",
    }.ToJsonString();

    string GoodPromo => Promo(Server.Url("/promo.png"), "https://dwellton.example.org/page");

    /// <summary>
    /// Both routes are set even where the load should stop early, so a request that should not
    /// happen would be answered and counted.
    /// </summary>
    void Serve(string config, string promo, int promoStatus = 200)
    {
        m_Routes.Add(Server, Service.ConfigPath, 200, config);
        m_Routes.Add(Server, Service.PromoPath, promoStatus, promo);
    }

    /// <summary>
    /// Subscribes before Load, so an end during the call itself is not missed. Success and failure
    /// both count as an end; the caller checks which one it was.
    /// </summary>
    Service LoadToEnd()
    {
        var service = Controller.Service!;
        bool ended = false;
        service.OnComplete += _ => ended = true;
        service.OnError += _ => ended = true;
        service.Load();
        Assert.True(StepUntil(() => ended), "the load did not end");
        return service;
    }

    [Fact]
    public void A_full_load_sends_the_catalogue_request_then_the_device_description()
    {
        Serve(Config, GoodPromo);
        int completes = 0;
        var service = Controller.Service!;
        service.OnComplete += _ => completes++;
        LoadToEnd();

        Assert.Equal(ServiceState.Complete, service.State);
        Assert.Equal(1, completes);
        Assert.True(service.Timestamp > 0f);
        Assert.Equal(7, service.ConfigData!.WebServiceVersion);
        // The reply said false for the first app and true for the second. The load overwrites both
        // with what it finds on this machine.
        Assert.True(service.ConfigData.Apps![0].Installed, "this program is installed");
        Assert.False(service.ConfigData.Apps[1].Installed, "an app without a desktop entry is not");
        Assert.Equal("Spring", service.PromoData!.CampaignName);

        // Single also fails if the config was asked for twice.
        var config = m_Routes.Received.Single(r => r.Path == Service.ConfigPath);
        Assert.Equal("POST", config.Method);
        Assert.StartsWith("application/json", config.ContentType);
        // Compared as text, so member order and the lack of spaces count as well as the values.
        Assert.Equal("""{"platform":"GooglePlay","wendlebiz_sdk_version":5}""", config.Body);

        var body = m_Routes.BodyOf(Service.PromoPath);
        // The order of the members is part of the check, not just their presence.
        Assert.Equal(new[]
        {
            "total_memory", "bundle_id", "bundle_version", "bundle_version_code", "apps", "preferences",
            "internet_connection_type", "language", "locale", "operating_system", "operating_system_version", "platform",
            "platform_features", "region", "screen_density", "screen_orientation", "screen_height", "screen_width",
            "screen_adjusted_height", "screen_adjusted_width", "time_zone", "url_scheme", "vendor_id", "company_name",
            "wendlebiz_sdk_version", "app_data", "android_device_architecture",
        }, body.Select(p => p.Key));
        Assert.Equal(JsonValueKind.Number, body["total_memory"]!.GetValueKind());
        Assert.Equal("com.wendlewendle.dwellton.desktop", (string?)body["bundle_id"]);
        Assert.Equal("1", (string?)body["bundle_version_code"]);
        // The app list travels as a string that itself holds JSON, so it is parsed a second time
        // to reach its entries.
        Assert.Equal(JsonValueKind.String, body["apps"]!.GetValueKind());
        var apps = JsonNode.Parse((string)body["apps"]!)!.AsArray();
        Assert.Equal(true, (bool?)apps[0]!["installed"]);
        // The blank before the underscore in two of these names is part of what is sent. Tidying
        // it would change the request.
        Assert.Equal(new[] { "accelerometer", "gyroscope", "location _service", "vibration", "has _camera" },
            body["platform_features"]!.AsObject().Select(p => p.Key));
        // The system is reported as Linux while the platform stays "GooglePlay", the same value
        // the config request carries.
        Assert.Equal("Linux", (string?)body["operating_system"]);
        Assert.Equal("GooglePlay", (string?)body["platform"]);
        Assert.Equal(JsonValueKind.Number, body["screen_density"]!.GetValueKind());
        Assert.Equal("Wendle Wendle", (string?)body["company_name"]);
        Assert.Equal(5, (int?)body["wendlebiz_sdk_version"]);
        // With no app data hook set, the member is still sent, as an empty string.
        Assert.Equal("", (string?)body["app_data"]);
        Assert.Equal(Engine.DeviceInfo.DeviceUniqueIdentifier, (string?)body["vendor_id"]);
    }

    /// <summary>
    /// The first three cases fail on the config reply, so their promo reply plays no part. The
    /// others use the good Config to get past that stage. In the last one the content folder token
    /// is followed by "../", which would lead out of the folder.
    /// </summary>
    public static TheoryData<string, string, string, string> Failures => new()
    {
        // name, config reply, promo reply, start of the error
        { "config without apps", """{"web_service_version":1}""", "{}", "Could not parse config data: " },
        { "config that is null", "null", "{}", "Could not parse config data: " },
        { "config that is not JSON", "<html>", "{}", "Could not parse config data: " },
        { "promo without page_url", Config, """{"image_url":"https://a.example.org/x.png"}""", "Could not parse promo data: " },
        { "promo image over plain http", Config, """{"image_url":"http://a.example.org/x.png","page_url":"https://a.example.org"}""", "Could not parse promo data: " },
        { "promo page with a script address", Config, """{"image_url":"https://a.example.org/x.png","page_url":"javascript:alert(1)"}""", "Could not parse promo data: " },
        { "promo file outside the content", Config, """{"image_url":"%streamingAssetsPath%/../../secret.png","page_url":"https://a.example.org"}""", "Could not parse promo data: " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Replies_that_cannot_be_used_are_parse_failures(string name, string config, string promo, string error)
    {
        Serve(config, promo);
        int errors = 0;
        Controller.Service!.OnError += _ => errors++;
        var service = LoadToEnd();
        Assert.True(service.State == ServiceState.Error, name);
        Assert.StartsWith(error, service.Error);
        // A failed load reports once, leaves Timestamp at 0, exposes no promo data and logs one
        // warning with the same text.
        Assert.Equal(1, errors);
        Assert.Equal(0f, service.Timestamp);
        Assert.Null(service.PromoData);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains(service.Error!, StringComparison.Ordinal));
    }

    [Fact]
    public void A_packed_promotion_file_gets_the_content_folder_for_its_token()
    {
        // The token at the start is replaced by the content folder in both addresses, so
        // "%streamingAssetsPath%/promo/a.png" becomes a path below StreamingAssetsPath.
        Serve(Config, Promo("%streamingAssetsPath%/promo/a.png", "%streamingAssetsPath%/promo/page.html"));
        var service = LoadToEnd();
        Assert.Equal(ServiceState.Complete, service.State);
        Assert.Equal(Application.StreamingAssetsPath + "/promo/a.png", service.PromoData!.ImageUrl);
        Assert.Equal(Application.StreamingAssetsPath + "/promo/page.html", service.PromoData.PageUrl);
    }

    [Fact]
    public void A_server_error_reports_headers_error_and_text()
    {
        // The extra header and the body "oops" are there to be found again in the error text.
        m_Routes.Add(Server, Service.ConfigPath, 500, "oops", new Dictionary<string, string> { ["X-Reason"] = "busy" });
        var service = LoadToEnd();
        Assert.Equal(ServiceState.Error, service.State);
        Assert.StartsWith("Could not download config data.\n-> Response Header: {\n", service.Error);
        Assert.Contains("\tX-Reason = busy\n", service.Error);
        // The header block closes, an empty line follows, and the config error has no blank after
        // its arrow. The body ends the text.
        Assert.Matches(@"\}\n\n->Actual Error: .*500.*\nResponse Text: oops$", service.Error!);
        // A failed config request ends the load before the promo request is made.
        Assert.DoesNotContain(m_Routes.Received, r => r.Path == Service.PromoPath);
    }

    [Fact]
    public void A_promo_error_without_a_body_says_so_with_the_blank_after_the_arrow()
    {
        Serve(Config, "", promoStatus: 404);
        var service = LoadToEnd();
        Assert.StartsWith("Could not download promo data.\n-> Response Header: {\n", service.Error);
        // The promo error does have a blank after the arrow, unlike the config error, so the two
        // texts cannot be merged without changing one.
        Assert.Contains("}\n\n-> Actual Error: ", service.Error);
        Assert.EndsWith("\nResponse Text: no response text", service.Error);
    }

    [Fact]
    public void A_stalled_server_times_out_instead_of_waiting_for_ever()
    {
        // Short enough for a quick test and far below the ten seconds for which the route may hold
        // its reply.
        BusinessSettings.RequestTimeout = 0.3f;
        // Holds the reply back until the test is done. It is set in the finally block, so the
        // handler is let go even when an assertion fails.
        var release = new ManualResetEventSlim();
        Server.Route(Service.ConfigPath, async ctx =>
        {
            await Task.Run(() => release.Wait(TimeSpan.FromSeconds(10)));
            ctx.Response.Close();
        });
        try
        {
            var service = LoadToEnd();
            Assert.Equal(ServiceState.Error, service.State);
            Assert.Contains("->Actual Error: Request timeout", service.Error);
        }
        finally { release.Set(); }
    }

    /// <summary>
    /// A null host leaves the loopback address from the constructor in place, so in that case the
    /// mode alone has to stop the load.
    /// </summary>
    [Theory]
    [InlineData(ServiceMode.Disabled, null, "disabled mode")]
    [InlineData(ServiceMode.Production, BusinessSettings.PlaceholderServiceHost, "placeholder host")]
    [InlineData(ServiceMode.Staging, "https://staging.dwellton.example", "placeholder staging host")]
    public void Without_a_usable_address_nothing_is_asked(ServiceMode mode, string? host, string why)
    {
        ServiceOptions.Mode = mode;
        // Both hosts get the same value, so the case works whichever of them the mode reads.
        if (host != null) BusinessSettings.ServiceProductionHost = BusinessSettings.ServiceStagingHost = host;
        Serve(Config, GoodPromo);
        var service = LoadToEnd();
        Assert.True(service.Error == Service.DisabledError, why);
        // The routes would have answered, so zero hits shows that no request was made.
        Assert.Equal(0, Server.Hits);
        Assert.Empty(Lines(LogLevel.Warning));
        // A placeholder host is noted once at info level. Disabled mode is a choice and is not
        // logged as missing configuration.
        Assert.Equal(host == null ? 0 : 1, Lines(LogLevel.Info).Count(l => l.Contains("is not configured", StringComparison.Ordinal)));
    }

    [Fact]
    public void Development_mode_uses_the_stored_overrides_once_set()
    {
        ServiceOptions.Mode = ServiceMode.Development;
        BusinessSettings.ServiceDevelopmentHost = Server.Url("/dev");
        var service = Controller.Service!;
        // Without overrides the addresses are built from the development host, with paths of their
        // own: "/dev" gives "/dev/appList" and "/dev/api/titleTile".
        Assert.Equal(Server.Url("/dev/appList"), service.ConfigUrl);
        Assert.Equal(Server.Url("/dev/api/titleTile"), service.PromoUrl);

        // Set after the service exists and its default addresses were read, so the overrides must
        // be looked up at load time and not kept from the start.
        ServiceDebug.ConfigUrl = Server.Url("/mine/config");
        ServiceDebug.PromoUrl = Server.Url("/mine/promo");
        m_Routes.Add(Server, "/mine/config", 200, Config);
        m_Routes.Add(Server, "/mine/promo", 200, GoodPromo);
        LoadToEnd();
        Assert.Equal(ServiceState.Complete, service.State);
        // The order of arrival shows the config request going out before the promo request.
        Assert.Equal(new[] { "/mine/config", "/mine/promo" }, m_Routes.Received.Select(r => r.Path));
    }

    [Fact]
    public void The_load_waits_for_the_app_data_hook_and_sends_what_it_delivers()
    {
        Serve(Config, GoodPromo);
        Action<object?>? deliver = null;
        // Keeps the callback instead of calling it, which leaves the load waiting until the test
        // delivers.
        Facade.FetchAppDataDelegate = done => deliver = done;
        var service = Controller.Service!;
        service.Load();
        Host.Step(5);
        Assert.Equal(ServiceState.Loading, service.State);
        // Not even the config request goes out before the app data is there.
        Assert.Equal(0, Server.Hits);

        deliver!(new Dictionary<string, object?> { ["Level"] = 3 });
        Assert.True(StepUntil(() => service.IsLoaded));
        // The key "Level" goes out as "level", and the data is a nested object, unlike the app
        // list, which is sent as a string.
        Assert.Equal(3, (int?)m_Routes.BodyOf(Service.PromoPath)["app_data"]!["level"]);
    }

    [Fact]
    public void The_hook_is_set_once_and_alone()
    {
        Action<Action<object?>> first = _ => { }, second = _ => { };
        Facade.FetchAppDataDelegate = first;
        // A second assignment is refused and the first hook stays. Setting null, as below, is what
        // frees the place.
        Facade.FetchAppDataDelegate = second;
        Assert.Same(first, Facade.FetchAppDataDelegate);
        Facade.FetchAppDataDelegate = null;
        // Adding two delegates makes one with two targets. It is refused even though the place is
        // free, so the hook stays null.
        Facade.FetchAppDataDelegate = first + second;
        Assert.Null(Facade.FetchAppDataDelegate);
        // Compared word for word, including the spelling "Delagate" in the second message.
        Assert.Equal(new[]
        {
            "[Facade.FetchAppDataDelegate] FetchAppDataDelegate has already been assigned with a delegate and you are trying to assign another one!",
            "[Facade.FetchAppDataDelegate] Assigning more than one delegate to FetchAppDataDelagate is not allowed!",
        }, Lines(LogLevel.Error));
    }

    /// <summary>
    /// Preferences that are missing or unreadable become an empty object and the promo request
    /// still goes out. Readable ones get their keys converted, as SoundOn becomes sound_on, while
    /// the value "yes" is left alone.
    /// </summary>
    [Theory]
    [InlineData(null, "{}", "no key")]
    [InlineData("not base64!", "{}", "not Base64")]
    [InlineData("bm90IGpzb24=", "{}", "Base64 of text that is not JSON")]
    [InlineData("eyJTb3VuZE9uIjoieWVzIn0=", """{"sound_on":"yes"}""", "{\"SoundOn\":\"yes\"}, keys converted")]
    public void Stored_client_preferences_go_out_converted_or_empty(string? stored, string expected, string why)
    {
        if (stored != null) Preferences.SetString(BizUtil.WebClientPreferencesKey, stored);
        Serve(Config, GoodPromo);
        LoadToEnd();
        Assert.True(expected == m_Routes.BodyOf(Service.PromoPath)["preferences"]!.ToJsonString(), why);
    }

    [Fact]
    public void Load_while_loading_starts_nothing_and_clear_forgets_everything()
    {
        Serve(Config, GoodPromo);
        var service = Controller.Service!;
        service.Load();
        // The first load is still running, so this call must not send a second config request.
        service.Load();
        Assert.True(StepUntil(() => service.IsLoaded));
        Assert.Single(m_Routes.Received, r => r.Path == Service.ConfigPath);
        // A finished load is not repeated either; the three steps give a stray request time to
        // show up. By the end of the test Clear has put the state, data and timestamp back to
        // their starting values.
        service.Load();
        Host.Step(3);
        Assert.Single(m_Routes.Received, r => r.Path == Service.ConfigPath);

        service.Clear();
        Assert.Equal(ServiceState.Unknown, service.State);
        Assert.Null(service.ConfigData);
        Assert.Null(service.PromoData);
        Assert.Equal(0f, service.Timestamp);
    }
}
