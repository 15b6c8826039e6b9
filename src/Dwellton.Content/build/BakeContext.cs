using Engine;

namespace Dwellton.Content.Build;

/// <summary>
/// The bake in progress: producers and builders get other declared assets from it (made on first use),
/// so what they store are references to those assets.
/// </summary>
public sealed class BakeContext
{
    readonly ContentCatalog m_Catalog;
    readonly Dictionary<string, EngineObject> m_Made = new(StringComparer.Ordinal);
    readonly HashSet<string> m_Making = new(StringComparer.Ordinal);

    internal BakeContext(ContentCatalog catalog) => m_Catalog = catalog;

    /// <summary>The bake that is running, for builders that are plain scene or template code.</summary>
    public static BakeContext? Current { get; private set; }

    internal static BakeContext Begin(ContentCatalog catalog) => Current = new BakeContext(catalog);

    internal static void End() => Current = null;

    /// <summary>The baked bundles, once they are made (for assets declared with <see cref="ContentCatalog.TextFromBundles"/>).</summary>
    internal IReadOnlyList<BakedBundle>? BakedBundles { get; set; }

    /// <summary>
    /// The declared asset at <paramref name="assetPath"/>. A template also gives its root object
    /// (<see cref="SceneObject"/>) or a component on the root.
    /// </summary>
    public T Get<T>(string assetPath) where T : EngineObject
    {
        var asset = Make(assetPath);
        if (asset is T t) return t;
        if (asset is ObjectTemplate template)
        {
            if (template.Root is T root) return root;
            if (template.Root.GetComponent(typeof(T)) is T c) return c;
        }
        throw new InvalidOperationException($"'{assetPath}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    internal EngineObject Make(string assetPath)
    {
        if (m_Made.TryGetValue(assetPath, out var made)) return made;
        var d = m_Catalog.Find(assetPath) ?? throw new InvalidOperationException($"'{assetPath}' is not declared in the content.");
        if (!m_Making.Add(assetPath)) throw new InvalidOperationException($"'{assetPath}' needs itself while it is made.");
        try
        {
            var asset = d.Produce(this) ?? throw new InvalidOperationException($"The producer of '{assetPath}' made nothing.");
            AssetIdentity.Set(asset, d.Path, d.Id);
            m_Made[assetPath] = asset;
            return asset;
        }
        finally { m_Making.Remove(assetPath); }
    }
}
