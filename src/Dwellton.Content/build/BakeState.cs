/*
 * Keeps the record that lets a later bake skip work, stored as JSON in the state file.
 * ContentBaker reads it before baking, compares its input hash and calls OutputsIntact, then
 * replaces it once new outputs are written.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Dwellton.Content.Build;

/// <summary>What the last bake made: its input hash, the hash of each output file, and each bundle's entries hash.</summary>
internal sealed class BakeState
{
    public string InputHash { get; set; } = "";
    public SortedDictionary<string, string> Outputs { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> BundleEntries { get; set; } = new(StringComparer.Ordinal);

    public static BakeState? Read(string? file)
    {
        // Null means there is nothing to compare with: a missing or unparsable file leads to a
        // full bake, not an error.
        if (file == null || !File.Exists(file)) return null;
        try { return JsonSerializer.Deserialize<BakeState>(File.ReadAllBytes(file)); }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException) { return null; }
    }

    public void Write(string file)
    {
        // GetFullPath comes first because a bare name such as "state.json" has an empty directory
        // part, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, JsonSerializer.SerializeToUtf8Bytes(this, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Every recorded output still exists with the recorded bytes.</summary>
    public bool OutputsIntact(string folder)
    {
        foreach (var (relative, hash) in Outputs)
        {
            var file = Path.Combine(folder, relative);
            if (!File.Exists(file) || HashOf(File.ReadAllBytes(file)) != hash) return false;
        }
        return true;
    }

    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
