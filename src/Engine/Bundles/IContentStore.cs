using System.IO.Compression;

namespace Engine;

/// <summary>Where a content pack's entries live: a zip in memory (bundles) or a folder (built-in resources).</summary>
internal interface IContentStore
{
    /// <summary>The entry's bytes, or null if it is not there.</summary>
    byte[]? Read(string entry);
}

internal sealed class FolderStore(string folder) : IContentStore
{
    public byte[]? Read(string entry)
    {
        if (entry.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(entry)) return null;
        var file = Path.Combine(folder, entry);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }
}

internal sealed class ZipStore : IContentStore
{
    readonly ZipArchive m_Zip;

    /// <summary>Opens the zip; throws <see cref="InvalidDataException"/> when it is truncated or not a zip.</summary>
    public ZipStore(byte[] bytes) => m_Zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read);

    public byte[]? Read(string entry)
    {
        var e = m_Zip.GetEntry(entry);
        if (e == null) return null;
        using var s = e.Open();
        var result = new byte[e.Length];
        s.ReadExactly(result);
        return result;
    }
}
