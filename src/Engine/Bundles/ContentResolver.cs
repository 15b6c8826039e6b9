/*
 * Finds an asset, blob or scene by asking the packs in AssetBundle.s_Loaded from the end
 * backwards, then the built-in pack, and stops at the first hit. An entry in a later bundle
 * therefore hides the same one in an earlier bundle. The instance Resolve runs the static one
 * without a preferred pack.
 */
namespace Engine;

/// <summary>Resolves stored asset references against the loaded content: a given pack, then bundles (newest first), then built-ins.</summary>
internal sealed class ContentResolver : IAssetResolver
{
    public static readonly ContentResolver Shared = new();

    public EngineObject? Resolve(string assetPath, string id) => Resolve(assetPath, id, null);

    public byte[]? ReadBlob(string name)
    {
        var bundles = AssetBundle.s_Loaded;
        for (int i = bundles.Count - 1; i >= 0; i--)
            if (bundles[i].m_Pack.ReadBlob(name) is { } bytes) return bytes;
        return BuiltInResources.Pack?.ReadBlob(name);
    }

    public static EngineObject? Resolve(string assetPath, string id, ContentPack? first)
    {
        var found = first?.ResolveHere(assetPath, id);
        if (found != null) return found;
        var bundles = AssetBundle.s_Loaded;
        for (int i = bundles.Count - 1; i >= 0; i--)
        {
            var pack = bundles[i].m_Pack;
            // Already asked above, so it is not searched twice. With A, B, C loaded and B given
            // first, the order is B, C, A, built-in.
            if (pack == first) continue;
            found = pack.ResolveHere(assetPath, id);
            if (found != null) return found;
        }
        var builtIn = BuiltInResources.Pack;
        return builtIn != null && builtIn != first ? builtIn.ResolveHere(assetPath, id) : null;
    }

    /// <summary>Scene source for the scene manager: scenes of loaded bundles (newest first), then built-in scenes.</summary>
    public static Action<Scene>? SceneSource(string path)
    {
        var bundles = AssetBundle.s_Loaded;
        for (int i = bundles.Count - 1; i >= 0; i--)
        {
            var pack = bundles[i].m_Pack;
            // The delegate holds the pack chosen now; bundles loaded before it runs do not change
            // the choice.
            if (pack.HasScene(path)) return scene => pack.BuildScene(path, scene);
        }
        var builtIn = BuiltInResources.Pack;
        return builtIn != null && builtIn.HasScene(path) ? scene => builtIn.BuildScene(path, scene) : null;
    }
}
