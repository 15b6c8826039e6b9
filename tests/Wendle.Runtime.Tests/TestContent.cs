using Engine;

namespace Wendle.Runtime.Tests;

/// <summary>How tests put assets into the built-in resources and make bundles.</summary>
public static class TestContent
{
    public static void AddBuiltIn(string path, EngineObject asset) => BuiltInResources.StubRegister(path, asset);

    public static void AddText(string path, string text) => BuiltInResources.StubRegister(path, new TextAsset { Text = text });

    /// <summary>A bundle file in the content folder holding the given assets by path.</summary>
    public static string WriteBundle(string folder, string name, params (string Path, EngineObject Asset)[] assets)
    {
        var file = System.IO.Path.Combine(folder, name);
        var bundle = new AssetBundle { Name = name };
        foreach (var (p, a) in assets) bundle.StubAssets[p] = a;
        AssetBundle.StubFiles[file] = bundle;
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        return file;
    }

    /// <summary>The bytes of a bundle as a server would send them; it opens once the cache holds it under that version.</summary>
    public static byte[] HostedBundle(string name, Hash128 hash, params (string Path, EngineObject Asset)[] assets)
    {
        var bundle = new AssetBundle { Name = name };
        foreach (var (p, a) in assets) bundle.StubAssets[p] = a;
        AssetBundle.StubFiles[System.IO.Path.Combine(BundleCache.Root, name, hash.ToString(), BundleCache.DataFileName)] = bundle;
        return System.Text.Encoding.UTF8.GetBytes("bundle " + name + " " + hash);
    }

    public static ObjectTemplate Template(string name, params Type[] components)
    {
        var root = new SceneObject(name, components);
        root.SetActive(false);
        return new ObjectTemplate { Name = name, Root = root };
    }

    public static void Clear()
    {
        BuiltInResources.StubClear();
        AssetBundle.StubFiles.Clear();
    }
}
