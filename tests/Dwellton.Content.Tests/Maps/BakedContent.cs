/*
 * Turns a baked content folder and its bundle zips into a flat list of documents, and finds the
 * ids and references inside a parsed one. Both kinds of container are read by the same manifest
 * routine, which is handed a function that fetches an entry's bytes. The two JSON walkers are
 * independent of that reading and keep no state between calls; a caller compares their results to
 * see whether each reference has a target.
 */
using System.IO.Compression;
using System.Text.Json;
using Engine;

namespace Dwellton.Content.Tests.Maps;

/// <summary>Reads baked files the way they ship: the built-in resources folder and bundle zips, each by its manifest.</summary>
public static class BakedContent
{
    /// <summary>
    /// Lists the built-in resources first, then each bundle in the order given. The bytes are all
    /// in memory on return, so no file stays open.
    /// </summary>
    public static List<BakedDocument> Read(string contentFolder, IEnumerable<string> bundleFiles)
    {
        var resources = Path.Combine(contentFolder, BuiltInResources.FolderName);
        var documents = FromManifest("built-in resources", File.ReadAllBytes(Path.Combine(resources, "manifest.json")),
            entry => ReadFolderEntry(resources, entry));
        foreach (var file in bundleFiles)
        {
            // The zip is closed at the end of each pass. This works because FromManifest builds a
            // full list, so Entry has already been called for each asset by then.
            using var zip = ZipFile.OpenRead(file);
            byte[] Entry(string name)
            {
                // A manifest that names an entry the zip lacks stops the read with the bundle and
                // entry in the message.
                var e = zip.GetEntry(name) ?? throw new InvalidDataException($"{file} has no entry '{name}'");
                using var s = e.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                return copy.ToArray();
            }
            documents.AddRange(FromManifest($"bundle {Path.GetFileName(file)}", Entry("manifest.json"), Entry));
        }
        return documents;
    }

    /// <summary>An entry of the resources folder, stored as itself or gzip-compressed beside its name.</summary>
    public static byte[] ReadFolderEntry(string folder, string entry)
    {
        // The plain file wins when it exists. Otherwise the name with .gz added is opened, and
        // that throws if it is missing as well.
        var file = Path.Combine(folder, entry);
        if (File.Exists(file)) return File.ReadAllBytes(file);
        using var gz = new GZipStream(File.OpenRead(file + ".gz"), CompressionMode.Decompress);
        using var copy = new MemoryStream();
        gz.CopyTo(copy);
        return copy.ToArray();
    }

    static List<BakedDocument> FromManifest(string where, byte[] manifest, Func<string, byte[]> entry)
    {
        // The parsed manifest is disposed on return, so the query has to be run to a list before
        // that; a lazy result would read a disposed document.
        using var doc = JsonDocument.Parse(manifest);
        return doc.RootElement.GetProperty("assets").EnumerateArray()
            .Select(a => new BakedDocument(where, a.GetProperty("path").GetString()!, a.GetProperty("id").GetString()!,
                a.GetProperty("type").GetString()!, entry(a.GetProperty("entry").GetString()!)))
            .ToList();
    }

    /// <summary>The documents' object and embedded-asset ids ("id" members), which local references ("ref") point at.</summary>
    public static HashSet<int> LocalIds(JsonElement document)
    {
        // Collects numeric ids at any depth: {"id":3,"x":[{"id":7}]} gives 3 and 7. An id stored
        // as a string is passed over.
        var ids = new HashSet<int>();
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(item);
            if (e.ValueKind != JsonValueKind.Object) return;
            if (e.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.Number) ids.Add(id.GetInt32());
            foreach (var p in e.EnumerateObject()) Walk(p.Value);
        }
        Walk(document);
        return ids;
    }

    /// <summary>Every serialized reference in a document: to an asset (path, identifier, optional object inside it), to an object of the document itself, or a stored identifier ("m_Guid").</summary>
    public static IEnumerable<BakedReference> References(JsonElement document)
    {
        var found = new List<BakedReference>();
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(item);
            if (e.ValueKind != JsonValueKind.Object) return;
            int? local = e.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetInt32() : null;
            // An object with an asset path is one reference, with its ref kept as the object
            // inside that asset. A ref without an asset counts only if the object has no id of its
            // own: {"ref":5} is recorded, {"id":2,"ref":5} is not.
            if (e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String)
                found.Add(new BakedReference(a.GetString(), e.TryGetProperty("guid", out var g) ? g.GetString() : null, local));
            else if (local != null && !e.TryGetProperty("id", out _))
                found.Add(new BakedReference(null, null, local));
            foreach (var p in e.EnumerateObject())
            {
                // An empty stored identifier means nothing is referred to, so it is skipped.
                if (p.NameEquals("m_Guid") && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } stored)
                    found.Add(new BakedReference(null, stored, null));
                // Goes on into the value even when this object was itself recorded, so references
                // nested inside are found too.
                Walk(p.Value);
            }
        }
        Walk(document);
        return found;
    }
}
