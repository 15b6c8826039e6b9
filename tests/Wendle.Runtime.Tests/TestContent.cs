using Engine;

namespace Wendle.Runtime.Tests;

/// <summary>
/// How tests put assets into the built-in resources and make bundles, with the engine's own writer. The
/// built-in resources are opened on first use, so a test declares them before it loads anything.
/// </summary>
public static class TestContent
{
    static readonly SortedDictionary<string, EngineObject> s_BuiltIn = new(StringComparer.Ordinal);

    static string ResourcesFolder => Path.Combine(Application.StreamingAssetsPath, BuiltInResources.FolderName);

    public static void AddBuiltIn(string resourcePath, EngineObject asset)
    {
        s_BuiltIn[resourcePath] = asset;
        WriteBuiltIn();
    }

    public static void AddText(string resourcePath, string text) => AddBuiltIn(resourcePath, new TextAsset(text));

    static void WriteBuiltIn()
    {
        if (Directory.Exists(ResourcesFolder)) Directory.Delete(ResourcesFolder, true);
        var writer = new AssetBundleWriter("resources");
        foreach (var (resourcePath, asset) in s_BuiltIn)
            writer.Add($"Assets/Tests/Resources/{resourcePath}{(asset is TextAsset ? ".txt" : ".asset")}", asset, null, resourcePath);
        writer.WriteFolder(ResourcesFolder);
    }

    static AssetBundleWriter Writer(string name, (string Path, EngineObject Asset)[] assets)
    {
        var writer = new AssetBundleWriter(name);
        foreach (var (path, asset) in assets) writer.Add(path, asset);
        return writer;
    }

    /// <summary>A bundle file in the folder holding the given assets by path.</summary>
    public static string WriteBundle(string folder, string name, params (string Path, EngineObject Asset)[] assets)
    {
        var file = Path.Combine(folder, name);
        Writer(name, assets).WriteZip(file);
        return file;
    }

    /// <summary>The bytes of a bundle as a server sends them.</summary>
    public static byte[] HostedBundle(string name, params (string Path, EngineObject Asset)[] assets) => Writer(name, assets).ToZip();

    public static ObjectTemplate Template(string name, params Type[] components)
        => ObjectTemplate.Build(name, root =>
        {
            foreach (var c in components) root.AddComponent(c);
        });

    public static void Clear()
    {
        s_BuiltIn.Clear();
        if (Directory.Exists(ResourcesFolder)) Directory.Delete(ResourcesFolder, true);
    }
}
