using System.Reflection;
using System.Security.Cryptography;
using Dwellton.Content.Build;
using Engine;
using WendleCore.AssetBundles;
using WendleCore.Resources;
using WendleCore.Scenes;
using WendleCore.Submodules;

namespace Dwellton.Content.Maps;

/// <summary>
/// The identifier maps and bundle settings of the built-in resources, made from the same declarations the
/// bake writes, so a reference can only point at an asset the content has: the resource map (every asset),
/// the scene map (every scene), the submodule map (every library module), the asset-bundle map (every
/// baked bundle file with its hash and checksums) and the hosted-bundle settings. Each loads by the
/// resource name the library code asks for.
/// </summary>
public static class MapContent
{
    const string Folder = "Assets/Wendle/Core/Resources";

    public const string ResourceMapPath = Folder + "/" + ResourceMap.ResourceName + ".asset";
    public const string SceneMapPath = Folder + "/" + SceneMap.ResourceName + ".asset";
    public const string SubmoduleMapPath = Folder + "/" + SubmoduleMap.ResourceName + ".asset";
    public const string AssetBundleMapPath = Folder + "/" + AssetBundleMap.FileName;
    public const string HostedBundlePrefsPath = Folder + "/" + HostedAssetBundlePrefs_Generated.ResourceName + ".asset";

    /// <summary>Declares the maps into <paramref name="c"/>; they list whatever the catalog holds when the bake runs.</summary>
    [ContentDeclarations]
    public static void Declare(ContentCatalog c)
    {
        ArgumentNullException.ThrowIfNull(c);
        // Made when the bake runs, after every declaration method has added its assets.
        c.Asset(ResourceMapPath, _ => Named(new ResourceMap(ByPath(c.Declarations)
            .Select(d => new ResourceMapValue(d.Path, d.Id, d.Bundle, d.ResourcePath))
            .ToArray()), ResourceMapPath));
        c.Asset(SceneMapPath, _ => Named(new SceneMap(ByPath(c.Declarations.Where(d => d.Kind == "scene"))
            .Select(d => new SceneMapValue(d.Path, d.Id, d.Bundle))
            .ToArray()), SceneMapPath));
        c.Asset(SubmoduleMapPath, _ => Named(new SubmoduleMap(SubmoduleElements()), SubmoduleMapPath));
        c.Asset(HostedBundlePrefsPath, _ => Named(
            new HostedAssetBundlePrefs_Generated(HostedBundleSettings.DefaultHost, HostedBundleSettings.HostProviderUrl), HostedBundlePrefsPath));
        c.TextFromBundles(AssetBundleMapPath, BundleMapText);
    }

    /// <summary>The project folder of a library module: "WendleCore" lives in "Assets/Wendle/Core".</summary>
    public static string SubmodulePathOf(string moduleNamespace)
    {
        ArgumentException.ThrowIfNullOrEmpty(moduleNamespace);
        const string library = "Wendle";
        return moduleNamespace.Length > library.Length && moduleNamespace.StartsWith(library, StringComparison.Ordinal)
            ? $"Assets/{library}/{moduleNamespace[library.Length..]}"
            : "Assets/" + moduleNamespace.Replace('.', '/');
    }

    /// <summary>
    /// One element per library module and content: each module has a class named "SubmoduleInfo" in its own
    /// namespace, each content its content description, found in this assembly and the app assemblies it uses,
    /// in type-name order.
    /// </summary>
    static SubmoduleMapElement[] SubmoduleElements()
    {
        var elements = LibraryInfoTypes()
            .Select(t => new SubmoduleMapElement(t.Namespace, SubmodulePathOf(t.Namespace!), t.FullName))
            .ToArray();
        // Lookups by path take the first element whose folder is a prefix of the path, so no folder may be a prefix of another.
        foreach (var a in elements)
            foreach (var b in elements)
                if (a != b && b.SubmodulePath!.StartsWith(a.SubmodulePath!, StringComparison.Ordinal))
                    throw new InvalidOperationException($"The folder '{a.SubmodulePath}' of {a.SubmoduleType} is a prefix of '{b.SubmodulePath}' of {b.SubmoduleType}.");
        return elements;
    }

    static IEnumerable<Type> LibraryInfoTypes()
    {
        var types = new List<Type>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        pending.Enqueue(typeof(MapContent).Assembly);
        seen.Add(typeof(MapContent).Assembly.GetName().Name!);
        while (pending.TryDequeue(out var assembly))
        {
            // A content description is a module too: the navigator finds the content's scenes under its folder.
            types.AddRange(TypesOf(assembly).Where(t => t is { IsAbstract: false, Namespace: not null } && t.IsSubclassOf(typeof(SubmoduleInfo))
                && (t.Name == "SubmoduleInfo" || t.IsSubclassOf(typeof(WendleApp.Content.ContentInfo)))));
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                // The platform's own assemblies are strong-named; the app's are not, and only they hold modules.
                if (name.GetPublicKeyToken() is { Length: > 0 } || !seen.Add(name.Name!)) continue;
                try { pending.Enqueue(Assembly.Load(name)); }
                catch (FileNotFoundException) { }
            }
        }
        return types.OrderBy(t => t.FullName, StringComparer.Ordinal);
    }

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.OfType<Type>(); }
    }

    /// <summary>The asset-bundle map: every baked bundle, packed in the content folder, with the file's hash, CRC and SHA-256.</summary>
    static string BundleMapText(IReadOnlyList<BakedBundle> bundles)
    {
        var entries = bundles
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .Select(b => new AssetBundleMetadata(b.Name, Hash128.Compute(b.Bytes), BundleCache.ComputeCrc32(b.Bytes), "",
                AssetBundleAdaptorType.StreamingAssets, Convert.ToHexStringLower(SHA256.HashData(b.Bytes))))
            .ToList();
        return new AssetBundleMap(entries).ToJsonString(prettyPrint: true);
    }

    static IEnumerable<AssetDeclaration> ByPath(IEnumerable<AssetDeclaration> declarations)
        => declarations.OrderBy(d => d.Path, StringComparer.Ordinal);

    static EngineObject Named(EngineObject asset, string path)
    {
        asset.Name = Engine.Scene.NameFromPath(path);
        return asset;
    }
}
