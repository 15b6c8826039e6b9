/*
 * States of a host lookup; HostedAssetBundleAdaptor takes the looked-up host name only on
 * Complete.
 */
namespace WendleCore.AssetBundles;

public enum HostProviderState
{
    Unknown = 0,
    Running = 1,
    Complete = 2,
    Error = 3,
}
