/*
 * Checks the progress arithmetic, the two yield instructions that answer during construction, and
 * the text shown by the error scene. The reachability tests set the platform's network, the
 * navigator's preference and the navigator's existence before they build the instruction, because
 * its result is fixed by then. No test steps the host, so each result must be there as soon as the
 * object exists or the method returns. The message and markup tests call static methods of
 * NavigateToErrorSceneController, and the markup depends on the shared Locale.Current.
 */
using Engine;
using WendleApp;
using WendleApp.Project;
using WendleLocalization;

namespace Wendle.Shell.Tests.Shell.Project;

public sealed class ChecksAndReportsTests : ShellTest
{
    /// <summary>
    /// Hands back the given number unclamped, so that out-of-range values such as -1 and 3 reach
    /// the report's own arithmetic.
    /// </summary>
    sealed class Fixed(float progress) : ProgressReportItem
    {
        public override float Progress => progress;
    }

    /// <summary>
    /// The expected values follow clamp(Index / Count) + clamp(Item / Count), with 0 when Count or
    /// Index is negative. For (3, 1, 0.5) that is 1/3 + 1/6 = 0.5. For (2, 5, 3) both 5/2 and 3/2
    /// clamp to 1, giving 2, so the sum itself is not limited to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0.5f, 0.5f)]        // the middle of three steps, half done
    [InlineData(3, 0, 0f, 0f)]
    [InlineData(3, 2, 1f, 1f)]
    [InlineData(-1, 2, 1f, 0f)]           // no steps yet, whatever the rest says
    [InlineData(3, -1, 1f, 0f)]           // before the first step
    [InlineData(3, 1, -1f, 1f / 3f)]      // a failed bundle reports -1: the clamp keeps the finished steps
    [InlineData(2, 5, 3f, 2f)]            // each share is clamped on its own
    public void Total_progress_adds_the_finished_steps_and_the_running_one(int count, int index, float item, float expected)
    {
        var report = new ProgressReport { Count = count, Index = index, Item = new Fixed(item) };
        Assert.Equal(expected, report.TotalProgress, 5);
        // The downloader has its own report type with the same arithmetic. The same rows run
        // through both, so a change to one formula without the other fails here.
        var downloads = new WendleApp.ContentDownloader.ProgressReport { Count = count, Index = index, Item = new WendleApp.ContentDownloader.MockProgressReport() };
        ((WendleApp.ContentDownloader.MockProgressReport)downloads.Item).UpdateProgress(item);
        Assert.Equal(expected, downloads.TotalProgress, 5);
    }

    /// <summary>
    /// A missing network takes precedence over the preference: both NotReachable rows give
    /// OdrErrorNoInternet whether Wi-Fi only is on or off. The preference matters on a carrier
    /// network and has no effect on a local one.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, true, true, false, ProjectNavigatorError.OdrErrorNoInternet)]
    [InlineData(NetworkReachability.NotReachable, false, true, false, ProjectNavigatorError.OdrErrorNoInternet)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, true, false, ProjectNavigatorError.OdrErrorNoWiFi)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false, true, true, ProjectNavigatorError.None)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true, true, ProjectNavigatorError.None)]
    // without the navigator, downloads count as Wi-Fi only whatever is stored
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false, false, false, ProjectNavigatorError.OdrErrorNoWiFi)]
    public void The_reachability_check_looks_once_at_the_network_and_the_wifi_only_preference(NetworkReachability network, bool wifiOnly,
        bool navigatorExists, bool reachable, ProjectNavigatorError error)
    {
        PlatformSettings.Current.Reachability = network;
        Navigator.DownloadViaWiFiOnly = wifiOnly;
        var host = new SceneObject("Host").AddComponent<PlainRoot>();
        // Destroyed immediately, since the check on the next line must already find no navigator.
        // The stored preference is false in that row, yet the result is OdrErrorNoWiFi.
        if (!navigatorExists) EngineObject.DestroyImmediate(Navigator.SceneObject);

        using var check = new InternetReachabilityYieldInstruction(host);

        Assert.True(check.IsDone);
        Assert.False(check.KeepWaiting);
        Assert.Equal(reachable, check.IsInternetReachable);
        Assert.Equal(error, check.Error);
    }

    [Fact]
    public void Checks_without_a_host_are_done_at_once_and_say_so()
    {
        using var check = new InternetReachabilityYieldInstruction(null);
        using var query = new ResourceQueryYieldInstruction(null, "game", "game-scenes");

        Assert.True(check.IsDone && query.IsDone);
        // Error stays None even though the internet counts as not reachable, so a caller has to
        // read IsInternetReachable and cannot judge by Error alone.
        Assert.False(check.IsInternetReachable || query.IsResourceAvailable);
        Assert.Equal(ProjectNavigatorError.None, check.Error);
        Assert.Contains(ErrorLines(), l => l.StartsWith("InternetReachabilityYieldInstruction-> ", StringComparison.Ordinal) && l.Contains("null"));
        // The log prefix is spelt "Resources", unlike the class name and unlike the Dispose
        // message tested below; searches of the log have to match this text.
        Assert.Contains(ErrorLines(), l => l.StartsWith("ResourcesQueryYieldInstruction-> ", StringComparison.Ordinal) && l.Contains("null"));
    }

    [Fact]
    public void A_resource_query_is_answered_unavailable_at_once_and_a_stray_answer_is_ignored()
    {
        var host = new SceneObject("Host").AddComponent<PlainRoot>();
        var query = new ResourceQueryYieldInstruction(host, "game", "game-scenes");

        Assert.True(query.IsDone);
        Assert.False(query.IsResourceAvailable);
        // The callback finds its query by the object's identity hash. This query has already been
        // answered, so its number is no longer known and the late true must not change the result.
        ResourceQueryYieldInstruction.ResourceQueryCallback(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(query), true);
        Assert.False(query.IsResourceAvailable);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("unknown query", StringComparison.Ordinal));
        // Disposed by hand, because the message it logs is checked afterwards.
        query.Dispose();
        Assert.Contains("ResourceQueryYieldInstruction-> Dispose", Lines(LogLevel.Info));
    }

    /// <summary>
    /// Three errors have a text of their own. The others here, None included, share the Default
    /// key, so an unexpected value still gives the player a message.
    /// </summary>
    public static TheoryData<ProjectNavigatorError, string, string> Messages => new()
    {
        { ProjectNavigatorError.OdrErrorNoWiFi, "NavigateToErrorSceneController.Error.Text.OdrErrorNoWiFi", "Please turn on WiFi to continue downloading!" },
        { ProjectNavigatorError.OdrErrorNoInternet, "NavigateToErrorSceneController.Error.Text.OdrErrorNoInternet", "Oops. No internet connection!" },
        { ProjectNavigatorError.LowDiskSpace, "NavigateToErrorSceneController.Error.Text.LowDiskSpace", "No space left. Try clearing some unused apps!" },
        { ProjectNavigatorError.OdrErrorUnknown, "NavigateToErrorSceneController.Error.Text.Default", "Something went wrong. Please try again!" },
        { ProjectNavigatorError.OdrLoadingCancelled, "NavigateToErrorSceneController.Error.Text.Default", "Something went wrong. Please try again!" },
        { ProjectNavigatorError.None, "NavigateToErrorSceneController.Error.Text.Default", "Something went wrong. Please try again!" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void The_error_scene_picks_its_message_by_the_error(ProjectNavigatorError error, string key, string english)
        => Assert.Equal((key, english), NavigateToErrorSceneController.MessageFor(error));

    /// <summary>
    /// The colour (1, 0.5, 0, 1) becomes FF8000FF, as 0.5 of 255 rounds to 128, hex 80. English and
    /// Brazilian Portuguese keep the bold tags around the coloured part; Japanese and Simplified
    /// Chinese lose them. Upper-case tags match as well, and text without tags comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("en", "Oops. No <b>internet</b>!", "Oops. No <b><color=#FF8000FF>internet</color></b>!")]
    [InlineData("ja", "Oops. No <b>internet</b>!", "Oops. No <color=#FF8000FF>internet</color>!")]
    [InlineData("zh-Hans", "<B>a</B> and <b>b</b>", "<color=#FF8000FF>a</color> and <color=#FF8000FF>b</color>")]
    [InlineData("ru", "plain", "plain")]
    [InlineData("pt-BR", "<b>x <b>y</b>", "<b>x <b><color=#FF8000FF>y</color></b>")]   // only the inner part holds no further <b>
    [InlineData("en", "", "")]
    public void Bold_parts_take_the_highlight_colour_and_lose_their_tags_where_bold_is_not_supported(string language, string text, string expected)
    {
        // The current locale decides whether bold tags survive, so it has to be set before the
        // call.
        Locale.Current = new Locale(language, new[] { new Language(language) });
        Assert.Equal(expected, NavigateToErrorSceneController.ReplaceBoldInString(text, new Color(1f, 0.5f, 0f, 1f), true));
    }
}
