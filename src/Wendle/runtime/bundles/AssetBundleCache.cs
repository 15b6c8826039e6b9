using Engine;

namespace WendleCore.AssetBundles;

/// <summary>Questions to the engine's versioned cache of downloaded bundles.</summary>
public static class AssetBundleCache
{
    /// <summary>Whether that version of the bundle is in the cache; false for the all-zero hash without asking.</summary>
    public static bool IsAssetBundleCached(string? assetBundleName, Hash128 hash)
    {
        if (!hash.IsValid || string.IsNullOrEmpty(assetBundleName)) return false;
        return BundleAccess.IsCached(assetBundleName, hash);
    }

    public static bool IsAssetBundleCached(string? assetBundleName)
        => IsAssetBundleCached(assetBundleName, AssetBundleMap.Instance.GetAssetBundleHash(assetBundleName));

    public static bool IsAssetBundleCached(AssetBundleMetadata? metadata)
        => metadata != null && IsAssetBundleCached(metadata.Name, metadata.Hash);
}
