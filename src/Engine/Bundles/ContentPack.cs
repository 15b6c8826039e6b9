using System.Text.Json;

namespace Engine;

/// <summary>
/// A manifest plus its entries: what built-in resources and each asset bundle load from. Loaded assets are
/// cached by identifier, so every load returns the same object while it is cached.
/// </summary>
internal sealed class ContentPack : IAssetResolver
{
    readonly IContentStore m_Store;
    readonly Dictionary<string, ContentEntry> m_ById = new(StringComparer.Ordinal);
    readonly Dictionary<string, ContentEntry> m_ByPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<ContentEntry>> m_ByResource = new(StringComparer.Ordinal);
    readonly Dictionary<string, (ContentEntry Entry, Type Type)> m_Types = new(StringComparer.Ordinal);
    readonly Dictionary<string, EngineObject> m_Cache = new(StringComparer.Ordinal);
    readonly HashSet<string> m_Scenes = new(StringComparer.Ordinal);

    public ContentPack(string label, ContentManifest manifest, IContentStore store)
    {
        Label = label;
        Manifest = manifest;
        m_Store = store;
        foreach (var e in manifest.Assets)
        {
            var type = TypeNames.Resolve(e.Type, typeof(EngineObject));
            if (type == null || type.IsAbstract || typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            {
                Log.Error($"{label}: the asset '{e.Path}' has the unknown type '{e.Type}'; it is skipped.");
                continue;
            }
            if (m_ByPath.ContainsKey(e.Path) || (e.Id.Length > 0 && m_ById.ContainsKey(e.Id)))
            {
                Log.Error($"{label}: the asset '{e.Path}' is listed twice; the second entry is skipped.");
                continue;
            }
            m_ByPath[e.Path] = e;
            if (e.Id.Length > 0) m_ById[e.Id] = e;
            m_Types[e.Path] = (e, type);
            if (!string.IsNullOrEmpty(e.Resource))
            {
                if (!m_ByResource.TryGetValue(e.Resource, out var list)) m_ByResource[e.Resource] = list = new List<ContentEntry>(1);
                list.Add(e);
            }
        }
        foreach (var s in manifest.Scenes)
            if (m_ByPath.TryGetValue(s, out var e) && m_Types[e.Path].Type == typeof(SceneAsset)) m_Scenes.Add(s);
            else Log.Error($"{label}: the scene '{s}' is not one of its scene assets; it is skipped.");
    }

    public string Label { get; }
    public ContentManifest Manifest { get; }
    public IEnumerable<string> AssetPaths => m_ByPath.Keys;
    public IEnumerable<string> ScenePaths => Manifest.Scenes.Where(m_Scenes.Contains);
    public bool HasScene(string path) => m_Scenes.Contains(path);
    public bool Contains(string path) => m_ByPath.ContainsKey(path);

    public ContentEntry? FindByPath(string path) => m_ByPath.TryGetValue(path, out var e) ? e : null;

    /// <summary>By resource path first ("Prefabs/Fade"), then by asset path; the first entry that gives <paramref name="type"/>.</summary>
    public EngineObject? LoadResource(string path, Type type)
    {
        if (m_ByResource.TryGetValue(path, out var list))
            foreach (var e in list)
            {
                var found = Coerce(LoadEntry(e), type);
                if (found != null) return found;
            }
        var byPath = FindByPath(path);
        return byPath == null ? null : Coerce(LoadEntry(byPath), type);
    }

    public EngineObject? Load(string path, Type type)
    {
        var e = FindByPath(path);
        return e == null ? null : Coerce(LoadEntry(e), type);
    }

    /// <summary>
    /// What a load of this type returns: the asset itself; for a template, its root object (for
    /// <see cref="SceneObject"/> or <see cref="EngineObject"/>) or that component on the root; otherwise none.
    /// </summary>
    public static EngineObject? Coerce(EngineObject? asset, Type type)
    {
        if (asset == null) return null;
        if (asset is ObjectTemplate t)
        {
            if (type == typeof(EngineObject) || type == typeof(SceneObject)) return t.RootOrNull;
            if (type.IsInstanceOfType(t)) return t;
            var root = t.RootOrNull;
            return root != null && (typeof(Component).IsAssignableFrom(type) || type.IsInterface) ? root.GetComponent(type) : null;
        }
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    public bool IsCached(string path) => m_ByPath.TryGetValue(path, out var e) && m_Cache.ContainsKey(Key(e));

    static string Key(ContentEntry e) => e.Id.Length > 0 ? e.Id : e.Path;

    /// <summary>The asset of an entry, created on first use and cached; failures are logged and give none.</summary>
    public EngineObject? LoadEntry(ContentEntry e)
    {
        var key = Key(e);
        if (m_Cache.TryGetValue(key, out var cached))
        {
            if (cached.Exists()) return cached;
            m_Cache.Remove(key);
        }
        var type = m_Types[e.Path].Type;
        try
        {
            var bytes = m_Store.Read(e.Entry) ?? throw new FormatException($"its entry '{e.Entry}' is missing");
            var asset = Create(e, type, bytes);
            if (!m_Cache.ContainsKey(key)) Register(e, asset);
            return asset;
        }
        catch (Exception ex) when (ex is FormatException or JsonException or InvalidOperationException or InvalidDataException
            or ArgumentException or IOException or KeyNotFoundException)
        {
            if (m_Cache.TryGetValue(key, out var partial))
            {
                m_Cache.Remove(key);
                partial.m_IsDestroyed = true;
            }
            Log.Error($"{Label}: the asset '{e.Path}' could not be loaded: {ex.Message}");
            return null;
        }
    }

    void Register(ContentEntry e, EngineObject asset)
    {
        AssetIdentity.Set(asset, e.Path, AssetIdentity.IsValidId(e.Id) ? e.Id : null);
        m_Cache[Key(e)] = asset;
    }

    EngineObject Create(ContentEntry e, Type type, byte[] bytes)
    {
        string source = $"{Label}: '{e.Path}'";
        if (type == typeof(ObjectTemplate))
        {
            using var doc = JsonDocument.Parse(bytes);
            return ObjectTemplate.Read(doc.RootElement, null, source, this, t => Register(e, t));
        }
        if (type == typeof(SceneAsset)) return new SceneAsset(bytes, Scene.NameFromPath(e.Path));
        if (type == typeof(TextAsset)) return new TextAsset(bytes) { Name = Scene.NameFromPath(e.Path) };
        if (AssetReaders.TryGet(type, out var read))
            return read(bytes) ?? throw new FormatException($"the {type.Name} reader gave nothing");
        // A WAV or Ogg Vorbis entry, decoded in full here (packed Opus on a worker thread); the cache keeps the one clip.
        if (type == typeof(AudioClip)) return AudioClip.DecodeInBackground(bytes, Scene.NameFromPath(e.Path));
        // An image file (PNG, ...) added raw as a texture; one added as an asset is a document with its modes.
        if (type == typeof(Texture2D) && (bytes.Length == 0 || bytes[0] != (byte)'{'))
        {
            var texture = new Texture2D(1, 1) { Name = Scene.NameFromPath(e.Path) };
            return texture.LoadImage(bytes) ? texture : throw new FormatException("its entry is not an image it can read");
        }
        using (var doc = JsonDocument.Parse(bytes))
            return new DocumentReader(source, this).ReadAsset(doc.RootElement, type);
    }

    /// <summary>
    /// Resolves the component types a scene of this pack names and makes their field plans, building nothing: for a
    /// host with time on another thread before it builds the scene. A scene it lacks or cannot read is left alone.
    /// </summary>
    internal void PlanScene(string path)
    {
        if (FindByPath(path) is not { } e || m_Store.Read(e.Entry) is not { } bytes) return;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            DocumentReader.PlanTypes(doc.RootElement);
        }
        catch (JsonException) { }
    }

    public void BuildScene(string path, Scene scene)
    {
        var e = FindByPath(path) ?? throw new InvalidOperationException($"{Label} has no scene '{path}'.");
        var bytes = m_Store.Read(e.Entry) ?? throw new FormatException($"{Label}: the entry '{e.Entry}' of scene '{path}' is missing.");
        new SceneAsset(bytes, scene.Name).BuildInto(scene, this);
    }

    // ---- resolving references in this pack's documents: here first, then the rest of the loaded content ----

    public EngineObject? Resolve(string assetPath, string id) => ContentResolver.Resolve(assetPath, id, this);

    public byte[]? ReadBlob(string name) => CompactWriting.IsBlobName(name) ? m_Store.Read(CompactWriting.BlobFolder + name) : null;

    public EngineObject? ResolveHere(string assetPath, string id)
    {
        ContentEntry? e = null;
        if (id.Length > 0) m_ById.TryGetValue(id, out e);
        if (e == null && assetPath.Length > 0) m_ByPath.TryGetValue(assetPath, out e);
        return e == null ? null : LoadEntry(e);
    }

    // ---- cache ----

    public IEnumerable<EngineObject> CachedAssets => m_Cache.Values;

    public bool Forget(EngineObject asset)
    {
        foreach (var (key, obj) in m_Cache)
            if (obj == asset)
            {
                m_Cache.Remove(key);
                return true;
            }
        return false;
    }

    /// <summary>Drops (and destroys) every cached asset not in <paramref name="used"/>.</summary>
    public int ReleaseUnused(HashSet<EngineObject> used)
    {
        var drop = m_Cache.Where(kv => !used.Contains(kv.Value)).ToList();
        foreach (var (key, obj) in drop)
        {
            m_Cache.Remove(key);
            EngineObject.DestroyImmediate(obj);
        }
        return drop.Count;
    }

    public void Clear(bool destroyAssets)
    {
        if (destroyAssets)
            foreach (var obj in m_Cache.Values) EngineObject.DestroyImmediate(obj);
        m_Cache.Clear();
    }
}
