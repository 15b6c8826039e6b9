/*
 * Fetches a content's resource bundle and then its scene bundle in a routine on the host. Each
 * step takes a hold, shows it through ProgressReport, waits on it and then reads its error. A
 * failed step records that error and ends the run, so the scene bundle isn't asked for after a
 * resource failure. The holds stay in the base's properties until Dispose releases them, after a
 * failure too.
 */
using System.Collections;
using System.Globalization;
using Engine;
using WendleCore.AssetBundles;

namespace WendleApp.ContentDownloader;

/// <summary>Brings a content's two bundles onto the device, resource bundle first; holds both when it succeeds.</summary>
public sealed class DownloadYieldInstruction : AbstractDownloaderYieldInstruction
{
    readonly string m_ResourceAssetBundleName;
    readonly string m_SceneAssetBundleName;

    public DownloadYieldInstruction(Behaviour? host, string resourceAssetBundleName, string sceneAssetBundleName)
    {
        m_ResourceAssetBundleName = resourceAssetBundleName ?? "";
        m_SceneAssetBundleName = sceneAssetBundleName ?? "";
        // Comes last because Run can take its first step inside this call and already needs both
        // names.
        Begin(host);
    }

    protected override IEnumerator Run()
    {
        ProgressReport.Reset();
        LogFinding(m_ResourceAssetBundleName);
        ResourceAssetBundle = Hold(m_ResourceAssetBundleName);
        ProgressReport.Index = 0;
        ProgressReport.Count = 2;
        ProgressReport.Item = new LoadAssetBundleProgressReportItem(ResourceAssetBundle);
        // The reference is null for an empty name; there is nothing to wait on, and ErrorOf below
        // turns it into a failure.
        if (ResourceAssetBundle != null) yield return ResourceAssetBundle;
        LogCompleted(m_ResourceAssetBundleName);
        if (ErrorOf(ResourceAssetBundle) is { } resourceError)
        {
            Fail(m_ResourceAssetBundleName, resourceError);
            yield break;
        }

        LogFinding(m_SceneAssetBundleName);
        SceneAssetBundle = Hold(m_SceneAssetBundleName);
        ProgressReport.Index = 1;
        // Count stays 2 from the first step; only Index and Item move on.
        ProgressReport.Item = new LoadAssetBundleProgressReportItem(SceneAssetBundle);
        if (SceneAssetBundle != null) yield return SceneAssetBundle;
        LogCompleted(m_SceneAssetBundleName);
        if (ErrorOf(SceneAssetBundle) is { } sceneError)
        {
            Fail(m_SceneAssetBundleName, sceneError);
            yield break;
        }
        Complete();
    }

    static DownloadAssetBundleReference? Hold(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var reference = DownloadAssetBundleReference.FindOrCreateReference(name);
        // FindOrCreateReference pairs its own retain with an autorelease, so this one is the hold
        // that lasts until Dispose.
        reference.Retain();
        return reference;
    }

    static string? ErrorOf(DownloadAssetBundleReference? reference)
    {
        if (reference == null) return "ContentDownloader-> The content names no asset bundle.";
        return string.IsNullOrEmpty(reference.error) ? null : reference.error;
    }

    /// <summary>
    /// Fills in the error fields before Complete(), which marks the instruction done and lets the
    /// waiter read them. An empty name is not looked up in the map and reports the Unknown adaptor
    /// type.
    /// </summary>
    void Fail(string name, string error)
    {
        Log.Error(error, DebugContext.WendleApp);
        m_DownloadError = ErrorFromText(error);
        m_DownloadErrorAdaptorType = (string.IsNullOrEmpty(name) ? AssetBundleAdaptorType.Unknown : AssetBundleMap.Instance.GetAdaptorType(name)).ToString();
        m_DownloadErrorMessage = error;
        Complete();
    }

    /// <summary>What a bundle's error text means for the download: disk full, a lost connection, or anything else.</summary>
    public static ContentDownloadError ErrorFromText(string? error)
    {
        // Tested first, so a full disk is reported as such even when the connection is down too.
        if (error == LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError) return ContentDownloadError.RunOutOfDiskSpace;
        // Being offline now outweighs the text: an unrelated error with no internet gives LostWifi
        // when downloads are Wi-Fi only, else LostInternet.
        if (error == AssetBundleAdaptorError.NoInternet || !AbstractContentDownloader.IsInternetAvailable())
            return AbstractContentDownloader.DownloadViaWiFiOnly ? ContentDownloadError.LostWifi : ContentDownloadError.LostInternet;
        return ContentDownloadError.UnknownError;
    }

    static void LogFinding(string name) => Log.Info(string.Format(CultureInfo.InvariantCulture,
        "ContentDownloader-> Finding or creating reference to asset bundle: {0}", name), DebugContext.WendleApp);

    static void LogCompleted(string name) => Log.Info(string.Format(CultureInfo.InvariantCulture,
        "ContentDownloader-> Completed finding or creating reference to asset bundle: {0}", name), DebugContext.WendleApp);
}
