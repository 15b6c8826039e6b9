namespace WendleCore.AssetBundles;

/// <summary>Where packed bundle files lie: the program's content folder.</summary>
public struct StreamingAssetsAdaptorOptions
{
    public string? StreamingAssetsPath;

    public readonly string GetAssetBundlePath(string assetBundleName) => Path.Combine(StreamingAssetsPath ?? "", assetBundleName);
}
