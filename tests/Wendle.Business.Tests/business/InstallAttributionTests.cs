/*
 * Takes the install attribution wrapper and controller from a referrer file to their results: the
 * answer, the analytics events and properties, the stored preferences and the install promotion
 * events. The constructor gives each test an empty referrer folder; a typical test writes a
 * referrer, calls Initialize, then Request, which subscribes, loads and steps frames until an
 * answer comes. Tracked events are read from the event file after ArchiveEvents. The promotion
 * tests collect the raised events in a list, whose order is checked as well.
 */
using System.Text.Json.Nodes;
using Engine;
using WendleBiz;
using Wendle.Native;
using NativeAnalytics = Wendle.Native.Analytics;

namespace Wendle.Business.Tests.Business;

/// <summary>The attribution wrapper with the desktop SDK: requests, answers, the fallback and the install promotion.</summary>
public sealed class InstallAttributionTests : BusinessTest
{
    readonly string m_Referrer;

    public InstallAttributionTests()
    {
        // Half-second frames let the fallback delay pass in few steps, within the limit of 200
        // that Request allows.
        Host.DeltaTime = 0.5f;
        Begin();
        // A new GUID folder keeps one test's referrer file out of the next test, since
        // ReferrerFolder is static.
        m_Referrer = Path.Combine(Path.GetTempPath(), "wendle-business-tests", Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(m_Referrer);
        InstallAttributionSdk.ReferrerFolder = m_Referrer;
        _ = WendleBiz.Controller.Instance; // the analytics sender the bridge reports through
    }

    void Referrer(string line) => File.WriteAllText(Path.Combine(m_Referrer, InstallAttributionSdk.ReferrerFileName), line + "\n");

    static string[] Tracked() => File.Exists(NativeAnalytics.EventFilePath)
        ? File.ReadAllLines(NativeAnalytics.EventFilePath).Select(l => (string)JsonNode.Parse(l)!["event"]!).ToArray()
        : Array.Empty<string>();

    (bool First, ConversionData Data)? Request()
    {
        (bool, ConversionData)? got = null;
        // Subscribing comes before loading so that an answer given at once is not missed. The
        // handler is not removed here, and if the limit runs out without an answer, null is
        // returned.
        InstallAttributionWrapper.OnConversionDataReceived += (first, data) => got = (first, data);
        InstallAttributionWrapper.LoadConversionData();
        StepUntil(() => got != null, 200);
        return got;
    }

    [Fact]
    public void A_campaign_referrer_is_stored_reported_once_and_anonymised()
    {
        Referrer("https://store.example.org/?af_status=Non-organic&media_source=ads&campaign=spring");
        InstallAttributionController.Initialize("", "", "key", "app");
        var answer = Request();
        Assert.NotNull(answer);
        Assert.True(answer!.Value.First);
        Assert.Equal("spring", answer.Value.Data.CampaignName);
        Assert.True(InstallAttributionSdk.IsAnonymized);
        Assert.False(InstallAttributionWrapper.RequestInProgress);
        Facade.ArchiveEvents();
        Assert.Equal(new[] { "Install Attribution Raw Data", "Install Attribution" }, Tracked().Where(e => e.StartsWith("Install", StringComparison.Ordinal)));
        Assert.Contains("spring", Preferences.GetString(InstallAttributionWrapper.ConversionJsonPrefKey));
        Assert.Equal("spring", WendleBiz.Controller.Instance!.Analytics!.AnalyticsProperties["InstallAttribution-Campaign"]);
    }

    [Theory]
    [InlineData(null, "no referrer file")]
    [InlineData("https://store.example.org/", "a referrer without a query")]
    public void Without_a_campaign_the_answer_is_organic_and_nothing_is_reported(string? line, string why)
    {
        if (line != null) Referrer(line);
        InstallAttributionController.Initialize("", "", "key", "app");
        var answer = Request();
        Assert.True(answer is { Data.IsOrganicInstall: true }, why);
        Facade.ArchiveEvents();
        Assert.DoesNotContain("Install Attribution", Tracked());
    }

    [Theory]
    // A named pipe no one writes: opening it waits for a writer, which comes (with a campaign) only after the answer.
    [InlineData("a pipe")]
    // A link to a device that gives bytes for ever.
    [InlineData("a link to /dev/zero")]
    // A regular file longer than the cap, whatever its first line says.
    [InlineData("a long file")]
    public void A_referrer_that_is_no_plain_short_file_counts_as_organic_and_never_holds_up_the_game(string kind)
    {
        var path = Path.Combine(m_Referrer, InstallAttributionSdk.ReferrerFileName);
        const string Campaign = "https://store.example.org/?af_status=Non-organic&campaign=late";
        using var release = new CancellationTokenSource();
        Task? writer = null;
        switch (kind)
        {
            case "a pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                // Opened for reading and writing, a pipe does not wait; whoever waits to read it gets the campaign.
                writer = Task.Delay(TimeSpan.FromSeconds(10), release.Token).ContinueWith(_ =>
                {
                    using var pipe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
                    pipe.Write(System.Text.Encoding.UTF8.GetBytes(Campaign + "\n"));
                    // Keeps the pipe open for half a second after writing, so that a waiting
                    // reader can take the bytes before they vanish with the last handle.
                    Thread.Sleep(500);
                });
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // The first line would count as a campaign by itself; the padding alone has
                // MaxLinkChars characters, so the file as a whole is over the cap.
                File.WriteAllText(path, Campaign + "\n" + new string('x', ConversionData.MaxLinkChars));
                break;
        }
        try
        {
            InstallAttributionController.Initialize("", "", "key", "app");
            var answer = Request();
            Assert.True(answer is { Data.IsOrganicInstall: true }, kind);
        }
        finally
        {
            // Cancelling the delay does not cancel the continuation, which has no options or token
            // of its own: it runs at once and writes to the pipe. A reader still blocked on it is
            // released, and Wait then lets the writer finish before the test ends.
            release.Cancel();
            writer?.Wait();
        }
    }

    [Fact]
    public void A_second_request_in_a_run_is_answered_only_by_the_fallback()
    {
        Referrer("https://store.example.org/?af_status=Non-organic&campaign=spring");
        InstallAttributionController.Initialize("", "", "key", "app");
        Assert.NotNull(Request());
        float started = Clock.Time;
        var late = Request();
        Assert.NotNull(late);
        // The second answer comes no sooner than the fallback delay; the extra second leaves room
        // for two frames of 0.5 s. It is organic although the referrer names a campaign, because
        // the fallback does not carry the file's data.
        Assert.InRange(Clock.Time - started, InstallAttributionWrapper.CoppaDelayDurationSeconds, InstallAttributionWrapper.CoppaDelayDurationSeconds + 1f);
        Assert.False(late!.Value.First);
        Assert.True(late.Value.Data.IsOrganicInstall);
    }

    [Fact]
    public void A_later_run_sets_the_cached_properties_again_but_sends_no_new_event()
    {
        // The two preferences imitate an earlier run that got its answer. Initialize alone
        // restores the campaign property from them; no request is made here.
        Preferences.SetInt(InstallAttributionWrapper.HasReceivedConversionDataKey, 1);
        Preferences.SetString(InstallAttributionWrapper.ConversionJsonPrefKey, """{"af_status":"Non-organic","campaign":"old"}""");
        InstallAttributionController.Initialize("", "", "key", "app");
        Assert.Equal("old", WendleBiz.Controller.Instance!.Analytics!.AnalyticsProperties["InstallAttribution-Campaign"]);
        Facade.ArchiveEvents();
        Assert.DoesNotContain("Install Attribution", Tracked());
    }

    [Fact]
    public void The_install_promotion_takes_the_first_matching_case()
    {
        var seen = new List<string>();
        InstallAttributionController.OnInstallPromotionNone += () => seen.Add("none");
        InstallAttributionController.OnInstallPromotionFetchStarted += () => seen.Add("fetch");
        InstallAttributionController.OnInstallPromotionFound += p => seen.Add("found " + string.Join(",", p.Select(kv => kv.Key + "=" + kv.Value)));

        // no gate handler yet: the error line and no event
        InstallAttributionController.LoadInstallPromotionData();
        Assert.Contains("[InstallAttributionController] - Could not spawn parental gate.", Lines(LogLevel.Error));
        Assert.Empty(seen);

        // a request in progress: fetch started, then the answer
        Referrer("https://store.example.org/?af_status=Non-organic&af_dp=dwellton%3A%2F%2Fx%3Froom%3Dgym");
        InstallAttributionController.Initialize("", "", "key", "app");
        InstallAttributionWrapper.LoadConversionData();
        // With the request still open, the missing gate handler does not matter: the fetch event
        // is raised, and the answer that follows gives the promotion.
        InstallAttributionController.LoadInstallPromotionData();
        StepUntil(() => seen.Count >= 2, 20);
        // The deep link's room comes first, then the referrer's own parameters, the same order as
        // in GetUrlParametersFromData(true).
        Assert.Equal(new[] { "fetch", "found room=gym,af_status=Non-organic,af_dp=dwellton://x?room=gym" }, seen);

        // handled once per install
        seen.Clear();
        // The promotion found above marked the install as handled, so this call answers none at
        // once, without a frame.
        InstallAttributionController.LoadInstallPromotionData();
        Assert.Equal(new[] { "none" }, seen);
    }

    [Fact]
    public void A_cancelled_gate_marks_the_promotion_handled()
    {
        var seen = new List<string>();
        InstallAttributionController.OnInstallPromotionShowParentalLock += () => seen.Add("gate");
        InstallAttributionController.OnInstallPromotionNone += () => seen.Add("none");
        // No request is open and a gate handler exists, so the gate is raised; cancelling then
        // raises none and stores the key.
        InstallAttributionController.LoadInstallPromotionData();
        InstallAttributionController.ParentalGateCancelled();
        Assert.Equal(new[] { "gate", "none" }, seen);
        Assert.True(Preferences.HasKey(InstallAttributionController.InstallAttribution_InstallPromotionProcessed));
    }
}
