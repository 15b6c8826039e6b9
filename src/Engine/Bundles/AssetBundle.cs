namespace Engine;

/// <summary>
/// A zip file with "manifest.json" and one entry per asset. Load it from a file, load its assets by path
/// (synchronously or asynchronously), list its scenes (which can then be loaded by path), and unload it
/// with or without the assets already loaded from it.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    internal static readonly List<AssetBundle> s_Loaded = new();

    internal readonly ContentPack m_Pack;

    AssetBundle(ContentPack pack, string source)
    {
        m_Pack = pack;
        Source = source;
        Name = pack.Manifest.Name;
    }

    /// <summary>Bundles that are loaded now, in load order.</summary>
    public static IReadOnlyList<AssetBundle> AllLoaded => s_Loaded.ToArray();

    /// <summary>The name in the bundle's manifest.</summary>
    public string BundleName => m_Pack.Manifest.Name;

    /// <summary>The file (or label) it was loaded from.</summary>
    public string Source { get; }

    public string[] AllScenePaths => m_Pack.ScenePaths.ToArray();

    public string[] AllAssetPaths => m_Pack.AssetPaths.Order(StringComparer.Ordinal).ToArray();

    public bool Contains(string assetPath) => !m_IsDestroyed && m_Pack.Contains(assetPath);

    /// <summary>Reads the file on a worker thread (progress follows the bytes read), then opens it on the main thread.</summary>
    public static BundleLoadOperation LoadFromFileAsync(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var op = new BundleLoadOperation();
        var read = Task.Run(() => ReadWithProgress(file, op));
        ContentLoader.Add(() =>
        {
            if (!read.IsCompleted) return false;
            if (read.IsFaulted)
            {
                var ex = read.Exception!.GetBaseException();
                var error = ex is FileNotFoundException or DirectoryNotFoundException
                    ? $"Asset bundle '{file}' could not be loaded: the file does not exist."
                    : $"Asset bundle '{file}' could not be loaded: {ex.Message}";
                Log.Error(error);
                op.Finish(null, error);
                return true;
            }
            var bundle = Open(read.Result, file, out var openError);
            op.Finish(bundle, openError);
            return true;
        }, error => op.Finish(null, $"Asset bundle '{file}' could not be loaded: {error}"));
        return op;
    }

    static byte[] ReadWithProgress(string file, BundleLoadOperation op)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        long length = stream.Length;
        CheckFileSize(length);
        var bytes = new byte[length];
        int offset = 0;
        while (offset < length)
        {
            int n = stream.Read(bytes, offset, (int)Math.Min(1 << 16, length - offset));
            if (n <= 0) throw new EndOfStreamException("the file ended early");
            offset += n;
            op.Report(0.9f * offset / length);
        }
        return bytes;
    }

    /// <summary>A bundle file is read whole, so one past what a bundle may give is refused before it is read.</summary>
    static void CheckFileSize(long length)
    {
        if (length > BundleLimits.MaxBundleBytes)
            throw new InvalidDataException($"the file has {length} bytes, more than the {BundleLimits.MaxBundleBytes} a bundle may have");
    }

    public static AssetBundle? LoadFromFile(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        byte[] bytes;
        try
        {
            CheckFileSize(new FileInfo(file).Length);
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error(ex is FileNotFoundException or DirectoryNotFoundException
                ? $"Asset bundle '{file}' could not be loaded: the file does not exist."
                : $"Asset bundle '{file}' could not be loaded: {ex.Message}");
            return null;
        }
        return Open(bytes, file, out _);
    }

    /// <summary>A bundle whose bytes are already in memory (downloads); <paramref name="label"/> names it in messages.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string label)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Open(bytes, label, out _);
    }

    static AssetBundle? Open(byte[] bytes, string source, out string? error)
    {
        ContentManifest manifest;
        ZipStore store;
        try
        {
            store = new ZipStore(bytes);
            var m = store.Read(ContentManifest.FileName) ?? throw new FormatException($"it has no {ContentManifest.FileName}");
            manifest = ContentManifest.Parse(m);
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException or ArgumentException or NotSupportedException)
        {
            error = ex is InvalidDataException or EndOfStreamException
                ? $"Asset bundle '{source}' could not be loaded: it is not a valid zip file ({ex.Message})."
                : $"Asset bundle '{source}' could not be loaded: {ex.Message}.";
            Log.Error(error);
            return null;
        }
        foreach (var other in s_Loaded)
            if (other.BundleName == manifest.Name || other.Source == source)
            {
                error = $"The asset bundle '{source}' can't be loaded because the bundle '{other.BundleName}' with the same name is already loaded.";
                Log.Error(error);
                return null;
            }
        var bundle = new AssetBundle(new ContentPack($"Bundle '{manifest.Name}'", manifest, store), source);
        s_Loaded.Add(bundle);
        error = null;
        return bundle;
    }

    public T? LoadAsset<T>(string assetPath) where T : EngineObject => LoadAsset(assetPath, typeof(T)) as T;

    public EngineObject? LoadAsset(string assetPath, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(type);
        if (m_IsDestroyed)
        {
            Log.Error($"The asset bundle '{BundleName}' was unloaded; '{assetPath}' cannot be loaded from it.");
            return null;
        }
        return m_Pack.Load(assetPath, type);
    }

    /// <summary>Done at once when the asset is cached, otherwise at the start of the next frame.</summary>
    public AssetLoadOperation LoadAssetAsync<T>(string assetPath) where T : EngineObject => LoadAssetAsync(assetPath, typeof(T));

    public AssetLoadOperation LoadAssetAsync(string assetPath, Type type)
    {
        var op = new AssetLoadOperation();
        if (m_IsDestroyed || m_Pack.IsCached(assetPath))
        {
            op.Finish(LoadAsset(assetPath, type));
            return op;
        }
        ContentLoader.Add(() =>
        {
            op.Finish(LoadAsset(assetPath, type));
            return true;
        }, error => op.Finish(null, error));
        return op;
    }

    /// <summary>
    /// Unloads the bundle. With <paramref name="unloadLoadedAssets"/> the assets loaded from it are
    /// destroyed too; without, they stay usable but are no longer tied to the bundle.
    /// </summary>
    public void Unload(bool unloadLoadedAssets)
    {
        if (m_IsDestroyed) return;
        s_Loaded.Remove(this);
        m_Pack.Clear(unloadLoadedAssets);
        base.DestroyNow();
    }

    internal override void DestroyNow() => Unload(false);

    /// <summary>Forgets every bundle without destroying anything (a new host starts with none loaded).</summary>
    internal static void ForgetAll() => s_Loaded.Clear();
}
