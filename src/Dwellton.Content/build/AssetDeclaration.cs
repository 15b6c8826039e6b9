using Engine;

namespace Dwellton.Content.Build;

/// <summary>One asset of the content: where it lives, its identifier, and the code that makes it.</summary>
public sealed class AssetDeclaration
{
    internal AssetDeclaration(string path, string id, string? bundle, string? resourcePath, string kind,
        Func<BakeContext, EngineObject> produce, IReadOnlyList<string> inputFiles, bool madeFromBundles = false)
    {
        Path = path;
        Id = id;
        Bundle = bundle;
        ResourcePath = resourcePath;
        Kind = kind;
        Produce = produce;
        InputFiles = inputFiles;
        MadeFromBundles = madeFromBundles;
    }

    /// <summary>"Assets/..." as the scene map, resource map and references record it.</summary>
    public string Path { get; }

    /// <summary>32 lower-case hex digits: a literal the code names, or the MD5 of <see cref="Path"/>.</summary>
    public string Id { get; }

    /// <summary>The bundle it ships in; null for the built-in resources.</summary>
    public string? Bundle { get; }

    /// <summary>The path built-in resources load it by, for built-in assets under a "Resources" folder.</summary>
    public string? ResourcePath { get; }

    /// <summary>"template", "scene", "text" or "asset".</summary>
    public string Kind { get; }

    /// <summary>Files the producer reads; their contents are part of the bake's input hash.</summary>
    public IReadOnlyList<string> InputFiles { get; }

    /// <summary>Made after the bundles are baked, from their files; no other asset can use it.</summary>
    public bool MadeFromBundles { get; }

    internal Func<BakeContext, EngineObject> Produce { get; }

    public override string ToString() => $"{Kind} {Path} ({Id}) in {Bundle ?? "built-in resources"}";
}
