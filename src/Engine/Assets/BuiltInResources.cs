namespace Engine;

/// <summary>
/// Assets shipped in the program's content folder (<c>&lt;streaming assets&gt;/resources</c>). Loaded by
/// resource path ("Prefabs/Fade") or asset path; the same object comes back on every load while it is
/// cached. Loading a component type returns that component on a template's root; a missing path or an
/// asset of another type gives none.
/// </summary>
public static class BuiltInResources
{
    public const string FolderName = "resources";

    static ContentPack? s_Pack;
    static bool s_Opened;

    internal static ContentPack? Pack
    {
        get
        {
            if (s_Opened) return s_Pack;
            s_Opened = true;
            s_Pack = Open(Path.Combine(Application.StreamingAssetsPath, FolderName));
            return s_Pack;
        }
    }

    static ContentPack? Open(string folder)
    {
        var file = Path.Combine(folder, ContentManifest.FileName);
        if (!File.Exists(file)) return null;
        try
        {
            return new ContentPack("Built-in resources", ContentManifest.Parse(File.ReadAllBytes(file)), new FolderStore(folder));
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Built-in resources in '{folder}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Scene paths of the built-in scenes.</summary>
    public static IReadOnlyList<string> ScenePaths => Pack?.ScenePaths.ToArray() ?? Array.Empty<string>();

    /// <summary>Asset paths of everything built in.</summary>
    public static IReadOnlyList<string> AssetPaths => Pack?.AssetPaths.Order(StringComparer.Ordinal).ToArray() ?? Array.Empty<string>();

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        return Pack?.LoadResource(path, type);
    }

    /// <summary>Done at once when the asset is cached, otherwise at the start of the next frame.</summary>
    public static AssetLoadOperation LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    public static AssetLoadOperation LoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var op = new AssetLoadOperation();
        var pack = Pack;
        if (pack == null)
        {
            op.Finish(null);
            return op;
        }
        ContentLoader.Add(() =>
        {
            op.Finish(pack == s_Pack ? pack.LoadResource(path, type) : null);
            return true;
        }, error => op.Finish(null, error));
        return op;
    }

    /// <summary>Drops a loaded asset from the cache and destroys it (freeing what it holds); the next load makes a new one.</summary>
    public static void Unload(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is SceneObject or Component)
        {
            Log.Error("Unload works on assets, not on objects or components; unload the template instead.", asset);
            return;
        }
        if (s_Pack != null && s_Pack.Forget(asset)) EngineObject.DestroyImmediate(asset);
    }

    internal static void Reset()
    {
        s_Pack = null;
        s_Opened = false;
    }
}
