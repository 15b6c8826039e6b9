/*
 * Sorts source kinds by exact comparison; Unknown and PlayAssetDelivery are neither local nor
 * remote, so a false from one method doesn't imply a true from the other.
 */
namespace WendleCore.AssetBundles;

public static class AssetBundleAdaptorTypeExtensions
{
    public static bool IsLocal(this AssetBundleAdaptorType type) => type == AssetBundleAdaptorType.StreamingAssets;

    public static bool IsRemote(this AssetBundleAdaptorType type)
        => type == AssetBundleAdaptorType.OnDemandResources || type == AssetBundleAdaptorType.HostedAssetBundle;
}
