/*
 * Steps the shared Navigator of ShellTest through the moves between project, content and error
 * scene, and checks what each move leaves behind. Listen turns the navigator's events into strings
 * in m_Events, so a test can compare a whole run, with its order and touch state, to one expected
 * array. A test starts from the main scene, begins a navigation and steps frames until the wanted
 * state is reached, then looks at bundles, settings and loaded scenes. Failures are set up
 * beforehand, through AssetBundleReference.CreateAdaptor or a scene builder that throws. The last
 * theory sets the state by hand to check the permission rules alone.
 */
using Engine;
using WendleApp;
using WendleApp.Content;
using WendleApp.Project;
using WendleCore.AssetBundles;
using WendleNavigation;

namespace Wendle.Shell.Tests.Shell.Project;

public sealed class ProjectNavigatorTests : ShellTest
{
    /// <summary>
    /// Holds what Listen's handlers record, in firing order. xUnit builds a new instance for each
    /// test case, so it starts empty; a test with several navigations clears it in between so that
    /// each expected array covers one move.
    /// </summary>
    readonly List<string> m_Events = new();

    /// <summary>
    /// Call it once per test: a second call would add a second set of handlers and double each
    /// entry. It is called after the start scene is reached, so the start-up leaves no entries.
    /// </summary>
    void Listen()
    {
        var n = Navigator;
        // Evaluated inside each handler, so the string holds the touch state at the moment the
        // event fired, not at the end of the navigation.
        string T() => TouchOn ? "on" : "off";
        n.WillNavigateToContent += c => m_Events.Add($"WillNavigateToContent({c?.Name},{T()})");
        // CurrentRoot is also read while the event fires. "Building" or "Main" in an expected
        // string therefore proves that the new scene was already current when the Did event was
        // raised.
        n.DidNavigateToContent += c => m_Events.Add($"DidNavigateToContent({c?.Name},{T()},{CurrentRoot})");
        n.WillExitFromContent += c => m_Events.Add($"WillExitFromContent({c?.Name})");
        n.DidExitFromContent += c => m_Events.Add($"DidExitFromContent({c?.Name})");
        n.WillNavigateToProject += c => m_Events.Add($"WillNavigateToProject({c?.Name},{T()})");
        n.DidNavigateToProject += c => m_Events.Add($"DidNavigateToProject({c?.Name},{T()},{CurrentRoot})");
        // The message m is left out of the string; the bundle failure test captures it with a
        // handler of its own.
        n.WillNavigateToError += (c, e, a, m) => m_Events.Add($"WillNavigateToError({c?.Name},{e},{a},{T()})");
        n.DidNavigateToError += (c, e, a, m) => m_Events.Add($"DidNavigateToError({c?.Name},{e},{a},{T()},{CurrentRoot})");
        n.NavigateToContentWillLoadAssetBundles += c => m_Events.Add($"WillLoadAssetBundles({c?.Name},{T()})");
        n.NavigateToContentDidLoadAssetBundles += (c, ok) => m_Events.Add($"DidLoadAssetBundles({c?.Name},{ok})");
        n.NavigateToContentWillLoadMainScene += c => m_Events.Add($"WillLoadMainScene({c?.Name})");
        n.NavigateToContentDidLoadMainScene += (c, ok) => m_Events.Add($"DidLoadMainScene({c?.Name},{ok},{T()})");
    }

    [Fact]
    public void Entering_a_content_and_going_back_switches_settings_holds_bundles_and_shows_the_scenes_in_order()
    {
        StartInMainScene();
        Listen();
        // The settings are cloned because entering the content changes them. Holding the live
        // objects could compare them with themselves at the end, which would pass even if nothing
        // were restored.
        var defaults = (Physics2D.Settings.Clone(), Physics3D.Settings.Clone(), Clock.FixedDeltaTime, Clock.TimeScale);
        var shown = new List<string>();

        Navigator.NavigateToContent(Game, false);
        Assert.True(Navigator.IsBusy);
        Assert.False(TouchOn);
        // The condition does two jobs: it samples the spinner's label as frames pass and reports
        // when the content is ready. A value is stored when it differs from the last one, and the
        // Count test comes first so that shown[^1] is not read on an empty list.
        StepUntil(() =>
        {
            if (Navigator.GetComponentInChildren<LoadingSpinner>() is { ProgressText: { } text } && text.SceneObject.ActiveInHierarchy
                && (shown.Count == 0 || shown[^1] != text.Value)) shown.Add(text.Value);
            return Navigator.State == ProjectNavigatorState.Content && Navigator.IsReady;
        });

        StepUntilState(ProjectNavigatorState.Content, 0);
        // Touch is off while the bundles load and is back on by the time the main scene's load is
        // reported, before DidNavigateToContent.
        Assert.Equal(new[]
        {
            "WillNavigateToContent(Game,off)", "WillLoadAssetBundles(Game,off)", "DidLoadAssetBundles(Game,True)", "WillLoadMainScene(Game)",
            "DidLoadMainScene(Game,True,on)", "DidNavigateToContent(Game,on,Building)",
        }, m_Events);
        Assert.Equal(new[] { "WillActivate", "DidActivate" }, Game.Hooks);
        // These values belong to the content's own settings. The same properties are compared with
        // the defaults after going back, so both the switch and its undoing are covered.
        Assert.Equal(new System.Numerics.Vector2(0f, -2f), Physics2D.Settings.Gravity);
        Assert.Equal(12, Physics2D.Settings.VelocityIterations);
        Assert.Equal(new System.Numerics.Vector3(0f, -3f, 0f), Physics3D.Settings.Gravity);
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.Equal(1, Navigator.ResourceAssetBundle!.ReferenceCount);
        Assert.Equal("game-scenes", Navigator.SceneAssetBundle!.assetBundleName);
        Assert.Equal(-1, Navigator.ProgressReport!.Index);
        Assert.Null(Navigator.GetComponentInChildren<LoadingSpinner>(true));
        // The label starts at 0 and ends at 100; in between it only rises.
        Assert.Equal("0%", shown[0]);
        Assert.Equal("100%", shown[^1]);
        // Sorting goes by number, since as text "100%" would come before "7%". Repeats in a row
        // were dropped while sampling, so a label that fell back, such as 5, 7, 5, would sort to
        // 5, 5, 7 and fail.
        Assert.Equal(shown.OrderBy(s => int.Parse(s.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)), shown);

        m_Events.Clear();
        // Taken before leaving because the navigator's property is null afterwards. The count on
        // this object goes from 1 while held to -1 once released.
        var resource = Navigator.ResourceAssetBundle;
        Navigator.NavigateToProject();
        Assert.False(TouchOn);
        StepUntilState(ProjectNavigatorState.Project);

        // The project event comes before the exit events, and DidNavigateToProject still carries
        // Game although ContentInfo is null once the move is over.
        Assert.Equal(new[]
        {
            "WillNavigateToProject(Game,off)", "WillExitFromContent(Game)", "DidExitFromContent(Game)", "DidNavigateToProject(Game,on,Main)",
        }, m_Events);
        // Hooks is not cleared between the two moves, so the array lists the activation as well as
        // the deactivation, each once.
        Assert.Equal(new[] { "WillActivate", "DidActivate", "WillDeactivate", "DidDeactivate" }, Game.Hooks);
        Assert.Null(Navigator.ContentInfo);
        Assert.Null(Navigator.ResourceAssetBundle);
        Assert.Null(Navigator.SceneAssetBundle);
        Assert.Equal(-1, resource.ReferenceCount);
        Assert.Equal(defaults.Item1, Physics2D.Settings);
        Assert.Equal(defaults.Item2, Physics3D.Settings);
        Assert.Equal(defaults.Item3, Clock.FixedDeltaTime);
        Assert.Equal(defaults.Item4, Clock.TimeScale);
        Assert.False(SceneNavigator.Instance!.SceneIsLoaded(GameMain));
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// Each row gives the adaptor's error text, the bundle type, the reachability, the WiFi-only
    /// switch and the expected error. For StreamingAssets the text decides, so low disk space stays
    /// LowDiskSpace even when not reachable. For a hosted bundle the connection is judged first:
    /// the same text gives OdrErrorNoInternet when not reachable and OdrErrorNoWiFi on carrier data
    /// with WiFi-only on. With that switch off the text counts again and the result is
    /// LowDiskSpace.
    /// </summary>
    public static TheoryData<string, AssetBundleAdaptorType, NetworkReachability, bool, ProjectNavigatorError> BundleFailures => new()
    {
        // the two code texts, then a hosted bundle's reachability overrides
        { LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, AssetBundleAdaptorType.StreamingAssets, NetworkReachability.NotReachable, true, ProjectNavigatorError.LowDiskSpace },
        { AssetBundleAdaptorError.NoInternet, AssetBundleAdaptorType.StreamingAssets, NetworkReachability.ReachableViaLocalAreaNetwork, true, ProjectNavigatorError.OdrErrorNoInternet },
        { "The file is damaged.", AssetBundleAdaptorType.StreamingAssets, NetworkReachability.NotReachable, true, ProjectNavigatorError.OdrErrorUnknown },
        { LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, AssetBundleAdaptorType.HostedAssetBundle, NetworkReachability.NotReachable, true, ProjectNavigatorError.OdrErrorNoInternet },
        { LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, AssetBundleAdaptorType.HostedAssetBundle, NetworkReachability.ReachableViaCarrierDataNetwork, true, ProjectNavigatorError.OdrErrorNoWiFi },
        { LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, AssetBundleAdaptorType.HostedAssetBundle, NetworkReachability.ReachableViaCarrierDataNetwork, false, ProjectNavigatorError.LowDiskSpace },
        { LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, AssetBundleAdaptorType.HostedAssetBundle, NetworkReachability.ReachableViaLocalAreaNetwork, true, ProjectNavigatorError.LowDiskSpace },
        { "Timed out.", AssetBundleAdaptorType.HostedAssetBundle, NetworkReachability.ReachableViaLocalAreaNetwork, true, ProjectNavigatorError.OdrErrorUnknown },
    };

    [Theory]
    [MemberData(nameof(BundleFailures))]
    public void A_failing_resource_bundle_leads_to_the_error_scene_with_the_mapped_error(string text, AssetBundleAdaptorType type,
        NetworkReachability reachability, bool wifiOnly, ProjectNavigatorError expected)
    {
        // The type given to the "game" bundle here comes back as the third value in the error
        // events.
        MarkBundle("game", type);
        PlatformSettings.Current.Reachability = reachability;
        Navigator.DownloadViaWiFiOnly = wifiOnly;
        // The fake is handed out for any bundle name, so the first bundle asked for, the resource
        // bundle, fails and the entry stops there.
        AssetBundleReference.CreateAdaptor = name =>
        {
            var fake = new Wendle.Runtime.Tests.FakeBundleAdaptor(name);
            fake.Fail(text);
            return fake;
        };
        StartInMainScene();
        Listen();
        string? message = null;
        Navigator.WillNavigateToError += (_, _, _, m) => message = m;

        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Error);

        Assert.Equal(expected, Navigator.Error);
        Assert.Equal(text, message);
        // Touch is already on at WillNavigateToError, unlike at the Will events of the content and
        // project moves, where it is off.
        Assert.Equal(new[]
        {
            "WillNavigateToContent(Game,off)", "WillLoadAssetBundles(Game,off)", "DidLoadAssetBundles(Game,False)",
            $"WillNavigateToError(Game,{expected},{type},on)", $"DidNavigateToError(Game,{expected},{type},on,Error)",
        }, m_Events);
        // The scene bundle is never asked for; the content stays current with its settings until Retry or Close.
        Assert.Null(Navigator.SceneAssetBundle);
        Assert.Same(Game, Navigator.ContentInfo);
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.Contains(text, ErrorLines());
    }

    [Fact]
    public void Retry_exits_the_failed_content_and_enters_it_again_and_Close_goes_back_to_the_project()
    {
        int failures = 1;
        AssetBundleReference.CreateAdaptor = name =>
        {
            // The name is tested first, so requests for other bundles do not use up the counter.
            // With failures at 1, the first "game-scenes" request sees 1 and gets the fake,
            // leaving 0; the next sees 0, gets the real adaptor and leaves -1. The counter must
            // therefore be set to 1 again before another failure is wanted.
            if (name != "game-scenes" || failures-- <= 0) return AssetBundleMap.Instance.CreateAdaptor(name, false, null);
            var fake = new Wendle.Runtime.Tests.FakeBundleAdaptor(name);
            fake.Fail("The scene bundle is damaged.");
            return fake;
        };
        StartInMainScene();
        Listen();
        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Error);
        Assert.Equal("DidNavigateToError(Game,OdrErrorUnknown,StreamingAssets,on,Error)", m_Events[^1]);
        var error = (NavigateToErrorSceneController)SceneNavigator.Instance!.CurrentSceneController!;
        // The resource bundle had loaded before the scene bundle failed, so it is still held in
        // the error scene. Retry must give up this reference, which the count of -1 below
        // confirms.
        var heldBefore = Navigator.ResourceAssetBundle!;

        m_Events.Clear();
        error.Retry();
        // The second call comes before any frame has passed and must have no effect; a second
        // navigation would show as extra events below.
        error.Retry();
        StepUntilState(ProjectNavigatorState.Content);

        // Retry is a full entry: WillNavigateToContent is raised, then the failed content is
        // exited, and the bundles are loaded once that exit is done.
        Assert.Equal(new[]
        {
            "WillNavigateToContent(Game,off)", "WillExitFromContent(Game)", "DidExitFromContent(Game)", "WillLoadAssetBundles(Game,off)",
            "DidLoadAssetBundles(Game,True)", "WillLoadMainScene(Game)", "DidLoadMainScene(Game,True,on)", "DidNavigateToContent(Game,on,Building)",
        }, m_Events);
        Assert.Equal(-1, heldBefore.ReferenceCount);
        // Error keeps its last value after a successful entry, so the state, not Error, tells
        // whether the navigator is in a failure.
        Assert.Equal(ProjectNavigatorError.OdrErrorUnknown, Navigator.Error);

        // From the error scene, Close goes back.
        failures = 1;
        // The content has to be left first, because from the Content state the same content cannot
        // be entered again.
        Navigator.NavigateToProject();
        StepUntilState(ProjectNavigatorState.Project);
        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Error);
        error = (NavigateToErrorSceneController)SceneNavigator.Instance!.CurrentSceneController!;
        m_Events.Clear();
        error.Close();
        StepUntilState(ProjectNavigatorState.Project);
        Assert.Equal(new[] { "WillNavigateToProject(Game,off)", "WillExitFromContent(Game)", "DidExitFromContent(Game)", "DidNavigateToProject(Game,on,Main)" }, m_Events);
        Assert.Null(Navigator.SceneAssetBundle);
    }

    [Fact]
    public void A_room_of_the_content_that_cannot_be_built_shows_the_error_scene_and_Retry_enters_the_content_again()
    {
        // The builder runs when the room is requested, so the entry into the content below still
        // succeeds and the failure happens inside a running content.
        SceneManager.RegisterBuilder(GameRoomPath, _ => throw new InvalidDataException("The room scene is damaged."));
        StartInMainScene();
        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Content);
        Listen();

        SceneNavigator.Instance!.NavigateToScene(GameRoom);
        StepUntilState(ProjectNavigatorState.Error);
        // No content events appear, because the failure came from a scene navigation and not from
        // entering a content. It is still reported for the current content, as OdrErrorUnknown.
        Assert.Equal(new[] { "WillNavigateToError(Game,OdrErrorUnknown,StreamingAssets,on)", "DidNavigateToError(Game,OdrErrorUnknown,StreamingAssets,on,Error)" }, m_Events);
        var error = Assert.IsType<NavigateToErrorSceneController>(SceneNavigator.Instance.CurrentSceneController);

        m_Events.Clear();
        error.Retry();
        StepUntilState(ProjectNavigatorState.Content);
        Assert.Equal("DidNavigateToContent(Game,on,Building)", m_Events[^1]);
        // After the new entry the scene bundle is held once, so the failed visit left no extra
        // hold on it.
        Assert.Equal(1, Navigator.SceneAssetBundle!.ReferenceCount);
    }

    [Fact]
    public void Entering_another_content_from_a_content_exits_the_first_and_unloads_its_scenes_only()
    {
        StartInMainScene();
        Navigator.NavigateToContent(Game, false);
        StepUntilState(ProjectNavigatorState.Content);
        // Loads the room without navigating to it, so the exit has a scene beyond the main one to
        // unload. The ten frames give the load time, and the assertion after them confirms that it
        // finished.
        SceneNavigator.Instance!.LoadScene(GameRoom);
        for (int i = 0; i < 10; i++) Host.Step();
        Assert.True(SceneNavigator.Instance.SceneIsLoaded(GameRoom));
        Listen();

        // Two separate refusals: another content without authorization, and the same content even
        // with it. The navigation that follows meets both conditions.
        Assert.False(Navigator.CanNavigateToContent(Other, false));
        Assert.False(Navigator.CanNavigateToContent(Game, true));
        Navigator.NavigateToContent(Other, true);
        StepUntilState(ProjectNavigatorState.Content);

        Assert.Same(Other, Navigator.ContentInfo);
        Assert.Equal("other", Navigator.ResourceAssetBundle!.assetBundleName);
        Assert.False(SceneNavigator.Instance.SceneIsLoaded(GameRoom));
        Assert.False(SceneNavigator.Instance.SceneIsLoaded(GameMain));
        Assert.Contains("WillExitFromContent(Game)", m_Events);
        Assert.Equal("DidNavigateToContent(Other,on,Other)", m_Events[^1]);
    }

    /// <summary>
    /// From Project and Error a content can be entered without authorization, even the same one.
    /// From Content it takes both authorization and a different content. In the transitional states
    /// and Unknown both directions are refused, even with both conditions met. Going back is
    /// allowed from Content and Error.
    /// </summary>
    public static TheoryData<ProjectNavigatorState, bool, bool, bool, bool> Checks => new()
    {
        // state, authorized, other content, can enter, can go back
        { ProjectNavigatorState.Project, false, false, true, false },
        { ProjectNavigatorState.Error, false, false, true, true },
        { ProjectNavigatorState.Content, false, true, false, true },
        { ProjectNavigatorState.Content, true, false, false, true },
        { ProjectNavigatorState.Content, true, true, true, true },
        { ProjectNavigatorState.NavigateToContent, true, true, false, false },
        { ProjectNavigatorState.NavigateToProject, true, true, false, false },
        { ProjectNavigatorState.NavigateToError, true, true, false, false },
        { ProjectNavigatorState.Unknown, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_navigation_checks_follow_the_state(ProjectNavigatorState state, bool authorized, bool other, bool canEnter, bool canLeave)
    {
        // State and content are set directly, without a navigation, so the checks are tested on
        // these inputs alone.
        Navigator.State = state;
        Navigator.ContentInfo = Game;
        Assert.Equal(canEnter, Navigator.CanNavigateToContent(other ? Other : Game, authorized));
        Assert.Equal(canLeave, Navigator.CanNavigateToProject);
        Assert.Equal(state is not (ProjectNavigatorState.Project or ProjectNavigatorState.Content or ProjectNavigatorState.Error), Navigator.IsBusy);

        // A busy scene navigator makes every state busy.
        SceneNavigator.Instance!.NavigateToScene(Main);
        Assert.True(Navigator.IsBusy);
        Assert.False(Navigator.CanNavigateToContent(Other, true));
        Assert.False(Navigator.CanNavigateToProject);
        // In the Project row the state alone would allow this entry, so there the refusal comes
        // from the busy scene navigator. The message names the requested content, not the current
        // one, and the state must be left as it was.
        var refused = Assert.Throws<InvalidOperationException>(() => Navigator.NavigateToContent(Other, authorized));
        Assert.Equal($"Cannot navigate to content. Is Ready? False | Current State: {state} | Content Info: {Other}", refused.Message);
        Assert.Equal(state, Navigator.State);
    }
}
