using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// The asset path and 32-hex-digit identifier of objects that are assets. Serialized references to them
/// are stored by path and identifier instead of by value.
/// </summary>
public static class AssetIdentity
{
    sealed class Key(string path, string id)
    {
        public readonly string Path = path;
        public readonly string Id = id;
    }

    static readonly ConditionalWeakTable<EngineObject, Key> s_Keys = new();
    static readonly ConditionalWeakTable<Scene, ObjectTemplate> s_Templates = new();

    /// <summary>The identifier derived from an asset path: the MD5 of its UTF-8 bytes in lower-case hex.</summary>
    public static string IdFromPath(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(assetPath)));
    }

    /// <summary>True for 32 lower-case hex digits.</summary>
    public static bool IsValidId(string? id)
    {
        if (id == null || id.Length != 32) return false;
        foreach (char c in id)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>Marks an object as the asset at a path; the identifier defaults to the one derived from the path.</summary>
    public static void Set(EngineObject asset, string assetPath, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        if (asset is SceneObject or Component)
            throw new ArgumentException("Scene objects and components are not assets; make a template of them.", nameof(asset));
        id ??= IdFromPath(assetPath);
        if (!IsValidId(id)) throw new ArgumentException($"'{id}' is not an asset identifier (32 lower-case hex digits).", nameof(id));
        s_Keys.AddOrUpdate(asset, new Key(assetPath, id));
    }

    public static bool TryGet(EngineObject? asset, out string assetPath, out string id)
    {
        if (asset != null && s_Keys.TryGetValue(asset, out var key))
        {
            assetPath = key.Path;
            id = key.Id;
            return true;
        }
        assetPath = "";
        id = "";
        return false;
    }

    public static string PathOf(EngineObject? asset) => TryGet(asset, out var path, out _) ? path : "";

    public static string IdOf(EngineObject? asset) => TryGet(asset, out _, out var id) ? id : "";

    internal static void Clear(EngineObject asset) => s_Keys.Remove(asset);

    internal static void RegisterTemplate(Scene holder, ObjectTemplate template) => s_Templates.AddOrUpdate(holder, template);

    /// <summary>The template whose hierarchy holds this object or component, if any.</summary>
    internal static ObjectTemplate? TemplateOf(EngineObject? obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        return so != null && s_Templates.TryGetValue(so.Scene, out var t) ? t : null;
    }
}
