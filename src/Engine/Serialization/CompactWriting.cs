using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// While one is open on a thread, documents written there keep their large byte arrays (mesh data, sound) out of
/// their text: each is stored once, by the hash of its bytes, as a binary entry beside the document in the bundle,
/// and the document names it. Sounds embedded in documents are written as Opus packets. Bundle writers made with
/// <c>compact: true</c> store the entries their documents name. Opened by the content bake.
/// </summary>
public sealed class CompactWriting : IDisposable
{
    /// <summary>Arrays shorter than this stay in the document (an entry costs about a hundred bytes of zip headers).</summary>
    public const int MinBlobBytes = 2048;

    /// <summary>Where binary entries live in a bundle: this folder, then the name.</summary>
    public const string BlobFolder = "blobs/";

    [ThreadStatic] static CompactWriting? t_Current;
    readonly CompactWriting? m_Previous;
    readonly Dictionary<string, byte[]> m_Blobs = new(StringComparer.Ordinal);
    readonly Dictionary<string, byte[]> m_Sounds = new(StringComparer.Ordinal);

    CompactWriting(CompactWriting? previous) => m_Previous = previous;

    public static CompactWriting Begin() => t_Current = new CompactWriting(t_Current);

    internal static CompactWriting? Current => t_Current;

    public void Dispose()
    {
        if (t_Current == this) t_Current = m_Previous;
    }

    /// <summary>Stores the bytes once and gives the name documents use for them.</summary>
    internal string Put(byte[] bytes)
    {
        var name = NameOf(bytes);
        m_Blobs.TryAdd(name, bytes);
        return name;
    }

    internal bool TryGet(string name, out byte[] bytes) => m_Blobs.TryGetValue(name, out bytes!);

    static string NameOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 16));

    /// <summary>A name as <see cref="Put"/> makes them: 32 lower-case hex digits.</summary>
    internal static bool IsBlobName(string name) => AssetIdentity.IsValidId(name);

    /// <summary>Most a stored sound's level may move, in decibels either way.</summary>
    public const double MaxLevelChange = 1.0;

    /// <summary>
    /// Sound samples as Opus packets; the same samples are encoded once however many clips hold them. Each is
    /// decoded again at once and must give its length exactly and its level within <see cref="MaxLevelChange"/>.
    /// </summary>
    internal byte[] EncodeSound(ReadOnlySpan<float> samples, int channels, int rate, string name)
    {
        var key = $"{channels} {rate} {NameOf(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples))}";
        if (m_Sounds.TryGetValue(key, out var packed)) return packed;
        packed = OpusPacked.Encode(samples, channels, rate);
        var (decoded, _, _) = OpusPacked.Decode(packed, name);
        if (decoded.Length != samples.Length)
            throw new InvalidOperationException($"The sound '{name}' decodes to {decoded.Length} samples instead of its {samples.Length}.");
        double before = Rms(samples), after = Rms(decoded);
        if (before > 1e-4 && Math.Abs(20 * Math.Log10(after / before)) > MaxLevelChange)
            throw new InvalidOperationException($"The sound '{name}' decodes {20 * Math.Log10(after / before):F1} dB from its level.");
        m_Sounds[key] = packed;
        return packed;
    }

    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * (double)v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }
}
