/*
 * Carries out the project navigator's moves between the project, its contents and the error scene.
 * Each move first shows an intermediate or error scene; entering and leaving then run RunExit for
 * the old content behind the loading scene, load the target and navigate to it. They share
 * m_ContentInfo, the two held bundles, ProgressReport and m_State, which changes only when a move
 * has ended. A failure while entering sets Error and hands over to NavigateToError, leaving
 * m_ContentInfo set so that the next move can still exit that content.
 */
using System.Collections;
using System.Globalization;
using Engine;
using WendleApp.Content;
using WendleCore.AssetBundles;
using WendleCore.Scenes;
using WendleNavigation;

namespace WendleApp.Project;

/// <summary>The routines behind the navigations: entering a content, leaving it, the error scene, and the exit between.</summary>
public sealed partial class ProjectNavigator
{
    const string InternetNotReachableMessage = "Internet is not reachable.";
    const string MainSceneDroppedMessage = "ProjectNavigator-> The main scene {0} of {1} is neither loaded, loading nor queued for loading.";

    IEnumerator RunNavigateToContent(ContentInfo next)
    {
        var navigator = SceneNavigator.Instance;
        // Leaves before touch is switched off or an event is raised, so a missing navigator
        // changes nothing here.
        if (navigator == null) yield break;
        // Touch stays off until the main scene is loaded; on a failure RunNavigateToError switches
        // it on again.
        SetTouch(false);
        Raise(WillNavigateToContent, next);

        var project = ProjectInfo.Instance;
        // The spinner asks for whole percent, cut off and not rounded: a total of 0.339 shows 33.
        // Without a report it shows 0.
        CreateLoadingSpinner(project?.NavigateToContentLoadingSpinner,
            () => ProgressReport is { } report ? (int)(report.TotalProgress * 100f) : 0);
        NavigateTo(navigator, project?.NavigateToContentScene ?? default, project?.NavigateToContentTransition);
        while (navigator.IsBusy) yield return null;

        // The old content goes only once the loading scene has replaced it on screen. On a retry
        // it is the same content as next, which is thus fully exited before it is entered again.
        // RunExit unloads unused assets itself, so the other branch does it only when there is
        // nothing to exit.
        if (m_ContentInfo != null) yield return RunExit(m_ContentInfo);
        else yield return SceneManager.UnloadUnusedAssetsAsync();

        // Set before anything is loaded, so that after a failure the next move finds this content
        // and RunExit releases what was held for it.
        m_ContentInfo = next;
        SaveScreenAutoRotationAndOrientation();
        next.OnProjectNavigatorWillActivateContent();
        ApplyContentSettings(next);

        var map = AssetBundleMap.Instance;
        string resourceName = next.ResourceAssetBundleName, sceneName = next.SceneAssetBundleName;
        // Only on-demand resources are checked for network access beforehand; for hosted bundles
        // FailWithBundle looks at the network after a load has failed.
        if (map.GetAdaptorType(resourceName) == AssetBundleAdaptorType.OnDemandResources
            || map.GetAdaptorType(sceneName) == AssetBundleAdaptorType.OnDemandResources)
        {
            Log.Info("ProjectNavigator-> Querying For Content Resource Availability.", DebugContext.WendleApp);
            var query = new ResourceQueryYieldInstruction(this, resourceName, sceneName);
            InternetReachabilityYieldInstruction? check = null;
            try
            {
                yield return query;
                // Resources that are already available need no network, so the check is made only
                // for missing ones.
                if (!query.IsResourceAvailable)
                {
                    check = new InternetReachabilityYieldInstruction(this);
                    yield return check;
                    if (!check.IsInternetReachable)
                    {
                        Error = check.Error;
                        // NavigateToContentWillLoadAssetBundles has not been raised yet, so no
                        // failed DidLoad event is raised on this path.
                        NavigateToError(Error, "", InternetNotReachableMessage);
                        yield break;
                    }
                }
            }
            finally
            {
                // Runs on the early exit as well as on success; check is still null when the
                // resources were available.
                check?.Dispose();
                query.Dispose();
            }
        }

        Raise(NavigateToContentWillLoadAssetBundles, next);

        ResourceAssetBundle = Hold(resourceName);
        if (ProgressReport is { } report0)
        {
            // Three steps follow: resource bundle, scene bundle, main scene. With the first
            // finished and the second half done, the total is 1/3 + 0.5/3 = 0.5.
            report0.Index = 0;
            report0.Count = 3;
            report0.Item = new LoadAssetBundleProgressReportItem(ResourceAssetBundle);
        }
        if (ResourceAssetBundle != null) yield return ResourceAssetBundle;
        LogCompleted(resourceName);
        // A content without a bundle name ends here too: Hold gives null, and BundleError turns
        // that into an error.
        if (BundleError(ResourceAssetBundle) is { } resourceError)
        {
            FailWithBundle(next, resourceName, resourceError);
            yield break;
        }

        // Requested only after the resource bundle has loaded without error, so the two loads run
        // one after the other.
        SceneAssetBundle = Hold(sceneName);
        if (ProgressReport is { } report1)
        {
            report1.Index = 1;
            report1.Item = new LoadAssetBundleProgressReportItem(SceneAssetBundle);
        }
        if (SceneAssetBundle != null) yield return SceneAssetBundle;
        LogCompleted(sceneName);
        if (BundleError(SceneAssetBundle) is { } sceneError)
        {
            FailWithBundle(next, sceneName, sceneError);
            yield break;
        }

        Raise(NavigateToContentDidLoadAssetBundles, next, true);
        next.OnProjectNavigatorDidActivateContent();
        Raise(NavigateToContentWillLoadMainScene, next);

        var mainScene = next.MainScene;
        navigator.LoadScene(mainScene);
        if (ProgressReport is { } report2)
        {
            report2.Index = 2;
            report2.Item = new LoadSceneProgressReportItem(mainScene);
        }
        while (!navigator.SceneIsLoaded(mainScene))
        {
            // A scene that is neither loaded, loading nor queued would keep this loop waiting
            // without end.
            if (Dropped(navigator, mainScene))
            {
                // Waiting on would leave touch off for good: fail like a scene bundle that could not give the scene.
                var message = string.Format(CultureInfo.InvariantCulture, MainSceneDroppedMessage, mainScene.Guid, next);
                Log.Error(message, DebugContext.WendleApp);
                Error = ProjectNavigatorError.OdrErrorUnknown;
                // Listeners were already told true when the bundles loaded, so they must cope with
                // a later false for the same entry.
                Raise(NavigateToContentDidLoadAssetBundles, next, false);
                NavigateToError(Error, map.GetAdaptorType(sceneName).ToString(), message);
                yield break;
            }
            yield return null;
        }

        SetTouch(true);
        Raise(NavigateToContentDidLoadMainScene, next, true);
        NavigateTo(navigator, mainScene, project?.NavigateToContentTransition);
        while (navigator.IsBusy) yield return null;

        ProgressReport?.Reset();
        m_State = ProjectNavigatorState.Content;
        // Removing the handler before adding it keeps a single subscription however often a
        // content is entered.
        navigator.OnNavigateToSceneFailed -= ContentSceneFailed;
        navigator.OnNavigateToSceneFailed += ContentSceneFailed;
        Raise(DidNavigateToContent, next);
    }

    /// <summary>
    /// A scene of the content that cannot be shown (a damaged room behind the elevator) is the same to the child as
    /// damaged content: the error scene, whose Retry enters the content again and whose Close goes back to the project.
    /// </summary>
    void ContentSceneFailed(SceneReference target, string error)
    {
        // RunExit does not unsubscribe this handler, so the check is what keeps failures outside a
        // running content from leading to the error scene.
        if (m_State != ProjectNavigatorState.Content || m_ContentInfo == null) return;
        Error = ProjectNavigatorError.OdrErrorUnknown;
        NavigateToError(Error, AssetBundleMap.Instance.GetAdaptorType(m_ContentInfo.SceneAssetBundleName).ToString(), error);
    }

    static bool Dropped(SceneNavigator navigator, SceneReference scene)
        => !navigator.SceneIsLoaded(scene) && !navigator.SceneIsLoading(scene) && !navigator.SceneIsQueuedForLoading(scene);

    /// <summary>The shared reference of the bundle, held once more; none for a bundle without a name.</summary>
    static AssetBundleReference? Hold(string name)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ProjectNavigator-> Finding or creating reference to asset bundle: {0}", name), DebugContext.WendleApp);
        if (string.IsNullOrEmpty(name)) return null;
        var reference = AssetBundleReference.FindOrCreateReference(name);
        // Each call adds one hold, which has to be matched by a release; RunDeactivate calls
        // ReleaseBundles for that.
        reference.Retain();
        return reference;
    }

    /// <summary>
    /// Written as soon as the wait is over and before the error is looked at, so it appears in the
    /// log for failed bundles too.
    /// </summary>
    static void LogCompleted(string name)
        => Log.Info(string.Format(CultureInfo.InvariantCulture, "ProjectNavigator-> Completed finding or creating reference to asset bundle: {0}", name), DebugContext.WendleApp);

    static string? BundleError(AssetBundleReference? reference)
    {
        if (reference == null) return "ProjectNavigator-> The content names no asset bundle.";
        return string.IsNullOrEmpty(reference.error) ? null : reference.error;
    }

    void FailWithBundle(ContentInfo next, string bundleName, string error)
    {
        Log.Error(error, DebugContext.WendleApp);
        Error = error switch
        {
            LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError => ProjectNavigatorError.LowDiskSpace,
            AssetBundleAdaptorError.NoInternet => ProjectNavigatorError.OdrErrorNoInternet,
            _ => ProjectNavigatorError.OdrErrorUnknown,
        };
        var adaptorType = string.IsNullOrEmpty(bundleName) ? AssetBundleAdaptorType.Unknown : AssetBundleMap.Instance.GetAdaptorType(bundleName);
        // For a hosted bundle the network state at this moment overrides the error chosen above.
        // An unknown error on a carrier network with Wi-Fi only set becomes OdrErrorNoWiFi, and
        // the error scene asks for WiFi.
        if (adaptorType == AssetBundleAdaptorType.HostedAssetBundle)
        {
            var reachability = Application.InternetReachability;
            if (reachability == NetworkReachability.NotReachable) Error = ProjectNavigatorError.OdrErrorNoInternet;
            else if (reachability == NetworkReachability.ReachableViaCarrierDataNetwork && DownloadViaWiFiOnly) Error = ProjectNavigatorError.OdrErrorNoWiFi;
        }
        Raise(NavigateToContentDidLoadAssetBundles, next, false);
        NavigateToError(Error, adaptorType.ToString(), error);
    }

    /// <summary>
    /// The content is passed along as a parameter because RunDeactivate clears m_ContentInfo
    /// halfway, while the later steps and DidExitFromContent still need it.
    /// </summary>
    IEnumerator RunExit(ContentInfo content)
    {
        Raise(WillExitFromContent, content);
        yield return RunDeactivate(content);
        yield return RunUnloadScenes(content);
        ClearScreenAutoRotationAndOrientation();
        Raise(DidExitFromContent, content);
    }

    IEnumerator RunDeactivate(ContentInfo content)
    {
        content.OnProjectNavigatorWillDeactivateContent();
        if (WendleEngine.MeshLoader.Instance is { } meshes)
        {
            // Mesh loads are cancelled, and a frame passes, before the bundles are released.
            meshes.CancelAllLoadOperations();
            yield return null;
        }
        ReleaseBundles();
        m_ContentInfo = null;
        ApplyDefaultSettings();
        // Comes after the bundles and m_ContentInfo are let go, so that what only they kept in use
        // can be unloaded.
        yield return SceneManager.UnloadUnusedAssetsAsync();
        content.OnProjectNavigatorDidDeactivateContent();
        yield return null;
    }

    IEnumerator RunUnloadScenes(ContentInfo content)
    {
        var navigator = SceneNavigator.Instance;
        var folder = content.SubmodulePath;
        if (string.IsNullOrEmpty(folder))
        {
            // Every path begins with the empty folder, the loading scene on screen included.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ProjectNavigator-> {0} has no folder; none of its scenes is unloaded.", content),
                DebugContext.WendleApp);
        }
        else if (navigator != null)
        {
            // Collected first, because unloading changes the scene list that the index runs over.
            var scenes = new List<Scene>();
            for (int i = 0; i < SceneManager.SceneCount; i++)
            {
                var scene = SceneManager.GetSceneAt(i);
                if (scene.Path.StartsWith(folder, StringComparison.Ordinal)) scenes.Add(scene);
            }
            foreach (var scene in scenes)
            {
                var reference = SceneMap.GetSceneReference(scene.Path);
                // A scene that SceneMap does not know has no guid to unload it by, so it is
                // skipped.
                if (string.IsNullOrEmpty(reference.Guid)) continue;
                if (navigator.UnloadScene(reference, true) is { } unloading) yield return unloading;
            }
        }
        yield return null;
    }

    IEnumerator RunNavigateToProject()
    {
        var navigator = SceneNavigator.Instance;
        if (navigator == null) yield break;
        // Kept here because RunExit clears m_ContentInfo, and DidNavigateToProject still reports
        // which content was left.
        var content = m_ContentInfo;
        SetTouch(false);
        Raise(WillNavigateToProject, content);

        var project = ProjectInfo.Instance;
        CreateLoadingSpinner(project?.NavigateToProjectLoadingSpinner, null);
        NavigateTo(navigator, project?.NavigateToProjectScene ?? default, project?.NavigateToProjectTransition);
        while (navigator.IsBusy) yield return null;

        if (content != null) yield return RunExit(content);

        var mainScene = project?.MainScene ?? default;
        navigator.LoadScene(mainScene);
        while (!navigator.SceneIsLoaded(mainScene))
        {
            if (Dropped(navigator, mainScene))
            {
                // The navigation below queues it again.
                Log.Error(string.Format(CultureInfo.InvariantCulture, MainSceneDroppedMessage, mainScene.Guid, "the project"), DebugContext.WendleApp);
                break;
            }
            yield return null;
        }

        // Reached after a dropped main scene too, so touch comes back either way.
        SetTouch(true);
        NavigateTo(navigator, mainScene, project?.NavigateToProjectTransition);
        while (navigator.IsBusy) yield return null;

        m_State = ProjectNavigatorState.Project;
        Raise(DidNavigateToProject, content);
    }

    IEnumerator RunNavigateToError(ProjectNavigatorError error, string adaptorType, string message)
    {
        var navigator = SceneNavigator.Instance;
        if (navigator == null) yield break;
        var content = m_ContentInfo;
        var errorName = error.ToString();
        // Needed at the start, since a failed entry arrives here with touch still off. The content
        // is not exited on this path: its bundles stay held until the next move runs RunExit.
        SetTouch(true);
        Raise(WillNavigateToError, content, errorName, adaptorType, message);

        var project = ProjectInfo.Instance;
        NavigateTo(navigator, project?.NavigateToErrorScene ?? default, project?.NavigateToErrorTransition);
        while (navigator.IsBusy) yield return null;

        ApplyScreenAutoRotationAndOrientation();
        // Set only after the error scene is shown; its Close button and the home button accept a
        // press only in the Error or Content state.
        m_State = ProjectNavigatorState.Error;
        Raise(DidNavigateToError, content, errorName, adaptorType, message);
    }

    /// <summary>A navigation with fresh copies of the transition both ways, no indicator, unloading what it leaves.</summary>
    static void NavigateTo(SceneNavigator navigator, SceneReference scene, SceneTransition? transition)
    {
        var outgoing = transition.Exists() ? Instantiate(transition) : null;
        var incoming = transition.Exists() ? Instantiate(transition) : null;
        navigator.NavigateToScene(scene, outgoing, incoming, null, true, true);
    }
}
