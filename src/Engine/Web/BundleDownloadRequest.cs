using System.Globalization;
using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// Downloads an asset bundle into the versioned <see cref="BundleCache"/>, or takes the cached version, and checks
/// its CRC32 (and SHA-256 when one is given) before it can be used. A file that fails the check is deleted and
/// the request ends in a data-processing error; its result is then the verified file, <see cref="BundleFile"/>.
/// </summary>
public sealed class BundleDownloadRequest : WebRequest
{
    string? m_VerifiedFile;

    /// <param name="crc">The bundle file's CRC32; 0 skips the check.</param>
    /// <param name="name">The name the cache keeps it under; by default the last part of the URL's path.</param>
    public BundleDownloadRequest(string url, Hash128 hash, uint crc, string? name = null) : base(url, "GET")
    {
        if (!hash.IsValid) throw new ArgumentException("A bundle download needs a hash to cache it by.", nameof(hash));
        Name = name ?? NameFromUrl(url);
        BundleCache.CheckName(Name);
        Hash = hash;
        Crc = crc;
    }

    public string Name { get; }
    public Hash128 Hash { get; }
    public uint Crc { get; }

    /// <summary>Hex SHA-256 of the file to check as well, when the map gives one.</summary>
    public string? Sha256 { get; set; }

    /// <summary>The bundle's size in bytes when the map gives it: a reply longer than that is cut off and fails.</summary>
    public long? ExpectedSize
    {
        get => m_ExpectedSize;
        set
        {
            m_ExpectedSize = value;
            MaxDownloadBytes = value is > 0 ? value.Value : DefaultMaxDownloadBytes;
        }
    }

    long? m_ExpectedSize;

    /// <summary>True when the version was already in the cache and no download was made.</summary>
    public bool WasCached { get; private set; }

    /// <summary>The cached, checked bundle file once the request succeeded; else null.</summary>
    public string? BundleFile => m_VerifiedFile;

    /// <summary>
    /// The downloaded bundle opened from <see cref="BundleFile"/>; null when the request has not succeeded.
    /// </summary>
    public AssetBundle? GetBundle() => m_VerifiedFile == null ? null : AssetBundle.LoadFromFile(m_VerifiedFile);

    static string NameFromUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) throw new ArgumentException($"'{url}' is not an absolute URL.", nameof(url));
        var last = Uri.UnescapeDataString(uri.AbsolutePath.TrimEnd('/'));
        return last[(last.LastIndexOf('/') + 1)..];
    }

    private protected override async Task<Outcome> RunAsync(CancellationToken token)
    {
        var file = BundleCache.DataFile(Name, Hash);
        if (File.Exists(file))
        {
            var problem = Verify(file);
            if (problem == null)
            {
                WasCached = true;
                return new Outcome(WebRequestResult.Success, 0, null, null, null);
            }
            // a damaged cached copy is thrown away and fetched again
            Log.Warning($"Cached bundle '{Name}' ({Hash}) is damaged and is downloaded again: {problem}");
            TryDelete(file);
        }
        var part = file + ".part";
        var outcome = await ExchangeAsync(token, file, false).ConfigureAwait(false);
        if (outcome.Result != WebRequestResult.Success)
        {
            TryDeleteEmptyFolder(Path.GetDirectoryName(file)!);
            return outcome;
        }
        var mismatch = Verify(part);
        if (mismatch != null)
        {
            TryDelete(part);
            TryDeleteEmptyFolder(Path.GetDirectoryName(file)!);
            return new Outcome(WebRequestResult.DataProcessingError, outcome.StatusCode,
                $"Bundle '{Name}' failed its check and was deleted: {mismatch}", null, outcome.Headers);
        }
        try { File.Move(part, file, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(part);
            return new Outcome(WebRequestResult.DataProcessingError, outcome.StatusCode, $"Unable to write data: {ex.Message}", null, outcome.Headers);
        }
        return outcome;
    }

    /// <summary>Null when the file passes its checks, else what is wrong.</summary>
    string? Verify(string path)
    {
        try
        {
            if (Crc != 0)
            {
                uint actual = BundleCache.ComputeCrc32(path);
                if (actual != Crc)
                    return string.Create(CultureInfo.InvariantCulture, $"CRC mismatch (expected {Crc:x8}, got {actual:x8})");
            }
            if (!string.IsNullOrEmpty(Sha256))
            {
                byte[] digest;
                using (var stream = File.OpenRead(path)) digest = SHA256.HashData(stream);
                var actual = Convert.ToHexStringLower(digest);
                if (!actual.Equals(Sha256.Trim(), StringComparison.OrdinalIgnoreCase))
                    return $"SHA-256 mismatch (expected {Sha256.Trim().ToLowerInvariant()}, got {actual})";
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the file could not be read: {ex.Message}";
        }
    }

    static void TryDeleteEmptyFolder(string dir)
    {
        try { if (Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private protected override void OnDone(Outcome outcome)
    {
        if (outcome.Result == WebRequestResult.Success) m_VerifiedFile = BundleCache.DataFile(Name, Hash);
    }
}
