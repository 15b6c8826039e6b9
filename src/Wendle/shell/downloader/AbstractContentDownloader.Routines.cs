/*
 * DownloadAll loops for as long as the component runs its routines, taking items off DownloadQueue
 * one at a time and passing each to DownloadContent. Failures come back through the shared
 * m_DownloadError, which decides whether the item is requeued, the queue is dropped or the loop
 * moves on. RefreshContent runs outside that loop and finds out an item's state. Cancelling
 * disposes the instruction a routine is waiting on, so RefreshContent and DownloadContent test
 * IsDisposed right after their yield.
 */
using System.Collections;
using Engine;
using WendleApp.Project;

namespace WendleApp.ContentDownloader;

/// <summary>The downloader's routines: refreshes, the download loop, one download, and the wait for a connection.</summary>
public abstract partial class AbstractContentDownloader
{
    public IEnumerator RefreshContent(ContentDownloadItem[] items)
    {
        foreach (var item in items)
        {
            // An item in another state, such as queued or downloading, is only notified, because a
            // refresh would overwrite that state. Each refresh is waited for, so items are checked
            // one after another.
            if (item.State is ContentDownloadState.Unknown or ContentDownloadState.Complete) yield return RefreshContent(item);
            else item.NotifyRefreshStateChange();
        }
    }

    public IEnumerator RefreshContent(ContentDownloadItem item)
    {
        var content = item.ContentInfo;
        string resource = content?.ResourceAssetBundleName ?? "", scene = content?.SceneAssetBundleName ?? "";
        // Disposing an earlier refresh of this item makes its routine leave without writing a
        // result.
        item.RefreshYieldInstruction?.Dispose();
        item.RefreshYieldInstruction = null;
        var refresh = CreateRefreshYieldInstruction(resource, scene);
        item.RefreshYieldInstruction = refresh;
        item.NotifyDownloadStateChange(ContentDownloadState.Refreshing, ContentDownloadError.None);
        yield return refresh;
        if (refresh.IsDisposed)
        {
            // Cancelled while it ran: no result for the item.
            refresh.Dispose();
            yield break;
        }
        // Set directly rather than through a notification; listeners are told at the end, once the
        // bundle holds match the new state.
        item.State = refresh.DownloadState;
        item.Error = ContentDownloadError.None;
        if (item.State == ContentDownloadState.Complete)
        {
            // A bundle is held only if the item has no hold yet, so refreshing a complete item
            // again adds no second retain. Empty names are skipped.
            if (item.ResourceAssetBundle == null && resource.Length > 0) item.ResourceAssetBundle = Hold(resource);
            if (item.SceneAssetBundle == null && scene.Length > 0) item.SceneAssetBundle = Hold(scene);
        }
        else if (item.State == ContentDownloadState.Unknown)
        {
            item.ReleaseAssetBundles();
        }
        refresh.Dispose();
        if (item.RefreshYieldInstruction == refresh) item.RefreshYieldInstruction = null;
        item.NotifyRefreshStateChange();
    }

    static DownloadAssetBundleReference Hold(string name)
    {
        var reference = DownloadAssetBundleReference.FindOrCreateReference(name);
        reference.Retain();
        return reference;
    }

    public IEnumerator DownloadAll()
    {
        while (true)
        {
            while (DownloadQueue.IsEmpty()) yield return null;
            // Cleared so that the wait below can report a new outage; it stays silent while an
            // error is recorded.
            m_DownloadError = ContentDownloadError.None;
            yield return WaitForInternetConnection(InternetConnectionCheckDelay);
            while (DownloadQueue.RemoveFirst() is { } item)
            {
                m_DownloadError = ContentDownloadError.None;
                yield return DownloadContent(item);
                if (m_DownloadError is ContentDownloadError.LostInternet or ContentDownloadError.LostWifi)
                {
                    // Back to the front, so the interrupted item is tried again before the others.
                    // m_DownloadError still holds the loss here, so the wait polls without raising
                    // a second error.
                    DownloadQueue.AddFirst(item);
                    item.NotifyDownloadStateChange(ContentDownloadState.Queued, ContentDownloadError.None);
                    yield return WaitForInternetConnection(InternetConnectionCheckDelay);
                }
                else if (m_DownloadError == ContentDownloadError.RunOutOfDiskSpace)
                {
                    // Items still queued are given the same error and dropped. The failed item
                    // left the queue earlier and was set to Error by DownloadContent.
                    NotifyAndDequeueAll(ContentDownloadState.Error, item.Error);
                }
            }
        }
    }

    public IEnumerator DownloadContent(ContentDownloadItem item)
    {
        Raise(OnDownloaderDownloadStart, item);
        var content = item.ContentInfo;
        string resource = content?.ResourceAssetBundleName ?? "", scene = content?.SceneAssetBundleName ?? "";
        item.DownloadYieldInstruction?.Dispose();
        item.DownloadYieldInstruction = null;
        var download = CreateDownloadYieldInstruction(resource, scene);
        item.DownloadYieldInstruction = download;
        item.NotifyDownloadStateChange(ContentDownloadState.Downloading, ContentDownloadError.None);
        yield return download;
        // Cancelled: m_DownloadError stays None, so DownloadAll simply takes the next item.
        if (download.IsDisposed)
        {
            RaiseFinish(item, false);
            yield break;
        }
        // Copied before the instruction is disposed, since they are used afterwards.
        var error = download.DownloadError;
        var message = download.DownloadErrorMessage;
        var adaptorType = download.DownloadErrorAdaptorType;
        if (error == ContentDownloadError.None && download.ResourceAssetBundle != null && download.SceneAssetBundle != null)
        {
            // Old holds go first, then the new bundles are retained before the instruction is
            // disposed, so the item has its own hold by then.
            item.ReleaseAssetBundles();
            item.ResourceAssetBundle = download.ResourceAssetBundle;
            item.ResourceAssetBundle.Retain();
            item.SceneAssetBundle = download.SceneAssetBundle;
            item.SceneAssetBundle.Retain();
        }
        download.Dispose();
        if (item.DownloadYieldInstruction == download) item.DownloadYieldInstruction = null;
        if (error != ContentDownloadError.None)
        {
            // Tells DownloadAll how the download ended.
            m_DownloadError = error;
            item.NotifyDownloadStateChange(ContentDownloadState.Error, error);
            RaiseError(error, message, adaptorType, item);
            RaiseFinish(item, false);
            yield break;
        }
        item.NotifyDownloadStateChange(ContentDownloadState.Complete, ContentDownloadError.None);
        RaiseFinish(item, true);
    }

    /// <summary>
    /// Returns when a connection is found or the queue is empty, so cancelling all queued items
    /// also ends the polling.
    /// </summary>
    public IEnumerator WaitForInternetConnection(float delay)
    {
        while (!DownloadQueue.IsEmpty())
        {
            var check = new InternetReachabilityYieldInstruction(this);
            yield return check;
            // The queue is tested again because items can be cancelled during the check, and the
            // error raised below needs a first item.
            if (DownloadQueue.IsEmpty() || check.IsInternetReachable)
            {
                check.Dispose();
                yield break;
            }
            if (m_DownloadError == ContentDownloadError.None)
            {
                m_DownloadError = DownloadViaWiFiOnly ? ContentDownloadError.NoWifi : ContentDownloadError.NoInternet;
                // Listeners see the error, then Queued again, because the items keep their places.
                // With the error now recorded, later polls of the same outage skip this block.
                NotifyAll(ContentDownloadState.Error, m_DownloadError);
                NotifyAll(ContentDownloadState.Queued, ContentDownloadError.None);
                RaiseError(m_DownloadError, NoInternetErrorMessage, "", DownloadQueue.GetFirst()!);
            }
            check.Dispose();
            yield return Wait.Seconds(delay);
        }
    }
}
