using System.Globalization;
using Engine;
using WendleCore.Resources;

namespace WendleCore.AssetBundles;

/// <summary>The shared, reference-counted handle on one named bundle, in the registry every loader of bundles uses.</summary>
public sealed class AssetBundleReference : CountedAssetBundleReference
{
    static Dictionary<string, AssetBundleReference>? _References;

    /// <summary>Replaces the map's adaptor factory when set; a host application may set it.</summary>
    public static Func<string, IAssetBundleAdaptor?>? CreateAdaptor;

    static AssetBundleReference() => EngineHost.RegisterStaticReset(static () =>
    {
        _References = null;
        CreateAdaptor = null;
    });

    AssetBundleReference() { }

    static Dictionary<string, AssetBundleReference> References => _References ??= new(StringComparer.Ordinal);

    /// <summary>The live reference of the name with one more hold, given back on the next frame; null when there is none.</summary>
    public static AssetBundleReference? FindReference(string assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName)) throw new ArgumentNullException(nameof(assetBundleName));
        if (!References.TryGetValue(assetBundleName, out var reference)) return null;
        reference.Retain();
        reference.Autorelease();
        return reference;
    }

    /// <summary>As <see cref="FindReference"/>, creating the reference and starting its load when there is none.</summary>
    public static AssetBundleReference FindOrCreateReference(string assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName)) throw new ArgumentNullException(nameof(assetBundleName));
        if (!References.ContainsKey(assetBundleName))
        {
            // Registered before its load starts, so a load that ends in its first step still finds itself.
            var created = new AssetBundleReference();
            References[assetBundleName] = created;
            created.Start(assetBundleName);
        }
        return FindReference(assetBundleName)!;
    }

    public static IAssetBundleAdaptor? CreateCustomOrDefaultAdaptor(string assetBundleName)
    {
        var hook = CreateAdaptor;
        return hook != null ? hook(assetBundleName) : AssetBundleMap.Instance.CreateAdaptor(assetBundleName, false, null);
    }

    private protected override IAssetBundleAdaptor? CreateSource(string assetBundleName) => CreateCustomOrDefaultAdaptor(assetBundleName);

    private protected override void Unregister(string assetBundleName)
    {
        if (_References != null && _References.TryGetValue(assetBundleName, out var registered) && registered == this)
            _References.Remove(assetBundleName);
    }

    private protected override string DisposeWarningFormat => "AssetBundleReference.Dispose(): {0}";
}
