using System.IO.Hashing;

namespace Engine;

/// <summary>
/// Downloaded bundles kept by version: <c>&lt;Root&gt;/&lt;name&gt;/&lt;hash&gt;/data</c>. A version counts as cached once its
/// file is complete and checked; half-finished downloads are never listed.
/// </summary>
public static class BundleCache
{
    public const string DataFileName = "data";

    static string? s_Root;

    /// <summary>The cache folder; by default "bundles" in the program's temporary-cache folder.</summary>
    public static string Root
    {
        get => s_Root ??= Path.Combine(Application.TemporaryCachePath, "bundles");
        set => s_Root = value;
    }

    public static bool IsVersionCached(string name, Hash128 hash)
        => hash.IsValid && File.Exists(DataFile(name, hash));

    /// <summary>The cached file of a version, or null.</summary>
    public static string? GetCachedFile(string name, Hash128 hash)
    {
        if (!hash.IsValid) return null;
        var file = DataFile(name, hash);
        return File.Exists(file) ? file : null;
    }

    /// <summary>The cached versions of a name, newest first.</summary>
    public static IReadOnlyList<Hash128> GetCachedVersions(string name)
    {
        var folder = NameFolder(name);
        var found = new List<(Hash128 Hash, DateTime Time)>();
        if (!Directory.Exists(folder)) return Array.Empty<Hash128>();
        try
        {
            foreach (var dir in Directory.GetDirectories(folder))
            {
                if (!Hash128.TryParse(Path.GetFileName(dir), out var hash) || !hash.IsValid) continue;
                var file = Path.Combine(dir, DataFileName);
                if (File.Exists(file)) found.Add((hash, File.GetLastWriteTimeUtc(file)));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached versions of bundle '{name}' could not be listed: {ex.Message}");
        }
        found.Sort(static (a, b) => b.Time != a.Time ? b.Time.CompareTo(a.Time) : a.Hash.CompareTo(b.Hash));
        return found.ConvertAll(static f => f.Hash);
    }

    /// <summary>Deletes every version of a name but one; false when something could not be deleted.</summary>
    public static bool ClearOtherCachedVersions(string name, Hash128 keep)
    {
        var folder = NameFolder(name);
        if (!Directory.Exists(folder)) return true;
        bool ok = true;
        string[] dirs;
        try { dirs = Directory.GetDirectories(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Failed(name, ex); }
        foreach (var dir in dirs)
        {
            if (Hash128.TryParse(Path.GetFileName(dir), out var hash) && hash == keep && keep.IsValid) continue;
            ok &= TryDeleteFolder(dir, name);
        }
        return ok;
    }

    /// <summary>Deletes every version of a name.</summary>
    public static bool ClearAllCachedVersions(string name)
    {
        var folder = NameFolder(name);
        return !Directory.Exists(folder) || TryDeleteFolder(folder, name);
    }

    /// <summary>Deletes every cached bundle.</summary>
    public static bool ClearCache() => !Directory.Exists(Root) || TryDeleteFolder(Root, "*");

    public static uint ComputeCrc32(ReadOnlySpan<byte> data) => Crc32.HashToUInt32(data);

    public static uint ComputeCrc32(string filePath)
    {
        var crc = new Crc32();
        using (var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024))
            crc.Append(stream);
        return crc.GetCurrentHashAsUInt32();
    }

    internal static string NameFolder(string name)
    {
        CheckName(name);
        return Path.Combine(Root, name);
    }

    internal static string VersionFolder(string name, Hash128 hash) => Path.Combine(NameFolder(name), hash.ToString());

    internal static string DataFile(string name, Hash128 hash) => Path.Combine(VersionFolder(name, hash), DataFileName);

    /// <summary>A bundle name is one plain file name, so a name from a map cannot reach outside the cache.</summary>
    internal static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || name == "." || name == ".." || name.IndexOfAny(['/', '\\']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{name}' is not a plain bundle name.", nameof(name));
    }

    static bool TryDeleteFolder(string dir, string name)
    {
        try
        {
            Directory.Delete(dir, true);
            return true;
        }
        catch (DirectoryNotFoundException) { return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Failed(name, ex); }
    }

    static bool Failed(string name, Exception ex)
    {
        Log.Warning($"The bundle cache could not delete '{name}': {ex.Message}");
        return false;
    }

    internal static void Reset() => s_Root = null;
}
