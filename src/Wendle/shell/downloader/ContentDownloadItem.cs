/*
 * Keeps one content's download state and passes requests on to its downloader, with the item
 * itself as the argument. Results come back through the two Notify methods, which update the item
 * first and then call the subscribers. Dispose ends the running instructions before it releases
 * the item's own bundle references.
 */
using System.Globalization;
using Engine;
using WendleApp.Content;

namespace WendleApp.ContentDownloader;

/// <summary>One content as the downloader sees it: its state and error, the running refresh or download, and its holds on the content's bundles.</summary>
public sealed class ContentDownloadItem : IDisposable
{
    public Action<ContentDownloadItem>? OnRefreshStateChange;
    public Action<ContentDownloadItem>? OnDownloadStateChange;
    public string? DownloadContext;
    public AbstractContentDownloader? ContentDownloader;
    public ContentInfo? ContentInfo;
    public ContentDownloadState State = ContentDownloadState.Unknown;
    public ContentDownloadError Error = ContentDownloadError.None;
    public AbstractDownloaderYieldInstruction? RefreshYieldInstruction;
    public AbstractDownloaderYieldInstruction? DownloadYieldInstruction;
    public DownloadAssetBundleReference? ResourceAssetBundle;
    public DownloadAssetBundleReference? SceneAssetBundle;
    bool m_IsRefreshed;

    public bool IsRefreshed => m_IsRefreshed;

    /// <summary>The running download's progress; else 1 once on the device and 0 otherwise.</summary>
    public float DownloadProgress
    {
        get
        {
            // A finished instruction may still be stored here with its report already reset by
            // Complete(), so only a running one is asked; after that the state decides.
            if (DownloadYieldInstruction is { IsDone: false } download) return download.ProgressReport.TotalProgress;
            return State == ContentDownloadState.Complete ? 1f : 0f;
        }
    }

    string ContentName => ContentInfo?.SubmoduleName ?? "Unknown";

    public void RequestDownload(string? downloadContext)
    {
        // Stored before the call, so that the downloader can already read it from the item.
        DownloadContext = downloadContext;
        ContentDownloader?.RequestDownload(this);
    }

    public void CancelDownload(bool forceReset) => ContentDownloader?.CancelDownload(this, forceReset);

    public void RequestRefresh()
    {
        // Once refreshed, another request starts no new query: subscribers are told at once, with
        // the state already held.
        if (m_IsRefreshed)
        {
            NotifyRefreshStateChange();
            return;
        }
        ContentDownloader?.RequestRefresh(this);
    }

    public void CancelRefresh() => ContentDownloader?.CancelRefresh(this);

    public void Dispose()
    {
        RefreshYieldInstruction?.Dispose();
        RefreshYieldInstruction = null;
        DownloadYieldInstruction?.Dispose();
        DownloadYieldInstruction = null;
        ReleaseAssetBundles();
    }

    public void ReleaseAssetBundles()
    {
        ResourceAssetBundle?.Release();
        // Cleared after the release, so that a second call can't give back the same hold twice.
        ResourceAssetBundle = null;
        SceneAssetBundle?.Release();
        SceneAssetBundle = null;
    }

    public void NotifyDownloadStateChange(ContentDownloadState state, ContentDownloadError error)
    {
        // A repeat of the same state and error is dropped, so subscribers hear only of changes.
        if (state == State && error == Error) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ContentDownloader->State changed for {0} : State = {1}, Error = {2}",
            ContentName, state, error), DebugContext.WendleApp);
        State = state;
        Error = error;
        Call(OnDownloadStateChange);
    }

    /// <summary>
    /// Has no check for repeats, because RequestRefresh relies on it to answer later requests.
    /// Nothing in this class clears the flag again.
    /// </summary>
    public void NotifyRefreshStateChange()
    {
        m_IsRefreshed = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ContentDownloader->State Refreshed for {0} : State = {1}, Error = {2}",
            ContentName, State, Error), DebugContext.WendleApp);
        Call(OnRefreshStateChange);
    }

    void Call(Action<ContentDownloadItem>? handlers)
    {
        if (handlers == null) return;
        // Handlers are called one by one, so that one that throws is logged and the rest still
        // run.
        foreach (Action<ContentDownloadItem> handler in handlers.GetInvocationList())
        {
            try { handler(this); }
            catch (Exception ex) { Log.Exception(ex, DebugContext.WendleApp); }
        }
    }
}
