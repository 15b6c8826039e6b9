/*
 * Judges from the adaptor types of a content's two bundles whether both are on the device, and
 * leaves the base's bundle references unset. Only on-demand bundles need a query that takes time;
 * the other cases are settled in the first step. Each path sets the state before Complete(), so a
 * waiter that sees the instruction done reads the final answer.
 */
using System.Collections;
using System.Globalization;
using Engine;
using WendleApp.Project;
using WendleCore.AssetBundles;

namespace WendleApp.ContentDownloader;

/// <summary>Finds out whether a content's bundles are on the device: <see cref="ContentDownloadState.Complete"/> or <see cref="ContentDownloadState.Unknown"/>.</summary>
public sealed class RefreshYieldInstruction : AbstractDownloaderYieldInstruction
{
    readonly string m_ResourceAssetBundleName;
    readonly string m_SceneAssetBundleName;

    public RefreshYieldInstruction(Behaviour? host, string resourceAssetBundleName, string sceneAssetBundleName)
    {
        m_ResourceAssetBundleName = resourceAssetBundleName ?? "";
        m_SceneAssetBundleName = sceneAssetBundleName ?? "";
        Begin(host);
    }

    protected override IEnumerator Run()
    {
        if (m_ResourceAssetBundleName.Length == 0 || m_SceneAssetBundleName.Length == 0)
        {
            // Asking for a reference without a name would throw out of the refresh loop.
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "ContentDownloader-> A content names no resource or scene bundle (\"{0}\", \"{1}\"); it stays unknown.",
                m_ResourceAssetBundleName, m_SceneAssetBundleName), DebugContext.WendleApp);
            m_DownloadState = ContentDownloadState.Unknown;
            Complete();
            yield break;
        }
        var map = AssetBundleMap.Instance;
        var resourceType = map.GetAdaptorType(m_ResourceAssetBundleName);
        var sceneType = map.GetAdaptorType(m_SceneAssetBundleName);
        // Tested before the on-demand case, because one missing bundle settles the answer: an
        // uncached hosted scene bundle gives Unknown without a query, even beside an on-demand
        // resource bundle.
        if (IsUncachedHosted(resourceType, m_ResourceAssetBundleName) || IsUncachedHosted(sceneType, m_SceneAssetBundleName))
        {
            m_DownloadState = ContentDownloadState.Unknown;
        }
        else if (resourceType == AssetBundleAdaptorType.OnDemandResources || sceneType == AssetBundleAdaptorType.OnDemandResources)
        {
            Log.Info("ContentDownloader-> Querying For Content Resource Availability.", DebugContext.WendleApp);
            // Both names go to the query, even when only one bundle is on demand. Begin sets
            // m_Host before it starts the routine, so it is available here.
            var query = new ResourceQueryYieldInstruction(m_Host, m_ResourceAssetBundleName, m_SceneAssetBundleName);
            try
            {
                yield return query;
                m_DownloadState = query.IsResourceAvailable ? ContentDownloadState.Complete : ContentDownloadState.Unknown;
            }
            finally
            {
                // Runs when the wait ends, and also if the iterator is disposed while still
                // waiting.
                query.Dispose();
            }
        }
        else
        {
            // Neither bundle is on demand, and a hosted one has been found in the cache.
            m_DownloadState = ContentDownloadState.Complete;
        }
        Complete();
    }

    /// <summary>
    /// False settles nothing by itself: an on-demand bundle gives false here and still has to be
    /// queried.
    /// </summary>
    static bool IsUncachedHosted(AssetBundleAdaptorType type, string name)
        => type == AssetBundleAdaptorType.HostedAssetBundle && !AssetBundleCache.IsAssetBundleCached(name);
}
