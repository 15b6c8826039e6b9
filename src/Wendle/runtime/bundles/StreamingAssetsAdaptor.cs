/*
 * Opens a bundle file from a local folder and publishes the result through polled properties. The
 * constructor checks its arguments and starts Load on the shared AssetBundleLoader; Fail receives
 * any exception Load throws. While the file is being read, the pending operation is kept in a
 * field that progress, Fail and Dispose share. Once the read ends, Load gives up that field and
 * stores either the bundle or an error.
 */
using System.Collections;
using System.Globalization;
using Engine;
using WendleCore.Resources;

namespace WendleCore.AssetBundles;

/// <summary>Loads a bundle file packed in the program's content folder.</summary>
public sealed class StreamingAssetsAdaptor : IAssetBundleAdaptor
{
    AssetBundle? m_AssetBundle;
    BundleLoadOperation? m_BundleLoadOperation;
    string? m_AssetBundleName;
    Routine? m_Coroutine;
    string? m_Error;
    bool m_KeepWaiting;
    float m_Progress;
    readonly bool m_DownloadOnly;

    public StreamingAssetsAdaptor(string assetBundleName, StreamingAssetsAdaptorOptions options, bool downloadOnly)
    {
        if (string.IsNullOrEmpty(assetBundleName)) throw new ArgumentNullException(nameof(assetBundleName));
        // Checked here because GetAssetBundlePath accepts a missing folder and would return a path
        // made of the bundle name alone.
        if (string.IsNullOrEmpty(options.StreamingAssetsPath)) throw new ArgumentNullException("options.StreamingAssetsPath");
        m_DownloadOnly = downloadOnly;
        var loader = AssetBundleLoader.Instance;
        if (loader == null) return;
        var routine = loader.StartRoutine(new GuardedRoutine(Load(assetBundleName, options), Fail));
        // Load can finish inside StartRoutine, as it does for download-only; keeping the finished
        // routine would undo the null it stored.
        m_Coroutine = routine is { IsDone: false } ? routine : null;
    }

    public AssetBundle? assetBundle => m_AssetBundle;
    public string? assetBundleName => m_AssetBundleName;
    public string? error => m_Error;
    public bool isDone => !m_KeepWaiting;
    public bool keepWaiting => m_KeepWaiting;
    // Read from the file load while it runs, so a reader sees how far it is now, not at this routine's last step.
    public float progress => m_BundleLoadOperation is { } load ? load.Progress : m_Progress;
    public bool canSkipLowDiskSpaceCheck => true;

    IEnumerator Load(string name, StreamingAssetsAdaptorOptions options)
    {
        m_AssetBundle = null;
        m_KeepWaiting = true;
        m_Error = null;
        m_AssetBundleName = name;
        // A packed file needs no download, so this counts as success: progress is 1 and error is
        // null, but assetBundle stays null. Callers must not take the missing bundle for a failure
        // here.
        if (m_DownloadOnly)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[StreamingAssetsAdaptor] Bundle loading skipped : {0}", name));
            m_KeepWaiting = false;
            m_Progress = 1f;
            m_Coroutine = null;
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[StreamingAssetsAdaptor] Load asset bundle : {0}", name));
        var path = options.GetAssetBundlePath(name);
        var request = BundleAccess.LoadFromFileAsync(path);
        // Held from here until the read ends, so that an early Dispose or an exception can still
        // reach the operation.
        m_BundleLoadOperation = request;
        while (!request.IsDone)
        {
            m_Progress = request.Progress;
            yield return null;
        }
        // Cleared before the bundle is published: a later Dispose would otherwise pass the
        // finished operation to UnloadWhenLoaded and take the bundle away from its user.
        m_BundleLoadOperation = null;
        m_Coroutine = null;
        var bundle = BundleAccess.LoadedBundle(request);
        if (bundle == null)
        {
            m_Error = string.Format(CultureInfo.InvariantCulture, "Could not load asset bundle from file: {0}", path);
            m_KeepWaiting = false;
            m_Progress = -1f;
        }
        else
        {
            m_AssetBundle = bundle;
            m_Error = null;
            m_KeepWaiting = false;
            m_Progress = 1f;
        }
    }

    /// <summary>
    /// Takes over when Load throws, so waiting ends with an error and progress -1 instead of going
    /// on for good.
    /// </summary>
    void Fail(Exception ex)
    {
        m_Coroutine = null;
        DropPendingLoad();
        m_Error = string.Format(CultureInfo.InvariantCulture, "Could not load asset bundle {0}: {1}", m_AssetBundleName, ex.Message);
        m_KeepWaiting = false;
        m_Progress = -1f;
    }

    // A file load still running when the adaptor goes away would leave its bundle loaded with no owner,
    // and the next load of that file would fail as already loaded: unload it when it arrives.
    void DropPendingLoad()
    {
        var pending = m_BundleLoadOperation;
        // Emptied before the hand-over, so a Dispose that follows Fail finds nothing and the same
        // load is not passed on twice.
        m_BundleLoadOperation = null;
        if (pending != null) BundleAccess.UnloadWhenLoaded(pending);
    }

    public void Dispose()
    {
        // The routine is stopped first, so Load cannot resume and write results into the cleared
        // adaptor.
        if (m_Coroutine != null)
        {
            AssetBundleLoader.Instance?.StopRoutine(m_Coroutine);
            m_Coroutine = null;
        }
        DropPendingLoad();
        m_AssetBundleName = null;
        m_AssetBundle = null;
        m_Error = null;
        m_KeepWaiting = false;
    }
}
