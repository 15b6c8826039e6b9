/*
 * Checks the analytics path from a tracked event to the event file. Facade and AnalyticsController
 * take the event, observers may add properties to its dictionary, super properties are merged in,
 * and Wendle.Native.Analytics holds what reaches the file, one JSON object per line. Events and
 * Last read that file back, so a test calls Facade.ArchiveEvents, pauses or shuts down before
 * looking. The observer classes write to one static list, TestObserver.Calls, which the
 * constructor empties for each test.
 */
using System.Text.Json.Nodes;
using Dwellton.Content.Business;
using Engine;
using WendleBiz;
using WendleCore.Resources;
using WendleNavigation;
using NativeAnalytics = Wendle.Native.Analytics;

namespace Wendle.Business.Tests.Business;

/// <summary>An observer that writes its name to a shared list and adds a property.</summary>
public sealed class TestObserver : Behaviour, IAnalyticsObserver
{
    /// <summary>
    /// Static, so that observers of both kinds record into one sequence and their relative order
    /// can be compared.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Label = "";
    public int Order;

    public int Priority => Order;

    public void OnTrackEvent(string eventName, Dictionary<string, object?> eventInfo)
    {
        Calls.Add(Label);
        // The dictionary is shared along the chain, so later observers, the log line and the event
        // sent all see this entry.
        eventInfo["Seen By " + Label] = eventName;
    }
}

/// <summary>
/// Not a component, so a search through scene objects cannot find it; it takes part once it is
/// handed to AddObserver. It adds no property to the event.
/// </summary>
public sealed class PlainObserver(string label, int priority) : IAnalyticsObserver
{
    public int Priority => priority;

    public void OnTrackEvent(string eventName, Dictionary<string, object?> eventInfo) => TestObserver.Calls.Add(label);
}

/// <summary>
/// An empty concrete controller, needed so that a test can give the scene navigator a current scene
/// controller.
/// </summary>
public sealed class TestSceneController : SceneController
{
}

/// <summary>The analytics front and sender: launches, observers, super properties, the switched-off mode.</summary>
public sealed class AnalyticsTests : BusinessTest
{
    static ResourceReference Template => new(BusinessContent.AnalyticsTemplateId);

    public AnalyticsTests() => TestObserver.Calls.Clear();

    /// <summary>
    /// Before anything is written there is no file, which counts as no events.
    /// </summary>
    static JsonObject[] Events() => File.Exists(NativeAnalytics.EventFilePath)
        ? File.ReadAllLines(NativeAnalytics.EventFilePath).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray()
        : Array.Empty<JsonObject>();

    /// <summary>
    /// Takes the newest event of that name and throws if there is none, so a missing event fails
    /// the test here.
    /// </summary>
    static JsonObject Last(string name) => Events().Last(e => (string?)e["event"] == name)["properties"]!.AsObject();

    [Fact]
    public void Each_launch_counts_once_and_the_install_time_is_kept()
    {
        Begin();
        AnalyticsController.Init(Template);
        int installed = AnalyticsController.AppInstallTime;
        // The install time is in Unix seconds and was taken moments ago, hence a window of five
        // seconds.
        Assert.InRange(installed, (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.NotNull(AnalyticsController.Instance);
        Assert.Equal("AnalyticsController", AnalyticsController.Instance!.SceneObject.Name);
        Host.Step();
        Host.Shutdown();
        // The first world has to be gone before the next is made. Both use the same DataFolder,
        // which is how the launch count and install time carry over.
        Host.Dispose();

        using (var second = NewHost())
        {
            second.Start(null);
            AnalyticsController.Init(Template);
            Assert.Equal(installed, AnalyticsController.AppInstallTime);
            second.Step();
            second.Shutdown();
        }

        // Both worlds append to the same file, so one read covers the two launches.
        Assert.Equal(new[] { 1, 2 }, Events().Where(e => (string?)e["event"] == "App Started").Select(e => (int)e["properties"]!["count"]!));
        Assert.Equal(new[] { "[Analytics] App Started count=1", "[Analytics] App Started count=2" },
            Lines(LogLevel.Info).Where(l => l.StartsWith("[Analytics] App Started", StringComparison.Ordinal)));
        Assert.Equal(2, Events().Count(e => (string?)e["event"] == "App Exit"));
        Assert.True((double)Last("App Exit")["duration"]! >= 0);
    }

    [Fact]
    public void Observers_run_by_priority_in_the_order_they_were_found()
    {
        Host.Start(BusinessCheckScene.Path);
        Host.Step(2);
        var instance = AnalyticsController.Instance!;
        // Sits on the analytics controller's own object, one of the places searched for observers.
        var own = instance.SceneObject.AddComponent<TestObserver>();
        own.Label = "own";
        own.Order = 5;
        var sceneRoot = new SceneObject("SceneRoot");
        sceneRoot.AddComponent<TestSceneController>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(sceneRoot.Transform, false);
        // This observer is found below the current scene controller, so it depends on the parent
        // being set and the controller being recognised.
        var scene = child.AddComponent<TestObserver>();
        scene.Label = "scene";
        Assert.NotNull(SceneNavigator.Instance!.CurrentSceneController);
        AnalyticsController.AddObserver(new PlainObserver("listed", 0));
        AnalyticsController.AddObserver(new PlainObserver("first", -1));
        // Already found as a component, it is now in the list as well, which is why it is called
        // twice below.
        AnalyticsController.AddObserver(own);

        var info = new Dictionary<string, object?>();
        AnalyticsController.TrackEvent("Tapped", info);

        // -1 first; the equal 0s keep scene-before-list; the one found twice is called twice
        Assert.Equal(new[] { "first", "scene", "listed", "own", "own" }, TestObserver.Calls);
        Assert.Equal("Tapped", info["Seen By scene"]);
        // The line is logged after the observers ran and so shows their additions. The second call
        // to "own" writes the same key again and adds no further line.
        Assert.Contains("Analytics - eventName: Tapped\nSeen By scene : Tapped\nSeen By own : Tapped", Lines(LogLevel.Info));

        // Disabling removes it from the component search but not from the list, so one of its two
        // calls remains.
        own.Enabled = false;
        TestObserver.Calls.Clear();
        AnalyticsController.TrackEvent("Tapped", new Dictionary<string, object?>());
        Assert.Equal(new[] { "first", "scene", "listed", "own" }, TestObserver.Calls);
    }

    [Fact]
    public void App_exit_on_pause_carries_what_the_observers_added()
    {
        Host.Start(BusinessCheckScene.Path);
        Host.Step(2);
        var observer = AnalyticsController.Instance!.SceneObject.AddComponent<TestObserver>();
        observer.Label = "shell";
        Host.SendPause(true);
        // Pausing writes the exit event to the file at once; no step or ArchiveEvents comes
        // between.
        Assert.Equal("App Exit", (string?)Last("App Exit")["Seen By shell"]);
        Host.SendPause(false);
        Host.SendPause(true);
        // Two pauses give two exit events, and the resume in between adds none.
        Assert.Equal(2, Events().Count(e => (string?)e["event"] == "App Exit"));
    }

    [Fact]
    public void Super_properties_gain_the_installed_apps_once_the_catalogue_arrives()
    {
        var apps = Path.Combine(DataFolder, "applications");
        Directory.CreateDirectory(apps);
        // An installed app is recognised by a .desktop file named after its bundle id; this folder
        // replaces the machine's own, so the result does not depend on what is installed there.
        File.WriteAllText(Path.Combine(apps, "com.example.other.desktop"), "[Desktop Entry]\n");
        Wendle.Native.DeviceInfo.ApplicationFolders = new[] { apps };
        Begin();
        BusinessSettings.ServiceProductionHost = Server.Url("");
        // Holds the catalogue reply back until the test releases it, so "Before" is surely tracked
        // without it. The ten-second limit keeps the handler from waiting forever if the test
        // fails first.
        var release = new ManualResetEventSlim();
        Server.Route(Service.ConfigPath, async ctx =>
        {
            await Task.Run(() => release.Wait(TimeSpan.FromSeconds(10)));
            await Dwellton.TestSupport.LoopbackServer.Answer(ctx, 200, System.Text.Encoding.UTF8.GetBytes(
                """{"apps":[{"bundle_id":"com.example.other","name":"Other"},{"bundle_id":"com.example.gone","name":"Gone"},{"bundle_id":"com.wendlewendle.dwellton.desktop","name":"Dwellton"}],"web_service_version":4}"""));
        });
        // The promo request is refused, yet the service still counts as loaded further down, so
        // the catalogue alone is enough.
        Server.Route(Service.PromoPath, 404, "");

        Facade.OnApplicationStart();
        Facade.TrackEvent("Before");
        // Brings the tracked event into the file, which Last needs.
        Facade.ArchiveEvents();
        var before = Last("Before");
        Assert.Equal("Dwellton Desktop", (string?)before["App Name"]);
        Assert.Equal("com.wendlewendle.dwellton.desktop", (string?)before["App Id"]);
        Assert.Equal(5, (int?)before["X-Promo SDK Version"]);
        Assert.Null(before["Installed Apps"]);

        release.Set();
        var service = Controller.Service!;
        Assert.True(StepUntil(() => service.IsLoaded));
        // Once the service is loaded, two frames give the analytics side time to take up the new
        // properties.
        Host.Step(2);
        Facade.TrackEvent("After");
        Facade.ArchiveEvents();
        var after = Last("After");
        // The list follows the catalogue's order. "Other" has its .desktop file, "Gone" has none
        // and drops out, and "Dwellton" is listed without a file because its id is the running
        // program's own App Id.
        Assert.Equal(new[] { "Other", "Dwellton" }, after["Installed Apps"]!.AsArray().Select(n => (string?)n));
        Assert.Equal(4, (int?)after["X-Promo Server Version"]);
        var keys = after.Select(p => p.Key).ToList();
        Assert.True(keys.IndexOf("X-Promo SDK Version") < keys.IndexOf("Installed Apps"), "the catalogue's entries come after the first ones");

        // Replaces an existing super property for events tracked from here on.
        Controller.Analytics!.SetProperty("App Id", "changed");
        Facade.TrackEvent("Set");
        Facade.ArchiveEvents();
        Assert.Equal("changed", (string?)Last("Set")["App Id"]);
    }

    /// <summary>
    /// Follows the locale from the LANG variable into three event properties: "de_DE.UTF-8" loses
    /// its encoding and becomes "de-DE", split into "de" and "DE".
    /// </summary>
    [Theory]
    // The locale the program runs with: the machine's, or the game's default when the machine names none ("C").
    [InlineData("de_DE.UTF-8", "de-DE", "de", "DE")]
    [InlineData("C", "en-US", "en", "US")]
    public void Events_name_the_platform_connection_and_locale_this_program_runs_with(string lang, string locale, string language, string country)
    {
        // Answers for LANG and gives null for other names, so the machine's real environment has
        // no say. It is set before the world starts.
        Wendle.Native.Localization.EnvironmentReader = name => name == "LANG" ? lang : null;
        Begin();
        Facade.OnApplicationStart();
        Facade.TrackEvent("Seen");
        Facade.ArchiveEvents();
        var seen = Last("Seen");
        Assert.Equal((locale, language, country), ((string?)seen["Locale"], (string?)seen["Language Code"], (string?)seen["Device Country Code"]));
        Assert.Equal(Application.MachinePlatform.ToString(), (string?)seen["Platform"]);
        // Worked out from the running machine's own network state, so the test holds whether it
        // runs on a cable, wirelessly or offline.
        var expected = Application.InternetReachability switch
        {
            NetworkReachability.ReachableViaLocalAreaNetwork => Application.ReachedWirelessly ? "WIFI" : "ETHERNET",
            NetworkReachability.ReachableViaCarrierDataNetwork => "DATA",
            _ => "NONE",
        };
        Assert.Equal(expected, (string?)seen["Internet Connection Type"]);
    }

    [Fact]
    public void Switched_off_analytics_makes_no_call_at_all()
    {
        Begin();
        // The mode has to be set before Init, which is where analytics would start.
        AnalyticsOptions.Mode = AnalyticsMode.Disabled;
        AnalyticsController.Init(Template);
        Facade.TrackEvent("Anything");
        Facade.ArchiveEvents();
        Host.Step(3);
        Assert.False(Controller.Analytics!.AnalyticsInitialized);
        Assert.False(Controller.Analytics.AnalyticsNativeInitialized);
        // Nothing waiting and no file together show that the events were dropped, not just kept
        // for later.
        Assert.Equal(0, NativeAnalytics.PendingCount);
        Assert.False(File.Exists(NativeAnalytics.EventFilePath));
        Assert.DoesNotContain(AllLines(), l => l.StartsWith("[Analytics]", StringComparison.Ordinal));
        Assert.False(AnalyticsCrashReporter.IsInitialized);
    }
}
