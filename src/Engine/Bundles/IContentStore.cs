using System.IO.Compression;

namespace Engine;

/// <summary>Where a content pack's entries live: a zip in memory (bundles) or a folder (built-in resources).</summary>
internal interface IContentStore
{
    /// <summary>The entry's bytes, or null if it is not there.</summary>
    byte[]? Read(string entry);
}

/// <summary>Entries as files; one may be stored gzip-compressed as its name with ".gz".</summary>
internal sealed class FolderStore(string folder) : IContentStore
{
    public const string CompressedSuffix = ".gz";

    public byte[]? Read(string entry)
    {
        if (entry.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(entry)) return null;
        var file = Path.Combine(folder, entry);
        if (File.Exists(file)) return File.ReadAllBytes(file);
        file += CompressedSuffix;
        return File.Exists(file) ? Inflate(file, entry) : null;
    }

    static byte[] Inflate(string file, string entry)
    {
        using var gz = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
        using var memory = new MemoryStream();
        var buffer = new byte[1 << 16];
        int n;
        while ((n = gz.Read(buffer)) > 0)
        {
            if (memory.Length + n > BundleLimits.MaxEntryBytes)
                throw new InvalidDataException($"the entry '{entry}' inflates to more than the {BundleLimits.MaxEntryBytes} bytes an entry may have");
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }
}

internal sealed class ZipStore : IContentStore
{
    readonly ZipArchive m_Zip;
    readonly object m_Lock = new();
    readonly HashSet<string> m_Counted = new(StringComparer.Ordinal); // each entry counts once, however often it is read
    long m_ReadTotal;

    /// <summary>Opens the zip; throws <see cref="InvalidDataException"/> when it is truncated or not a zip.</summary>
    public ZipStore(byte[] bytes) => m_Zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read);

    /// <summary>
    /// The entry's bytes after its declared size passed the caps and its CRC matched; throws
    /// <see cref="InvalidDataException"/> otherwise. The zip stream stops at the declared size, so an entry
    /// that inflates to more (or less) than it declares shows up only as a CRC mismatch.
    /// </summary>
    public byte[]? Read(string entry)
    {
        lock (m_Lock)
        {
            var e = m_Zip.GetEntry(entry);
            if (e == null) return null;
            long size = e.Length;
            if (size > BundleLimits.MaxEntryBytes)
                throw new InvalidDataException($"the entry '{entry}' declares {size} bytes, more than the {BundleLimits.MaxEntryBytes} an entry may have");
            bool counted = m_Counted.Contains(entry);
            if (!counted && m_ReadTotal + size > BundleLimits.MaxBundleBytes)
                throw new InvalidDataException($"reading the entry '{entry}' ({size} bytes) would take the bundle past the {BundleLimits.MaxBundleBytes} bytes a bundle may give");
            var result = new byte[size];
            using (var s = e.Open())
            {
                try { s.ReadExactly(result); }
                catch (EndOfStreamException) { throw new InvalidDataException($"the entry '{entry}' ends before its declared {size} bytes"); }
            }
            if (System.IO.Hashing.Crc32.HashToUInt32(result) != e.Crc32)
                throw new InvalidDataException($"the entry '{entry}' does not match its checksum (damaged, or bigger than it declares)");
            if (m_Counted.Add(entry)) m_ReadTotal += size;
            return result;
        }
    }
}
