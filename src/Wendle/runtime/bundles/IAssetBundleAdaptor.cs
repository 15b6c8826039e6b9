using Engine;

namespace WendleCore.AssetBundles;

/// <summary>
/// One source working on one bundle. Progress runs from 0 to 1 while working, is 1 on success and -1 on
/// failure. Disposing stops the work and drops the results; it never unloads a bundle.
/// </summary>
public interface IAssetBundleAdaptor : IDisposable
{
    AssetBundle? assetBundle { get; }
    string? assetBundleName { get; }
    string? error { get; }
    bool isDone { get; }
    bool keepWaiting { get; }
    float progress { get; }

    /// <summary>True when the source needs no free disk space, for example because the bundle is already on the device.</summary>
    bool canSkipLowDiskSpaceCheck { get; }
}
