/*
 * Reads the bundle reference's progress afresh on each call; without a reference it is 0.
 */
namespace WendleApp.ContentDownloader;

public sealed class LoadAssetBundleProgressReportItem(DownloadAssetBundleReference? reference) : ProgressReportItem
{
    public DownloadAssetBundleReference? AssetBundleReference { get; set; } = reference;

    public override float Progress => AssetBundleReference?.progress ?? 0f;
}
