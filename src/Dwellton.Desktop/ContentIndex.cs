using System.Text.Json;

namespace Dwellton.Desktop;

/// <summary>
/// The content index ("content.json") the build writes into the program's content folder: every asset's path and
/// kind, the built-in resources' manifest and every bundle with its size. Read at start so a missing or damaged
/// content folder is one clear message instead of a black window.
/// </summary>
public sealed class ContentIndex
{
    public const string FileName = "content.json";
    const int Format = 1;

    readonly Dictionary<string, string> m_Kinds = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> m_Bundles = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> m_BundleFiles = new(StringComparer.Ordinal);

    ContentIndex() { }

    /// <summary>The asset's kind ("scene", "prefab", ...), or null when the content has no such asset.</summary>
    public string? KindOf(string assetPath) => m_Kinds.GetValueOrDefault(assetPath);

    /// <summary>Every scene's asset path.</summary>
    public IEnumerable<string> Scenes => m_Kinds.Where(kv => kv.Value == "scene").Select(kv => kv.Key);

    /// <summary>The name of the bundle that holds the asset, or null when it is built in (or not in the content).</summary>
    public string? BundleOf(string assetPath) => m_Bundles.GetValueOrDefault(assetPath);

    /// <summary>The bundle's file name in the content folder, or null when the content has no such bundle.</summary>
    public string? FileOfBundle(string bundleName) => m_BundleFiles.GetValueOrDefault(bundleName);

    /// <summary>The index of the content folder, or null with a one-line reason.</summary>
    public static ContentIndex? Read(string folder, out string error)
    {
        error = "";
        const string rebuild = "build the program again (dotnet build) to remake it";
        if (!Directory.Exists(folder))
        {
            error = $"The content folder '{folder}' is missing; {rebuild}.";
            return null;
        }
        var file = Path.Combine(folder, FileName);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != Format)
                throw new FormatException($"it is not format {Format}");
            var index = new ContentIndex();
            if (root.TryGetProperty("resources", out var resources))
            {
                var manifest = Path.Combine(folder, resources.GetString() ?? "");
                if (!File.Exists(manifest)) throw new FormatException($"the built-in resources' manifest '{resources.GetString()}' is missing");
            }
            if (root.TryGetProperty("bundles", out var bundles))
                foreach (var b in bundles.EnumerateArray())
                {
                    string name = b.GetProperty("file").GetString() ?? "";
                    var bundle = new FileInfo(Path.Combine(folder, name));
                    long size = b.GetProperty("size").GetInt64();
                    if (!bundle.Exists) throw new FormatException($"the bundle '{name}' is missing");
                    if (bundle.Length != size) throw new FormatException($"the bundle '{name}' has {bundle.Length} bytes, not {size}");
                    index.m_BundleFiles[b.GetProperty("name").GetString() ?? name] = name;
                }
            foreach (var a in root.GetProperty("assets").EnumerateArray())
            {
                string path = a.GetProperty("path").GetString() ?? "";
                index.m_Kinds[path] = a.GetProperty("kind").GetString() ?? "";
                if (a.TryGetProperty("bundle", out var held) && held.GetString() is { Length: > 0 } bundleName)
                    index.m_Bundles[path] = bundleName;
            }
            return index;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException
                                       or InvalidOperationException or KeyNotFoundException)
        {
            error = ex is FileNotFoundException
                ? $"The content index '{file}' is missing; {rebuild}."
                : $"The content index '{file}' is damaged ({ex.Message}); {rebuild}.";
            return null;
        }
    }
}
