using Engine;
using WendleCore.AssetBundles;

namespace WendleApp.ContentDownloader;

/// <summary>
/// The downloader's own hold on a named bundle: the same counting as <see cref="AssetBundleReference"/>, in a
/// registry of its own, with sources that only bring the bundle onto the device.
/// </summary>
public sealed class DownloadAssetBundleReference : CountedAssetBundleReference
{
    static Dictionary<string, DownloadAssetBundleReference>? _References;

    /// <summary>Set by the downloader when it starts; unset, the asset-bundle map makes the source.</summary>
    public static Func<string, IAssetBundleAdaptor?>? CreateAdaptor;

    static DownloadAssetBundleReference() => EngineHost.RegisterStaticReset(static () =>
    {
        _References = null;
        CreateAdaptor = null;
    });

    DownloadAssetBundleReference() { }

    static Dictionary<string, DownloadAssetBundleReference> References => _References ??= new(StringComparer.Ordinal);

    public static DownloadAssetBundleReference? FindReference(string assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName)) throw new ArgumentNullException(nameof(assetBundleName));
        if (!References.TryGetValue(assetBundleName, out var reference)) return null;
        reference.Retain();
        reference.Autorelease();
        return reference;
    }

    public static DownloadAssetBundleReference FindOrCreateReference(string assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName)) throw new ArgumentNullException(nameof(assetBundleName));
        if (!References.ContainsKey(assetBundleName))
        {
            var created = new DownloadAssetBundleReference();
            References[assetBundleName] = created;
            created.Start(assetBundleName);
        }
        return FindReference(assetBundleName)!;
    }

    private protected override IAssetBundleAdaptor? CreateSource(string assetBundleName)
    {
        var hook = CreateAdaptor;
        return hook != null ? hook(assetBundleName) : AssetBundleMap.Instance.CreateAdaptor(assetBundleName, false, null);
    }

    private protected override void Unregister(string assetBundleName)
    {
        if (_References != null && _References.TryGetValue(assetBundleName, out var registered) && registered == this)
            _References.Remove(assetBundleName);
    }

    private protected override string DisposeWarningFormat => "DownloadAssetBundleReference.Dispose(): {0}";
}
