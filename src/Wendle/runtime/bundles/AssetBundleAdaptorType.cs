namespace WendleCore.AssetBundles;

/// <summary>Where a bundle comes from; stored as an integer in the asset-bundle map.</summary>
public enum AssetBundleAdaptorType
{
    Unknown = 0,
    StreamingAssets = 1,
    OnDemandResources = 2,
    HostedAssetBundle = 3,
    PlayAssetDelivery = 4,
}
