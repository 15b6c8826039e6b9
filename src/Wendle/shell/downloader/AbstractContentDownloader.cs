/*
 * Keeps one item per content and the queue that the download loop drains. Callers fetch an item,
 * then request or cancel its download or refresh; a download request only changes the item's state
 * and the queue, and the loop started in OnStartRoutine does the work. Subclasses supply the
 * instructions that do the actual refreshing and downloading. Event handlers are called one by one
 * with their exceptions logged, so a failing listener does not break the loop.
 */
using System.Collections;
using Engine;
using WendleApp.Content;
using WendleCore.AssetBundles;
using WendleCore.Resources;
using WendleNavigation;
using WendlePlatform;

namespace WendleApp.ContentDownloader;

/// <summary>
/// Brings contents' bundles onto the device in the background, one content at a time, and finds out which
/// are there already. One item per content; a queue of items waiting; a connection is waited for, polling.
/// </summary>
public abstract partial class AbstractContentDownloader : Behaviour
{
    /// <summary>
    /// The message and adaptor type come from the failed download; when no connection is found, the
    /// adaptor type is empty and the item is the first in the queue.
    /// </summary>
    public delegate void DownloadErrorHandler(ContentDownloadError error, string message, string adaptorType, ContentDownloadItem item);

    public const string NoInternetErrorMessage = "Internet is not reachable.";
    public const string LostInternetErrorMessage = AssetBundleAdaptorError.NoInternet;
    public const string DownloadViaWiFiOnlyKey = "WendleApp.Project.ProjectNavigator.DownloadViaWiFiOnly";
    public const float InternetConnectionCheckDelay = 0.5f;

    public event DownloadErrorHandler? OnDownloaderDownloadError;
    public event Action<ContentDownloadItem>? OnDownloaderDownloadCancel;
    public event Action<ContentDownloadItem>? OnDownloaderDownloadStart;
    public event Action<ContentDownloadItem, bool>? OnDownloaderDownloadFinish;

    DownloadQueue<ContentDownloadItem>? m_DownloadQueue;
    Dictionary<ContentInfo, ContentDownloadItem>? m_DownloadItemsByContentInfo;
    /// <summary>
    /// Shared by the routines: DownloadContent sets it, DownloadAll acts on it, and the connection
    /// wait reports an outage only while it is None.
    /// </summary>
    protected ContentDownloadError m_DownloadError;

    public DownloadQueue<ContentDownloadItem> DownloadQueue => m_DownloadQueue ??= new DownloadQueue<ContentDownloadItem>();

    Dictionary<ContentInfo, ContentDownloadItem> Items => m_DownloadItemsByContentInfo ??= new Dictionary<ContentInfo, ContentDownloadItem>();

    /// <summary>
    /// A missing preference counts as 1, so downloads are Wi-Fi only until another value is stored.
    /// </summary>
    public static bool DownloadViaWiFiOnly => Preferences.GetInt(DownloadViaWiFiOnlyKey, 1) == 1;

    /// <summary>There is a network, and it is not only a carrier network while downloads are Wi-Fi only.</summary>
    public static bool IsInternetAvailable() => Application.InternetReachability switch
    {
        NetworkReachability.NotReachable => false,
        NetworkReachability.ReachableViaCarrierDataNetwork => !DownloadViaWiFiOnly,
        _ => true,
    };

    /// <summary>
    /// A name is empty when the content has no such bundle, so implementations must accept that.
    /// The calling routine disposes the instruction.
    /// </summary>
    public abstract AbstractDownloaderYieldInstruction CreateRefreshYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName);

    public abstract AbstractDownloaderYieldInstruction CreateDownloadYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName);

    protected override IEnumerator? OnStartRoutine()
    {
        // Download-only sources: the holds bring bundles onto the device without loading them, so entering a content later still loads them.
        DownloadAssetBundleReference.CreateAdaptor = static name => AssetBundleMap.Instance.CreateAdaptor(name, true, PlatformUtil.AppendVersion);
        // Runs as a routine of its own until OnDestroy stops it.
        StartRoutine(DownloadAll());
        return null;
    }

    protected override void OnDestroy()
    {
        // Reads the field, not Items, which would create a dictionary just to find it empty.
        if (m_DownloadItemsByContentInfo != null)
            foreach (var item in m_DownloadItemsByContentInfo.Values) item.Dispose();
        StopAllRoutines();
    }

    public ContentDownloadItem GetContentDownloadItem(ContentInfo contentInfo)
    {
        ArgumentNullException.ThrowIfNull(contentInfo);
        // Asking again for the same content gives the same item, so its callers share one state.
        if (!Items.TryGetValue(contentInfo, out var item))
        {
            item = new ContentDownloadItem { ContentInfo = contentInfo, ContentDownloader = this };
            Items.Add(contentInfo, item);
        }
        return item;
    }

    /// <summary>
    /// Keeps the order and length of the input; a null element throws.
    /// </summary>
    public ContentDownloadItem[] GetContentDownloadItems(ContentInfo[] contentInfos)
    {
        ArgumentNullException.ThrowIfNull(contentInfos);
        return Array.ConvertAll(contentInfos, GetContentDownloadItem);
    }

    // ---- requests ----

    public void RequestDownload(ContentDownloadItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Only an Unknown item is accepted, which keeps a queued or running one from being queued
        // twice. An item in Error must first go through CancelDownload, which sets it to Unknown.
        if (item.State != ContentDownloadState.Unknown) return;
        if (!IsInternetAvailable())
        {
            item.NotifyDownloadStateChange(ContentDownloadState.Error, DownloadViaWiFiOnly ? ContentDownloadError.NoWifi : ContentDownloadError.NoInternet);
            return;
        }
        // Queued before the notification, so a listener reacting to it finds the item in the
        // queue.
        DownloadQueue.AddLast(item);
        item.NotifyDownloadStateChange(ContentDownloadState.Queued, ContentDownloadError.None);
    }

    public void CancelDownload(ContentDownloadItem item, bool forceReset)
    {
        ArgumentNullException.ThrowIfNull(item);
        // A complete item is left alone unless the caller forces the reset.
        if (item.State == ContentDownloadState.Complete && !forceReset) return;
        // A running download notices the disposal and raises its finish event with false, so
        // listeners get both cancel and finish. An item still waiting in the queue gives only the
        // cancel event.
        item.DownloadYieldInstruction?.Dispose();
        item.DownloadYieldInstruction = null;
        DownloadQueue.Remove(item);
        item.NotifyDownloadStateChange(ContentDownloadState.Unknown, ContentDownloadError.None);
        Raise(OnDownloaderDownloadCancel, item);
    }

    public void RequestRefresh(ContentDownloadItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.State is not (ContentDownloadState.Unknown or ContentDownloadState.Complete))
        {
            item.NotifyRefreshStateChange();
            return;
        }
        StartRoutine(RefreshContent(item));
    }

    /// <summary>
    /// One routine handles the whole array in turn, rather than one routine per item.
    /// </summary>
    public void RequestRefresh(ContentDownloadItem[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        StartRoutine(RefreshContent(items));
    }

    public void CancelRefresh(ContentDownloadItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.RefreshYieldInstruction?.Dispose();
        item.RefreshYieldInstruction = null;
        // The cancelled routine leaves without touching the state, so it is reset here; left at
        // Refreshing, the item would be refused by RequestDownload and RequestRefresh. No
        // notification is sent.
        if (item.State == ContentDownloadState.Refreshing) item.State = ContentDownloadState.Unknown;
    }

    public void NotifyAll(ContentDownloadState state, ContentDownloadError error)
    {
        // Loops over a copy, because a listener may cancel an item and so change the queue.
        foreach (var item in DownloadQueue.ToArray()) item.NotifyDownloadStateChange(state, error);
    }

    public void NotifyAndDequeueAll(ContentDownloadState state, ContentDownloadError error)
    {
        // Must come before the clear, since NotifyAll reaches items through the queue.
        NotifyAll(state, error);
        DownloadQueue.Clear();
    }

    // ---- events ----

    void Raise(Action<ContentDownloadItem>? handlers, ContentDownloadItem item)
    {
        if (handlers == null) return;
        // Handlers are called separately, so one that throws does not keep the rest from running.
        foreach (Action<ContentDownloadItem> handler in handlers.GetInvocationList()) Call(() => handler(item));
    }

    void RaiseFinish(ContentDownloadItem item, bool success)
    {
        var handlers = OnDownloaderDownloadFinish;
        if (handlers == null) return;
        foreach (Action<ContentDownloadItem, bool> handler in handlers.GetInvocationList()) Call(() => handler(item, success));
    }

    void RaiseError(ContentDownloadError error, string message, string adaptorType, ContentDownloadItem item)
    {
        var handlers = OnDownloaderDownloadError;
        if (handlers == null) return;
        foreach (DownloadErrorHandler handler in handlers.GetInvocationList()) Call(() => handler(error, message, adaptorType, item));
    }

    /// <summary>
    /// Raise, RaiseFinish and RaiseError go through here. An exception let through would reach the
    /// routine or request that raised the event.
    /// </summary>
    void Call(Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }
}
