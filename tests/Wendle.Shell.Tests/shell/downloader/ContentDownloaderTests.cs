/*
 * Steps the content downloader frame by frame and compares a journal of its events with the
 * expected order. Mock hooks the downloader's start, finish, cancel and error events, and Watched
 * hooks the state changes of one item. Both write to the same list, so it shows how the two kinds
 * of event interleave. Tests set the reachability before they request anything, since a request
 * checks it at once. The last tests check the error mappings and the queue on their own.
 */
using Engine;
using WendleApp.ContentDownloader;
using WendleApp.Project;
using WendleCore.AssetBundles;

namespace Wendle.Shell.Tests.Shell.Downloader;

public sealed class ContentDownloaderTests : ShellTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the journal starts empty.
    /// </summary>
    readonly List<string> m_Journal = new();

    /// <summary>
    /// Call it once per test: each call adds the handlers again, and every event would then be
    /// written twice.
    /// </summary>
    MockContentDownloader Mock(float downloadTime = 0.2f, ContentDownloadError error = ContentDownloadError.None)
    {
        var mock = MockContentDownloader.Instance!;
        mock.MockDownloadTime = downloadTime;
        mock.MockError = error;
        mock.OnDownloaderDownloadStart += i => m_Journal.Add($"start {i.ContentInfo!.Name}");
        mock.OnDownloaderDownloadFinish += (i, ok) => m_Journal.Add($"finish {i.ContentInfo!.Name} {ok}");
        mock.OnDownloaderDownloadCancel += i => m_Journal.Add($"cancel {i.ContentInfo!.Name}");
        mock.OnDownloaderDownloadError += (e, m, a, i) => m_Journal.Add($"error {e} '{m}' {i.ContentInfo!.Name}");
        // Gives the downloader a frame to start up before the test makes requests.
        Host.Step();
        return mock;
    }

    /// <summary>
    /// A state change is written as name, state, error, as in "Game Queued None", and a finished
    /// refresh as "refreshed", name, state. Watching the same item twice would double its lines.
    /// </summary>
    ContentDownloadItem Watched(AbstractContentDownloader downloader, WendleApp.Content.ContentInfo content)
    {
        var item = downloader.GetContentDownloadItem(content);
        item.OnDownloadStateChange += i => m_Journal.Add($"{i.ContentInfo!.Name} {i.State} {i.Error}");
        item.OnRefreshStateChange += i => m_Journal.Add($"refreshed {i.ContentInfo!.Name} {i.State}");
        return item;
    }

    void Frames(float seconds)
    {
        // Counts 60 frames to the second and adds one, so that rounding down cannot end the wait
        // early: 2 seconds give 121 steps.
        for (int i = 0; i < (int)(seconds * 60f) + 1; i++) Host.Step();
    }

    [Fact]
    public void Five_seconds_after_start_every_content_is_refreshed_in_order_and_can_still_be_entered()
    {
        // Marked as hosted, the bundle no longer counts as being on the device, so refreshing
        // "Other" ends in Unknown while "Game" ends in Complete.
        MarkBundle("other", AssetBundleAdaptorType.HostedAssetBundle);
        RefreshAllContent.OnRefreshAllContent();
        var downloader = ContentDownloader.Instance!;
        var game = Watched(downloader, Game);
        var other = Watched(downloader, Other);
        // The project lists its own copies; the test's contents are the same assets by value, so watch those too.
        var listed = downloader.GetContentDownloadItems(ProjectInfo.Instance!.ContentInfo!.OfType<WendleApp.Content.ContentInfo>().ToArray());
        foreach (var item in listed)
        {
            item.OnDownloadStateChange += i => m_Journal.Add($"{i.ContentInfo!.Name} {i.State} {i.Error}");
            item.OnRefreshStateChange += i => m_Journal.Add($"refreshed {i.ContentInfo!.Name} {i.State}");
        }

        // Just short of the five seconds, to show that nothing is reported before the delay is
        // over.
        Frames(4.9f);
        Assert.Empty(m_Journal);
        Assert.True(StepUntil(() => m_Journal.Count >= 4));

        Assert.Equal(new[] { "Game Refreshing None", "refreshed Game Complete", "Other Refreshing None", "refreshed Other Unknown" }, m_Journal);
        // A complete item keeps one reference to each of its two bundles, while an item that is
        // not on the device holds none.
        Assert.Equal(1, listed[0].ResourceAssetBundle!.ReferenceCount);
        Assert.Equal(1, listed[0].SceneAssetBundle!.ReferenceCount);
        Assert.Null(listed[1].ResourceAssetBundle);
        // The item's own hold is not among the references FindReference searches, although its
        // count is 1.
        Assert.Null(AssetBundleReference.FindReference("game"));

        // The holds only brought the bundles onto the device: entering loads them for real.
        StartInMainScene();
        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Content);
        Assert.NotNull(Navigator.ResourceAssetBundle!.assetBundle);
        Assert.Empty(ErrorLines());

        // A refreshed item answers a second request at once.
        m_Journal.Clear();
        listed[0].RequestRefresh();
        // There is no "Refreshing" line: a complete item skips the work and reports within the
        // call, before any frame is stepped.
        Assert.Equal(new[] { "refreshed Game Complete" }, m_Journal);
        Assert.Same(game, downloader.GetContentDownloadItem(Game));
        Assert.NotSame(other, listed[1]);
    }

    /// <summary>
    /// The expected journal pins the order of events across both items, from queueing to the late
    /// finish of the cancelled download.
    /// </summary>
    [Fact]
    public void Requests_queue_each_item_once_download_in_turn_and_cancels_put_items_back_to_unknown()
    {
        PlatformSettings.Current.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var mock = Mock(downloadTime: 0.5f);
        var game = Watched(mock, Game);
        var other = Watched(mock, Other);

        game.RequestDownload("title");
        // A repeated request does not queue the item again but does replace its context, hence
        // "again" below.
        game.RequestDownload("again");
        other.RequestDownload(null);
        Assert.Equal(new[] { game, other }, mock.DownloadQueue.ToArray());
        Assert.Equal("again", game.DownloadContext);

        var progress = new List<float>();
        Assert.True(StepUntil(() =>
        {
            // Sampled inside the predicate because StepUntil runs it as it steps; afterwards only
            // the final value could be read.
            if (game.State == ContentDownloadState.Downloading) progress.Add(game.DownloadProgress);
            return game.State == ContentDownloadState.Complete;
        }));
        // The next item is already under way when the first is seen as complete, so the queue
        // moves on without waiting for the caller.
        Assert.Equal(ContentDownloadState.Downloading, other.State);
        Assert.True(progress[0] < 0.1f && progress.Max() > 0.9f, string.Join(",", progress));
        Assert.Equal(1f, game.DownloadProgress);

        // The flag decides only about finished items: false stops a running download but leaves a
        // complete item alone, and true also takes a complete one back to Unknown.
        other.CancelDownload(false);
        game.CancelDownload(false);
        Assert.Equal(ContentDownloadState.Complete, game.State);
        game.CancelDownload(true);
        Frames(1f);

        Assert.Equal(new[]
        {
            "Game Queued None", "Other Queued None", "start Game", "Game Downloading None", "Game Complete None", "finish Game True",
            "start Other", "Other Downloading None", "Other Unknown None", "cancel Other", "Game Unknown None", "cancel Game",
            // the cancelled download's routine hears of it when it next looks
            "finish Other False",
        }, m_Journal);
        Assert.True(mock.DownloadQueue.IsEmpty());
    }

    /// <summary>
    /// The Wi-Fi preference is left untouched and the request is still refused with NoWifi, so the
    /// restriction applies unless it is switched off.
    /// </summary>
    [Fact]
    public void A_request_over_a_carrier_network_with_wifi_only_fails_at_once_and_an_item_in_error_takes_no_request()
    {
        PlatformSettings.Current.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var mock = Mock();
        var game = Watched(mock, Game);

        game.RequestDownload(null);
        PlatformSettings.Current.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Wi-Fi is back, but an item in Error ignores the request: the journal keeps its single
        // line and the queue stays empty.
        game.RequestDownload(null);

        Assert.Equal(new[] { "Game Error NoWifi" }, m_Journal);
        Assert.True(mock.DownloadQueue.IsEmpty());
    }

    [Fact]
    public void A_lost_connection_puts_the_item_back_first_in_line_and_it_resumes_when_the_connection_returns()
    {
        PlatformSettings.Current.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var mock = Mock(error: ContentDownloadError.LostInternet);
        var game = Watched(mock, Game);
        var other = Watched(mock, Other);
        game.RequestDownload(null);
        other.RequestDownload(null);

        // The item may pass through Error and be queued again within one step, so the state alone
        // could be missed. Four lines are written up to "Game Downloading None"; a fifth means the
        // download has failed.
        Assert.True(StepUntil(() => game.Error == ContentDownloadError.LostInternet || m_Journal.Contains("Game Queued None") && m_Journal.Count > 4));
        // The connection goes and the mock's error is cleared together, so from here only
        // reachability holds the queue back.
        PlatformSettings.Current.Reachability = NetworkReachability.NotReachable;
        mock.MockError = ContentDownloadError.None;
        Frames(1.2f);
        // Game is ahead of Other again although it was taken out to be downloaded, so the
        // interrupted item is tried first.
        Assert.Equal(new[] { game, other }, mock.DownloadQueue.ToArray());
        PlatformSettings.Current.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(StepUntil(() => other.State == ContentDownloadState.Complete));

        Assert.Equal(new[]
        {
            "Game Queued None", "Other Queued None", "start Game", "Game Downloading None", "Game Error LostInternet",
            "error LostInternet '' Game", "finish Game False", "Game Queued None",
            // no report while waiting after a lost connection
            "start Game", "Game Downloading None", "Game Complete None", "finish Game True",
            "start Other", "Other Downloading None", "Other Complete None", "finish Other True",
        }, m_Journal);
    }

    [Fact]
    public void Without_a_connection_waiting_items_report_the_error_once_and_return_to_queued()
    {
        PlatformSettings.Current.Reachability = NetworkReachability.NotReachable;
        // With the restriction on, the missing connection could be reported as a Wi-Fi error;
        // switching it off makes NoInternet the expected one.
        Preferences.SetInt(AbstractContentDownloader.DownloadViaWiFiOnlyKey, 0);
        var mock = Mock();
        var game = Watched(mock, Game);
        // Queued by hand because RequestDownload checks the network itself and would refuse the
        // item before it got into the queue.
        mock.DownloadQueue.AddLast(game);
        game.NotifyDownloadStateChange(ContentDownloadState.Queued, ContentDownloadError.None);

        Frames(2f);

        // The item goes to Error and back to Queued before the downloader raises its own error
        // event. Two seconds of waiting bring no second report.
        Assert.Equal(new[] { "Game Queued None", "Game Error NoInternet", "Game Queued None", "error NoInternet 'Internet is not reachable.' Game" }, m_Journal);
    }

    [Fact]
    public void Running_out_of_disk_space_fails_the_item_and_every_waiting_one_and_empties_the_queue()
    {
        PlatformSettings.Current.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var mock = Mock(error: ContentDownloadError.RunOutOfDiskSpace);
        var third = new GameInfo { Name = "Third" };
        var items = new[] { Watched(mock, Game), Watched(mock, Other), Watched(mock, third) };
        foreach (var item in items) item.RequestDownload(null);

        // Three downloads of 0.2 seconds would fit into this second, so the single "start" line
        // below shows that the waiting items failed without being tried.
        Frames(1f);

        Assert.All(items, i => Assert.Equal((ContentDownloadState.Error, ContentDownloadError.RunOutOfDiskSpace), (i.State, i.Error)));
        Assert.True(mock.DownloadQueue.IsEmpty());
        Assert.Equal(1, m_Journal.Count(l => l.StartsWith("start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Failures met before and during a download share a name, as NoInternet and LostInternet do. A
    /// value outside the enum, such as 99, falls back to the unknown name and does not throw.
    /// </summary>
    [Theory]
    [InlineData(ContentDownloadError.None, "None")]
    [InlineData(ContentDownloadError.InsufficientDiskSpace, "LowDiskSpace")]
    [InlineData(ContentDownloadError.RunOutOfDiskSpace, "LowDiskSpace")]
    [InlineData(ContentDownloadError.NoInternet, "OdrErrorNoInternet")]
    [InlineData(ContentDownloadError.LostInternet, "OdrErrorNoInternet")]
    [InlineData(ContentDownloadError.NoWifi, "OdrErrorNoWiFi")]
    [InlineData(ContentDownloadError.LostWifi, "OdrErrorNoWiFi")]
    [InlineData(ContentDownloadError.UnknownError, "OdrErrorUnknown")]
    [InlineData((ContentDownloadError)99, "OdrErrorUnknown")]
    public void Errors_have_the_navigators_names_for_analytics(ContentDownloadError error, string expected)
        => Assert.Equal(expected, error.ToAnalyticsError());

    /// <summary>
    /// The low-disk text maps directly. The no-internet text becomes LostWifi or LostInternet
    /// depending on the Wi-Fi preference. Other texts count as a lost connection only while the
    /// device is offline, so "Timed out." on Wi-Fi stays unknown.
    /// </summary>
    [Theory]
    [InlineData(LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, NetworkReachability.ReachableViaLocalAreaNetwork, 1, ContentDownloadError.RunOutOfDiskSpace)]
    [InlineData(AssetBundleAdaptorError.NoInternet, NetworkReachability.ReachableViaLocalAreaNetwork, 1, ContentDownloadError.LostWifi)]
    [InlineData(AssetBundleAdaptorError.NoInternet, NetworkReachability.ReachableViaLocalAreaNetwork, 0, ContentDownloadError.LostInternet)]
    [InlineData("Timed out.", NetworkReachability.NotReachable, 0, ContentDownloadError.LostInternet)]   // any text while offline
    [InlineData("Timed out.", NetworkReachability.ReachableViaLocalAreaNetwork, 1, ContentDownloadError.UnknownError)]
    public void A_bundle_error_text_becomes_a_download_error(string text, NetworkReachability network, int wifiOnly, ContentDownloadError expected)
    {
        PlatformSettings.Current.Reachability = network;
        Preferences.SetInt(AbstractContentDownloader.DownloadViaWiFiOnlyKey, wifiOnly);
        Assert.Equal(expected, DownloadYieldInstruction.ErrorFromText(text));
    }

    /// <summary>
    /// Adding an element that is already queued does nothing, not even move it: after "a", "b" the
    /// calls AddLast("a") and AddFirst("b") leave the order as it was. An item must therefore be
    /// removed before AddFirst can bring it to the front.
    /// </summary>
    [Fact]
    public void The_queue_never_holds_an_element_twice()
    {
        var queue = new DownloadQueue<string>();
        queue.AddLast("b");
        queue.AddFirst("a");
        queue.AddLast("a");
        queue.AddFirst("b");
        queue.AddLast("c");
        Assert.Equal(new[] { "a", "b", "c" }, queue.ToArray());
        Assert.Equal("c", queue.RemoveLast());
        Assert.Equal("a", queue.RemoveFirst());
        Assert.Equal("b", queue.GetFirst());
        queue.Remove("b");
        Assert.True(queue.IsEmpty());
        // Taking from an empty queue gives null and does not throw.
        Assert.Null(queue.RemoveFirst());
        Assert.Null(queue.GetLast());
    }
}
