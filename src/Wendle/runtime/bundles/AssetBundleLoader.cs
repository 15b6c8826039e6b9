using Engine;
using WendleUtils;

namespace WendleCore.AssetBundles;

/// <summary>
/// Hosts every routine of the bundle references and their sources. Lives on its own object, kept across
/// scenes, and is not re-created once the app quits.
/// </summary>
public sealed class AssetBundleLoader : Behaviour
{
    static AssetBundleLoader? _Instance;

    static AssetBundleLoader() => EngineHost.RegisterStaticReset(static () => _Instance = null);

    /// <summary>The singleton; null once the app began to quit.</summary>
    public static AssetBundleLoader? Instance => PersistentSingleton.Get(ref _Instance);

    /// <summary>A request that shares or starts the bundle's reference and holds it until disposed.</summary>
    public static AssetBundleLoaderRequest LoadAsync(string assetBundleName) => new(assetBundleName);

    protected override void OnCreate()
    {
        if (_Instance.Exists() && _Instance != this) Destroy(SceneObject);
        else _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

}
