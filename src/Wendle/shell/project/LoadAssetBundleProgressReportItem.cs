using WendleCore.AssetBundles;

namespace WendleApp.Project;

/// <summary>A bundle load's progress; a failed bundle reports -1, which the report's clamp turns into 0.</summary>
public sealed class LoadAssetBundleProgressReportItem(AssetBundleReference? reference) : ProgressReportItem
{
    public AssetBundleReference? AssetBundleReference { get; set; } = reference;

    public override float Progress => AssetBundleReference?.progress ?? 0f;
}
