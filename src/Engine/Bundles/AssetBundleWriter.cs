using System.IO.Compression;

namespace Engine;

/// <summary>
/// Writes a bundle (a zip with "manifest.json" and one entry per asset) or the same layout as a folder (the
/// built-in resources). Assets are serialized when added. The output depends only on what was added:
/// entries are sorted and carry a fixed timestamp, so the same content gives the same bytes.
/// </summary>
public sealed class AssetBundleWriter
{
    static readonly DateTimeOffset s_Timestamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly ContentManifest m_Manifest = new();
    readonly SortedDictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);
    readonly HashSet<string> m_Ids = new(StringComparer.Ordinal);
    readonly bool m_Compact;

    /// <summary>
    /// With <paramref name="compact"/>, sounds are stored as Opus packets and the binary entries that documents
    /// written under <see cref="CompactWriting"/> name are stored beside them (each once).
    /// </summary>
    public AssetBundleWriter(string name, bool compact = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        m_Manifest.Name = name;
        m_Compact = compact;
    }

    public string Name => m_Manifest.Name;

    public IReadOnlyList<string> AssetPaths => m_Manifest.Assets.Select(a => a.Path).ToArray();

    /// <summary>
    /// Adds an asset: templates, scene assets and other engine assets are serialized now, text assets are
    /// stored as their bytes, audio clips as 32-bit float WAV files (their samples exactly), or in a compact
    /// writer of one or two channels as Opus packets. The asset takes this path (and identifier, derived from
    /// the path by default).
    /// </summary>
    public void Add(string assetPath, EngineObject asset, string? id = null, string? resourcePath = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is SceneObject or Component)
            throw new ArgumentException("Add a template (ObjectTemplate.Build or FromObject), not a live object.", nameof(asset));
        if (asset is AudioClip { HasData: false })
            throw new ArgumentException($"The audio clip '{asset.Name}' holds no samples.", nameof(asset));
        id = IdFor(assetPath, asset, id);
        AssetIdentity.Set(asset, assetPath, id);
        byte[] bytes;
        string ext;
        switch (asset)
        {
            case ObjectTemplate t: bytes = t.ToJsonBytes(); ext = ".json"; break;
            case SceneAsset s: bytes = s.Document; ext = ".json"; break;
            case TextAsset text: bytes = text.Bytes; ext = Extension(assetPath, ".txt"); break;
            case AudioClip { Channels: <= 2 } clip when m_Compact: bytes = clip.EncodeToOpusPacked(); ext = ".opk"; break;
            case AudioClip clip: bytes = clip.EncodeToWav(WavFormat.Float32); ext = ".wav"; break;
            default: bytes = DocumentWriter.WriteAsset(asset, $"Asset '{assetPath}'"); ext = ".json"; break;
        }
        if (m_Compact && ext == ".json") StoreBlobs(assetPath, bytes);
        Store(assetPath, id, TypeNames.Of(asset.GetType()), ext, bytes, resourcePath);
        if (asset is SceneAsset) m_Manifest.Scenes.Add(assetPath);
    }

    /// <summary>Adds an asset stored as raw bytes (read back by the reader registered in <see cref="AssetReaders"/>).</summary>
    public void AddRaw(string assetPath, Type assetType, byte[] bytes, string? id = null, string? resourcePath = null)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(bytes);
        if (!typeof(EngineObject).IsAssignableFrom(assetType)) throw new ArgumentException($"{assetType.Name} is not an engine object type.", nameof(assetType));
        id = IdFor(assetPath, null, id);
        Store(assetPath, id, TypeNames.Of(assetType), Extension(assetPath, ".bin"), bytes, resourcePath);
    }

    string IdFor(string assetPath, EngineObject? asset, string? id)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        if (id == null && asset != null && AssetIdentity.TryGet(asset, out var existingPath, out var existingId) && existingPath == assetPath)
            id = existingId;
        id ??= AssetIdentity.IdFromPath(assetPath);
        if (!AssetIdentity.IsValidId(id)) throw new ArgumentException($"'{id}' is not an asset identifier (32 lower-case hex digits).", nameof(id));
        if (m_Manifest.Assets.Any(a => a.Path == assetPath)) throw new ArgumentException($"'{assetPath}' is already in the bundle '{Name}'.", nameof(assetPath));
        if (m_Ids.Contains(id)) throw new ArgumentException($"The identifier {id} of '{assetPath}' is already used in the bundle '{Name}'.", nameof(id));
        return id;
    }

    static string Extension(string path, string fallback)
    {
        var ext = Path.GetExtension(path);
        return string.IsNullOrEmpty(ext) ? fallback : ext.ToLowerInvariant();
    }

    void Store(string assetPath, string id, string type, string ext, byte[] bytes, string? resourcePath)
    {
        string entry = "assets/" + id + ext;
        m_Ids.Add(id);
        m_Files[entry] = bytes;
        m_Manifest.Assets.Add(new ContentEntry { Path = assetPath, Id = id, Type = type, Entry = entry, Resource = resourcePath });
    }

    /// <summary>The binary entries a document names, taken from the compact writing that wrote it.</summary>
    void StoreBlobs(string assetPath, byte[] document)
    {
        StoreBlobs(assetPath, document, "\"blob\": \""u8);
        StoreBlobs(assetPath, document, "\"blob\":\""u8);
    }

    void StoreBlobs(string assetPath, byte[] document, ReadOnlySpan<byte> key)
    {
        var span = document.AsSpan();
        for (int at = span.IndexOf(key); at >= 0; )
        {
            int start = at + key.Length;
            int end = span[start..].IndexOf((byte)'"');
            if (end < 0) break;
            var name = System.Text.Encoding.ASCII.GetString(span.Slice(start, end));
            var entry = CompactWriting.BlobFolder + name;
            if (!m_Files.ContainsKey(entry))
            {
                if (CompactWriting.Current is not { } compact || !compact.TryGet(name, out var blob))
                    throw new InvalidOperationException($"'{assetPath}' names the binary entry '{name}', which was not written under this compact writing.");
                m_Files[entry] = blob;
            }
            int next = span[(start + end)..].IndexOf(key);
            at = next < 0 ? -1 : start + end + next;
        }
    }

    /// <summary>Every file of the output by name, manifest included, in the order they are written.</summary>
    public IReadOnlyDictionary<string, byte[]> Files
    {
        get
        {
            var all = new SortedDictionary<string, byte[]>(m_Files, StringComparer.Ordinal) { [ContentManifest.FileName] = m_Manifest.ToJson() };
            return all;
        }
    }

    public byte[] ToZip()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
            foreach (var (name, bytes) in Files)
            {
                var e = zip.CreateEntry(name, CompressionLevel.Optimal);
                e.LastWriteTime = s_Timestamp;
                e.ExternalAttributes = 0;
                using var s = e.Open();
                s.Write(bytes);
            }
        return memory.ToArray();
    }

    public void WriteZip(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, ToZip());
    }

    /// <summary>
    /// The files of the same layout as loose files (how built-in resources ship). A compact writer stores each
    /// entry but the manifest gzip-compressed, as the entry's name with ".gz" (the folder reader inflates it).
    /// </summary>
    public IReadOnlyDictionary<string, byte[]> FolderFiles
    {
        get
        {
            if (!m_Compact) return Files;
            var all = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var (name, bytes) in Files)
                if (name == ContentManifest.FileName) all[name] = bytes;
                else all[name + FolderStore.CompressedSuffix] = Gzip(bytes);
            return all;
        }
    }

    static byte[] Gzip(byte[] bytes)
    {
        using var memory = new MemoryStream();
        using (var gz = new GZipStream(memory, CompressionLevel.SmallestSize, true)) gz.Write(bytes);
        return memory.ToArray();
    }

    /// <summary>The same layout as loose files (how built-in resources ship).</summary>
    public void WriteFolder(string folder)
    {
        foreach (var (name, bytes) in FolderFiles)
        {
            var file = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }
}
