using Engine;

namespace WendleCore.AssetBundles;

/// <summary>The one place the libraries call the engine's asset-bundle API.</summary>
internal static class BundleAccess
{
    public static Type TemplateType => typeof(ObjectTemplate);

    public static Component? RootComponent(EngineObject template, Type componentType)
        => (template as ObjectTemplate)?.Root?.GetComponent(componentType);

    public static EngineObject? LoadAsset(AssetBundle bundle, string path, Type type) => bundle.LoadAsset(path, type);

    public static AssetLoadOperation LoadAssetAsync(AssetBundle bundle, string path, Type type) => bundle.LoadAssetAsync(path, type);

    public static EngineObject? LoadedAsset(AssetLoadOperation op) => op.Asset;

    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => AssetBundle.LoadFromFileAsync(path);

    public static AssetBundle? LoadedBundle(AssetBundleCreateRequest op) => op.AssetBundle;

    /// <summary>Unloads the bundle; objects already loaded from it stay usable.</summary>
    public static void Unload(AssetBundle bundle) => bundle.Unload(false);

    public static void UnloadWhenLoaded(AssetBundleCreateRequest op)
        => op.Completed += static done => (done as AssetBundleCreateRequest)?.AssetBundle?.Unload(false);

    public static bool IsCached(string name, Hash128 hash) => WebAccess.IsCached(name, hash);
}
