/*
 * Reads the shipped content both through the engine and as raw files. One test loads the templates
 * and assets that the index lists; the other parses the JSON documents themselves, follows their
 * references to binary entries and decodes the sounds they embed. Index supplies the asset list to
 * both, and Packs gives the second test a lookup by entry name for the built-in folder and for
 * each bundle. Minimum counts at the end keep either test from passing on empty content.
 */
using System.IO.Compression;
using System.Text.Json;
using Dwellton.Content.Build;
using Dwellton.Content.Tests.Maps;
using Engine;

namespace Dwellton.Content.Tests.Build;

/// <summary>
/// The shipped content in its compact form: sounds as Opus packets, bulk arrays as binary entries beside the
/// documents. Every asset loads from it, every sound decodes to a clip of the length and rate its header names.
/// </summary>
public sealed class CompactContentTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly string m_Content = Path.Combine(AppContext.BaseDirectory, "content");
    readonly LogWatch m_Problems;

    public CompactContentTests()
    {
        Application.StreamingAssetsPath = m_Content;
        m_Problems = new(LogLevel.Error);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A null Bundle means that the asset lies in the built-in resources; Resource is the name it
    /// loads by there, if it has one.
    /// </summary>
    sealed record Asset(string Path, string Kind, string? Bundle, string? Resource);

    List<Asset> Index()
    {
        using var index = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(m_Content, ContentBaker.IndexFile)));
        // ToList runs the query before the method returns; evaluated later, it would read a JSON
        // document already disposed.
        return index.RootElement.GetProperty("assets").EnumerateArray().Select(a => new Asset(a.GetProperty("path").GetString()!, a.GetProperty("kind").GetString()!,
            a.TryGetProperty("bundle", out var b) ? b.GetString() : null, a.TryGetProperty("resource", out var r) ? r.GetString() : null)).ToList();
    }

    /// <summary>Each pack's entries by name, read the way they ship (zip entries, or files of the resources folder).</summary>
    Dictionary<string, Func<string, byte[]?>> Packs(IEnumerable<string> bundles)
    {
        var resources = Path.Combine(m_Content, BuiltInResources.FolderName);
        var packs = new Dictionary<string, Func<string, byte[]?>>
        {
            ["built-in resources"] = entry => File.Exists(Path.Combine(resources, entry)) || File.Exists(Path.Combine(resources, entry + ".gz"))
                ? BakedContent.ReadFolderEntry(resources, entry) : null,
        };
        foreach (var name in bundles)
        {
            // The bundle is read into memory once and each lookup opens a new archive over those
            // bytes, so no file stays open between lookups. An entry that is not there gives null,
            // as it does for the built-in folder.
            var bytes = File.ReadAllBytes(Path.Combine(m_Content, ContentBaker.BundleFile(name)));
            packs[name] = entry =>
            {
                using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
                if (zip.GetEntry(entry) is not { } e) return null;
                using var s = e.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                return copy.ToArray();
            };
        }
        return packs;
    }

    [Fact]
    public void Every_template_and_asset_loads_from_the_compact_content_without_an_error()
    {
        var assets = Index();
        // Each bundle is opened once, however many assets it holds, and is then looked up by name.
        var bundles = assets.Where(a => a.Bundle != null).Select(a => a.Bundle!).Distinct().ToDictionary(b => b,
            b => AssetBundle.LoadFromFile(Path.Combine(m_Content, ContentBaker.BundleFile(b)))!);
        int loaded = 0, clips = 0;
        // Other kinds, scenes among them, are passed over.
        foreach (var a in assets.Where(a => a.Kind is "template" or "asset"))
        {
            // A built-in asset without a resource name is asked for by its full path.
            var asset = a.Bundle != null ? bundles[a.Bundle].LoadAsset(a.Path, typeof(EngineObject)) : BuiltInResources.Load(a.Resource ?? a.Path, typeof(EngineObject));
            Assert.True(asset != null, $"'{a.Path}' did not load");
            if (asset is AudioClip clip)
            {
                Assert.True(clip.HasData && clip.Samples > 0, $"'{a.Path}' holds no samples");
                clips++;
            }
            loaded++;
        }
        // The loop would also pass with nothing to load, so the counts have to show that it had
        // real work.
        Assert.True(clips > 100, $"only {clips} sounds were found");
        Assert.True(loaded > 400, $"only {loaded} assets were found");
        m_Problems.AssertNone();
    }

    [Fact]
    public void Every_document_keeps_its_bulk_arrays_beside_it_and_every_sound_in_it_decodes_to_its_channels_and_rate()
    {
        var assets = Index();
        var packs = Packs(assets.Where(a => a.Bundle != null).Select(a => a.Bundle!).Distinct());
        var documents = BakedContent.Read(m_Content, packs.Keys.Where(k => k != "built-in resources").Select(b => Path.Combine(m_Content, ContentBaker.BundleFile(b))));
        int blobs = 0, sounds = 0;
        // Only documents that begin with a brace are parsed as JSON. The length is tested first
        // because an empty entry has no first byte.
        foreach (var d in documents.Where(d => d.Bytes.Length > 0 && d.Bytes[0] == (byte)'{'))
        {
            // Where reads "bundle " and a name for a bundle, so "bundle rooms" selects the pack
            // "rooms"; anything else belongs to the built-in resources.
            var pack = packs[d.Where.StartsWith("bundle ", StringComparison.Ordinal) ? d.Where["bundle ".Length..] : "built-in resources"];
            using var json = JsonDocument.Parse(d.Bytes);
            // Visits the whole tree of values, calling itself for array items and for object
            // properties.
            void Walk(JsonElement e)
            {
                if (e.ValueKind == JsonValueKind.Array)
                    foreach (var item in e.EnumerateArray()) Walk(item);
                // Base64 writes 3 bytes as 4 characters, with padding at the end. If the limit
                // were 300 bytes, text of 404 characters or more would fail, as an array that
                // large should have become a binary entry.
                if (e.ValueKind == JsonValueKind.String)
                    Assert.True(e.GetString()!.Length < CompactWriting.MinBlobBytes * 4 / 3 + 4, $"{d.Path} ({d.Where}) holds a long text of {e.GetString()!.Length} characters");
                // Asking a value that is not an object for a property throws, so the checks below
                // need this return.
                if (e.ValueKind != JsonValueKind.Object) return;
                if (e.TryGetProperty("blob", out var blob))
                {
                    Assert.True(pack(CompactWriting.BlobFolder + blob.GetString()) != null, $"{d.Path} ({d.Where}) names the missing entry {blob.GetString()}");
                    blobs++;
                }
                if (e.TryGetProperty("type", out var type) && type.GetString() == "Engine.AudioClip, Engine")
                {
                    var fields = e.GetProperty("fields");
                    // A short sound's packets stay in the document.
                    var opus = fields.GetProperty("m_PackedOpus");
                    // The packets are either a base64 string in the document or an object whose
                    // blob property names an entry in the same pack.
                    var packed = opus.ValueKind == JsonValueKind.String ? opus.GetBytesFromBase64() : pack(CompactWriting.BlobFolder + opus.GetProperty("blob").GetString())!;
                    var clip = AudioClip.Decode(packed, d.Path);
                    // The channels and rate stored in the document must agree with what the
                    // decoder finds in the packets.
                    Assert.Equal((fields.GetProperty("m_Channels").GetInt32(), fields.GetProperty("m_Frequency").GetInt32()), (clip.Channels, clip.Frequency));
                    // Samples counts per channel, so the buffer needs that number times the
                    // channels: 1000 stereo samples fill 2000 floats.
                    var samples = new float[clip.Samples * clip.Channels];
                    clip.GetData(samples, 0);
                    // One nonzero value is enough to show that the clip did not decode to pure
                    // silence.
                    Assert.Contains(samples, s => s != 0f);
                    sounds++;
                }
                // Runs for clips and blob references as well, so objects nested in their fields
                // are checked too.
                foreach (var p in e.EnumerateObject()) Walk(p.Value);
            }
            Walk(json.RootElement);
        }
        Assert.True(blobs > 1000, $"only {blobs} binary entries are named");
        Assert.True(sounds > 50, $"only {sounds} embedded sounds were found");
    }
}
