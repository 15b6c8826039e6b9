using Engine;
using WendleCore.Resources;
using WendleLocalization;

namespace Wendle.Localization.Tests;

/// <summary>
/// Built-in resources for one test, written with the engine's own writer together with a resource map
/// that places every asset. Declare everything, then <see cref="Write"/> before the first load.
/// </summary>
public sealed class TestContent
{
    readonly List<(string AssetPath, EngineObject Asset, string? ResourcePath)> m_Assets = new();

    /// <summary>Adds an asset; its identifier is derived from the path.</summary>
    public string Add(string assetPath, EngineObject asset, string? resourcePath = null)
    {
        m_Assets.Add((assetPath, asset, resourcePath));
        return AssetIdentity.IdFromPath(assetPath);
    }

    /// <summary>A text asset reachable through the resource map; gives its identifier.</summary>
    public string AddText(string resourcePath, string text) => Add($"Assets/Tests/Resources/{resourcePath}.json", new TextAsset(text), resourcePath);

    /// <summary>A string table at the resource path with one text asset per language.</summary>
    public LocalizedStringReference AddStringTable(string resourcePath, IEnumerable<(string Language, string Json)> languages)
    {
        var table = new LocalizedStringReference();
        foreach (var (language, json) in languages)
            table.SetGuid(language, AddText($"{resourcePath}.{language}", json));
        Add($"Assets/Tests/Resources/{resourcePath}.asset", table, resourcePath);
        return table;
    }

    public void Write()
    {
        var folder = Path.Combine(Application.StreamingAssetsPath, BuiltInResources.FolderName);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        var writer = new AssetBundleWriter("resources");
        var map = new List<ResourceMapValue>();
        foreach (var (path, asset, resource) in m_Assets)
        {
            writer.Add(path, asset, null, resource);
            map.Add(new ResourceMapValue(path, AssetIdentity.IdFromPath(path), null, resource));
        }
        writer.Add("Assets/Tests/Resources/ResourceMap.asset", new ResourceMap(map.ToArray()), null, ResourceMap.ResourceName);
        writer.WriteFolder(folder);
    }

    /// <summary>One language of a string table as its JSON text: (key, values) entries.</summary>
    public static string Table(params (string? Key, string[]? Values)[] entries)
        => WendleUtils.JsonConvert.SerializeObject(new LocalizedStringDictionary.Json
        {
            localizedStrings = entries.Select(e => new LocalizedString.Json { key = e.Key, values = e.Values }).ToArray(),
        });
}
