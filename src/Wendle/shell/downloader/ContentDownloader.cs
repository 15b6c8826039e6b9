using Engine;

namespace WendleApp.ContentDownloader;

/// <summary>The downloader the app uses: refreshes and downloads through the bundles' own sources.</summary>
public sealed class ContentDownloader : AbstractContentDownloader
{
    static ContentDownloader? s_Instance;

    static ContentDownloader() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    /// <summary>Made on first use on its own object, and made again when that object is gone; none once the app quits.</summary>
    public static ContentDownloader? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            if (Application.IsQuitting) return null;
            var obj = new SceneObject(nameof(ContentDownloader));
            obj.SetActive(false);
            s_Instance = obj.AddComponent<ContentDownloader>();
            obj.KeepAcrossScenes();
            obj.SetActive(true);
            return s_Instance;
        }
    }

    public override AbstractDownloaderYieldInstruction CreateRefreshYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName)
        => new RefreshYieldInstruction(this, resourceAssetBundleName, sceneAssetBundleName);

    public override AbstractDownloaderYieldInstruction CreateDownloadYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName)
        => new DownloadYieldInstruction(this, resourceAssetBundleName, sceneAssetBundleName);
}
