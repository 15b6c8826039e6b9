using System.Reflection;
using Engine;

namespace Dwellton.Content.Build;

/// <summary>
/// Every asset the content build makes, declared once: the bake writes the built-in resources, the bundles
/// and the content index from these declarations, so a reference can only point at a declared asset.
/// </summary>
public sealed class ContentCatalog
{
    readonly List<AssetDeclaration> m_Declarations = new();
    readonly Dictionary<string, AssetDeclaration> m_ByPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, AssetDeclaration> m_ById = new(StringComparer.Ordinal);

    readonly SortedDictionary<string, Func<byte[]>> m_Files = new(StringComparer.Ordinal);

    public IReadOnlyList<AssetDeclaration> Declarations => m_Declarations;

    /// <summary>Plain files written as they are at the top of the content folder, for programs outside the game (the desktop's icon).</summary>
    public IReadOnlyDictionary<string, Func<byte[]>> Files => m_Files;

    public AssetDeclaration? Find(string assetPath) => m_ByPath.TryGetValue(assetPath, out var d) ? d : null;

    /// <summary>A catalog filled by every [ContentDeclarations] method of the assembly.</summary>
    public static ContentCatalog FromAssembly(Assembly assembly)
    {
        var catalog = new ContentCatalog();
        var methods = assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(ContentDeclarationsAttribute), false))
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(m => m.Name, StringComparer.Ordinal);
        foreach (var m in methods)
        {
            var parameters = m.GetParameters();
            if (parameters.Length != 1 || parameters[0].ParameterType != typeof(ContentCatalog))
                throw new InvalidOperationException($"{m.DeclaringType!.FullName}.{m.Name} must take one ContentCatalog.");
            try { m.Invoke(null, new object[] { catalog }); }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                throw new InvalidOperationException($"{m.DeclaringType!.FullName}.{m.Name} failed: {ex.InnerException.Message}", ex.InnerException);
            }
        }
        return catalog;
    }

    /// <summary>An object template built with the engine's object API under its root.</summary>
    public AssetDeclaration Template(string path, Action<SceneObject> build, string? bundle = null, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        return Add(path, id, bundle, "template", _ => ObjectTemplate.Build(Engine.Scene.NameFromPath(path), build), Array.Empty<string>());
    }

    /// <summary>
    /// A scene made by a scene builder (the same kind of builder the scene manager registers). The bake runs
    /// it without loading the scene, so no hook runs, and stores what it made.
    /// </summary>
    public AssetDeclaration Scene(string path, Action<Scene> build, string? bundle = null, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        // Room machines are checked here, where a broken graph fails the bake and names scene, machine and state.
        return Add(path, id, bundle, "scene", _ => SceneAsset.Build(path, s =>
        {
            build(s);
            Graphs.StateGraphCheck.Check(path, s.GetRootObjects());
            Graphs.SceneEventCheck.Check(path, s.GetRootObjects());
            Building.BuildingChecks.CheckRoomReturns(path, s.GetRootObjects(), Find(Building.BuildingScene.Path)?.Id);
        }), Array.Empty<string>());
    }

    /// <summary>A text asset (JSON tables, string tables).</summary>
    public AssetDeclaration Text(string path, Func<string> text, string? bundle = null, string? id = null, params string[] inputFiles)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Add(path, id, bundle, "text", _ => new TextAsset(text()), inputFiles);
    }

    /// <summary>
    /// A built-in text made after every bundle is baked, from the bundle files (the asset-bundle map needs
    /// their checksums). Nothing can refer to it, since it is made after everything else.
    /// </summary>
    public AssetDeclaration TextFromBundles(string path, Func<IReadOnlyList<BakedBundle>, string> text, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Add(path, id, null, "text", ctx => new TextAsset(text(ctx.BakedBundles
            ?? throw new InvalidOperationException($"'{path}' is made from the baked bundles, so no other asset can use it."))),
            Array.Empty<string>(), madeFromBundles: true);
    }

    /// <summary>A plain file at the top of the content folder, made by code; nothing in the content refers to it.</summary>
    public void File(string fileName, Func<byte[]> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(bytes);
        if (fileName is "." or ".." || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName.Contains('\\'))
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        if (fileName is BuiltInResources.FolderName or ContentBaker.IndexFile || m_Declarations.Any(d => d.Bundle == fileName))
            throw new ArgumentException($"'{fileName}' is not free: the content folder uses it.", nameof(fileName));
        if (!m_Files.TryAdd(fileName, bytes)) throw new ArgumentException($"'{fileName}' is declared twice.", nameof(fileName));
    }

    /// <summary>An option asset whose fields the code sets.</summary>
    public AssetDeclaration Option<T>(string path, Action<T> fill, string? bundle = null, string? id = null) where T : OptionAsset, new()
    {
        ArgumentNullException.ThrowIfNull(fill);
        return Add(path, id, bundle, "asset", _ =>
        {
            var asset = new T { Name = Engine.Scene.NameFromPath(path) };
            fill(asset);
            return asset;
        }, Array.Empty<string>());
    }

    /// <summary>Any other engine asset (meshes, sounds, ...): made by code that may use other declared assets.</summary>
    public AssetDeclaration Asset(string path, Func<BakeContext, EngineObject> produce, string? bundle = null, string? id = null, params string[] inputFiles)
    {
        ArgumentNullException.ThrowIfNull(produce);
        return Add(path, id, bundle, "asset", produce, inputFiles);
    }

    AssetDeclaration Add(string path, string? id, string? bundle, string kind, Func<BakeContext, EngineObject> produce, IReadOnlyList<string> inputFiles,
        bool madeFromBundles = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!path.StartsWith("Assets/", StringComparison.Ordinal) || path.Contains('\\') || path.EndsWith('/'))
            throw new ArgumentException($"'{path}' is not an asset path (\"Assets/...\" with forward slashes).", nameof(path));
        if (bundle != null && (bundle.Length == 0 || bundle.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || bundle != bundle.ToLowerInvariant()))
            throw new ArgumentException($"'{bundle}' is not a bundle name (lower-case, usable as a file name).", nameof(bundle));
        // Bundle files lie next to the bake's own outputs in the content folder.
        if (bundle is "." or ".." or BuiltInResources.FolderName or ContentBaker.IndexFile)
            throw new ArgumentException($"'{bundle}' is not a bundle name: the content folder uses it.", nameof(bundle));
        id ??= AssetIdentity.IdFromPath(path);
        if (!AssetIdentity.IsValidId(id)) throw new ArgumentException($"'{id}' for '{path}' is not 32 lower-case hex digits.", nameof(id));
        if (m_ByPath.ContainsKey(path)) throw new ArgumentException($"'{path}' is declared twice.", nameof(path));
        if (m_ById.TryGetValue(id, out var clash)) throw new ArgumentException($"'{path}' and '{clash.Path}' have the same identifier {id}.", nameof(id));
        var d = new AssetDeclaration(path, id, bundle, bundle == null ? ResourcePathOf(path) : null, kind, produce, inputFiles, madeFromBundles);
        m_Declarations.Add(d);
        m_ByPath[path] = d;
        m_ById[id] = d;
        return d;
    }

    /// <summary>"Assets/X/Resources/Prefabs/Fade.prefab" loads as "Prefabs/Fade"; assets outside a Resources folder have none.</summary>
    public static string? ResourcePathOf(string assetPath)
    {
        const string marker = "/Resources/";
        int at = assetPath.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = assetPath[(at + marker.Length)..];
        int dot = rest.LastIndexOf('.');
        int slash = rest.LastIndexOf('/');
        return dot > slash ? rest[..dot] : rest;
    }
}
