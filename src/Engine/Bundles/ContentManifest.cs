/*
 * Converts between the JSON bytes of a manifest and the lists of assets and scenes held in memory.
 * AssetBundleWriter fills an instance as assets are added and calls ToJson when its files are
 * asked for; AssetBundle.Open calls Parse and passes the result to ContentPack, which builds its
 * lookups from it. Parse checks only the JSON shape and the format number, so unknown types,
 * repeated paths and unlisted scenes get through and are skipped by ContentPack.
 */
using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// "manifest.json" of a bundle or of the built-in resources folder: the name, every asset (path, identifier,
/// type, entry, resource path) and the scene paths.
/// </summary>
internal sealed class ContentManifest
{
    public const string FileName = "manifest.json";
    public const int Format = 1;

    public string Name = "";
    public readonly List<ContentEntry> Assets = new();
    public readonly List<string> Scenes = new();

    public static ContentManifest Parse(ReadOnlySpan<byte> json)
    {
        var m = new ContentManifest();
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the manifest is not a JSON object");
            // Format 2 is refused here, while 1, a lower number or no "format" at all reads on.
            if (root.TryGetProperty("format", out var f) && f.GetInt32() > Format)
                throw new FormatException($"the manifest has format {f.GetInt32()}, newer than this engine reads ({Format})");
            m.Name = root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            if (root.TryGetProperty("assets", out var assets))
                foreach (var a in assets.EnumerateArray())
                    m.Assets.Add(new ContentEntry
                    {
                        Path = Text(a, "path"),
                        Id = Text(a, "id"),
                        Type = Text(a, "type"),
                        Entry = Text(a, "entry"),
                        Resource = a.TryGetProperty("resource", out var r) ? r.GetString() : null,
                    });
            if (root.TryGetProperty("scenes", out var scenes))
                foreach (var s in scenes.EnumerateArray()) m.Scenes.Add(s.GetString() ?? "");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // AssetBundle.Open catches FormatException but none of these three types, so without
            // the conversion a damaged manifest would throw out of the load instead of being
            // logged.
            throw new FormatException($"the manifest is damaged ({ex.Message})", ex);
        }
        return m;
    }

    /// <summary>
    /// A missing or null property gives an empty string; a number or object throws and is reported
    /// as damage.
    /// </summary>
    static string Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";

    /// <summary>Sorted by path, so the same content always gives the same bytes.</summary>
    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, DocumentWriter.Options))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("name", Name);
            w.WriteStartArray("assets");
            // Sorts a copy, so Assets keeps the order of adding.
            foreach (var a in Assets.OrderBy(a => a.Path, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("path", a.Path);
                w.WriteString("id", a.Id);
                w.WriteString("type", a.Type);
                w.WriteString("entry", a.Entry);
                if (a.Resource != null) w.WriteString("resource", a.Resource);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("scenes");
            foreach (var s in Scenes.OrderBy(s => s, StringComparer.Ordinal)) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Read only after the writer is disposed, which flushes its last bytes into the buffer.
        return buffer.WrittenSpan.ToArray();
    }
}
