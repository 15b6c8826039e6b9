/*
 * Wraps the engine calls for loading, unloading and cache queries, mostly as one-line forwards.
 * Both unload paths pass false, so assets already handed out survive their bundle.
 */
using Engine;

namespace WendleCore.AssetBundles;

/// <summary>The one place the libraries call the engine's asset-bundle API.</summary>
internal static class BundleAccess
{
    public static Type TemplateType => typeof(ObjectTemplate);

    /// <summary>
    /// Gives null when the object isn't a template, and also when reaching its root or component
    /// throws InvalidOperationException.
    /// </summary>
    public static Component? RootComponent(EngineObject template, Type componentType)
    {
        if (template is not ObjectTemplate t) return null;
        try { return t.Root.GetComponent(componentType); }
        catch (InvalidOperationException) { return null; }
    }

    public static EngineObject? LoadAsset(AssetBundle bundle, string path, Type type) => bundle.LoadAsset(path, type);

    public static AssetLoadOperation LoadAssetAsync(AssetBundle bundle, string path, Type type) => bundle.LoadAssetAsync(path, type);

    public static EngineObject? LoadedAsset(AssetLoadOperation op) => op.Asset;

    public static BundleLoadOperation LoadFromFileAsync(string path) => AssetBundle.LoadFromFileAsync(path);

    public static AssetBundle? LoadedBundle(BundleLoadOperation op) => op.Bundle;

    /// <summary>Unloads the bundle; objects already loaded from it stay usable.</summary>
    public static void Unload(AssetBundle bundle) => bundle.Unload(false);

    /// <summary>
    /// For an opening abandoned midway, as in BundleDownload.Dispose: the bundle would otherwise
    /// arrive with no owner. A load that yields no bundle is skipped.
    /// </summary>
    public static void UnloadWhenLoaded(BundleLoadOperation op)
        => op.Completed += static done => (done as BundleLoadOperation)?.Bundle?.Unload(false);

    public static bool IsCached(string name, Hash128 hash) => WebAccess.IsCached(name, hash);
}
