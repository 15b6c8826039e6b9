/*
 * Answers a bundle request with an error that names the current platform. The constructor starts
 * Load on the shared AssetBundleLoader as a guarded routine, with Fail to receive its exceptions,
 * and starts a reachability routine beside it. Each routine clears its own field as it ends, so
 * Dispose stops only what is still held. Callers learn the outcome by polling the properties.
 */
using System.Collections;
using System.Globalization;
using Engine;
using WendleCore.Resources;

namespace WendleCore.AssetBundles;

/// <summary>The store's on-demand resources: not available on this platform, so every load fails at once.</summary>
public sealed class OnDemandResourcesAdaptor : IAssetBundleAdaptor
{
    AssetBundle? m_AssetBundle;
    string? m_AssetBundleName;
    Routine? m_Coroutine;
    string? m_Error;
    bool m_KeepWaiting;
    readonly bool m_DownloadOnly;
    float m_Progress;
    Routine? m_ReachabilityCoroutine;

    public OnDemandResourcesAdaptor(string assetBundleName, bool downloadOnly, Func<string, string>? assetTagFunction)
    {
        if (string.IsNullOrEmpty(assetBundleName)) throw new ArgumentNullException(nameof(assetBundleName));
        m_DownloadOnly = downloadOnly;
        var loader = AssetBundleLoader.Instance;
        if (loader == null) return;
        var routine = loader.StartRoutine(new GuardedRoutine(Load(assetBundleName), Fail));
        // Load may already have ended when StartRoutine returns. This assignment would then
        // overwrite the null it stored, so a finished routine is not kept.
        m_Coroutine = routine is { IsDone: false } ? routine : null;
        var check = loader.StartRoutine(CheckReachability());
        m_ReachabilityCoroutine = check is { IsDone: false } ? check : null;
    }

    public AssetBundle? assetBundle => m_AssetBundle;
    public string? assetBundleName => m_AssetBundleName;
    public string? error => m_Error;
    public bool isDone => !m_KeepWaiting;
    public bool keepWaiting => m_KeepWaiting;
    public float progress => m_Progress;
    /// <summary>
    /// Keeps LowDiskSpaceAssetBundleAdaptor from cancelling this source, so callers see the
    /// platform error and not the disk space one.
    /// </summary>
    public bool canSkipLowDiskSpaceCheck => true;

    /// <summary>True when the source only brings the bundle onto the device without loading it.</summary>
    public bool DownloadOnly => m_DownloadOnly;

    /// <summary>
    /// Runs to its end in one step, with no frame wait, so the waiting state set here is already
    /// over when the step returns.
    /// </summary>
    IEnumerator Load(string name)
    {
        m_AssetBundle = null;
        m_Error = null;
        m_AssetBundleName = name;
        m_KeepWaiting = true;
        m_Error = string.Format(CultureInfo.InvariantCulture, "OnDemandResources is not available on the current platform: {0}", PlatformAccess.PlatformName);
        m_KeepWaiting = false;
        m_Progress = -1f;
        m_Coroutine = null;
        yield break;
    }

    // Where the store service exists this watches reachability; here it only waits a frame.
    IEnumerator CheckReachability()
    {
        yield return null;
        m_ReachabilityCoroutine = null;
    }

    void Fail(Exception ex)
    {
        m_Coroutine = null;
        m_Error = ex.Message;
        m_KeepWaiting = false;
        m_Progress = -1f;
    }

    public void Dispose()
    {
        Log.Info("OnDemandResourcesAdaptor.Dispose()");
        var loader = AssetBundleLoader.Instance;
        if (m_Coroutine != null) loader?.StopRoutine(m_Coroutine);
        // The fields are cleared only after this, because stopping a routine needs its handle.
        if (m_ReachabilityCoroutine != null) loader?.StopRoutine(m_ReachabilityCoroutine);
        m_Coroutine = null;
        m_ReachabilityCoroutine = null;
        m_AssetBundleName = null;
        m_AssetBundle = null;
        m_Error = null;
        m_KeepWaiting = false;
    }
}
