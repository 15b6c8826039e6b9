/*
 * Holds a 128-bit hash as two 64-bit halves, the value the bundle cache uses to tell versions of a
 * bundle apart. A hash comes either from text through the parsing methods or from content through
 * Compute, and ToString gives the text that names a version's cache folder. TryParse reads that
 * text back to an equal value, which is how cached versions are listed from folder names. The
 * struct is immutable, and equality and ordering both rest on the two halves.
 */
using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Engine;

/// <summary>A 128-bit hash written as 32 hexadecimal digits; all zero means none.</summary>
public readonly struct Hash128 : IEquatable<Hash128>, IComparable<Hash128>
{
    public Hash128(ulong high, ulong low)
    {
        High = high;
        Low = low;
    }

    public ulong High { get; }
    public ulong Low { get; }

    public static Hash128 None => default;

    public bool IsValid => High != 0 || Low != 0;

    /// <summary>Exactly 32 hexadecimal digits, either case.</summary>
    public static Hash128 Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!TryParse(text, out var hash)) throw new FormatException($"'{text}' is not a 128-bit hash of 32 hexadecimal digits.");
        return hash;
    }

    public static bool TryParse(string? text, out Hash128 hash)
    {
        // Every failure leaves the all-zero value in hash. Thirty-two zeros parse successfully to
        // that same value, so callers must also test IsValid.
        hash = default;
        if (text == null || text.Length != 32) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        var span = text.AsSpan();
        // Digits 0 to 15 fill High and 16 to 31 fill Low; sixteen hex digits are exactly 64 bits,
        // so neither half can overflow.
        if (!ulong.TryParse(span[..16], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)) return false;
        if (!ulong.TryParse(span[16..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low)) return false;
        hash = new Hash128(high, low);
        return true;
    }

    /// <summary>The content hash of some bytes (XXH128).</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        var v = XxHash128.HashToUInt128(data);
        // The shift keeps the upper 64 bits, and the second cast drops them to leave the lower 64.
        return new Hash128((ulong)(v >> 64), (ulong)v);
    }

    public static Hash128 Compute(string text) => Compute(Encoding.UTF8.GetBytes(text));

    /// <summary>32 lowercase hexadecimal digits.</summary>
    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);

    public bool Equals(Hash128 other) => High == other.High && Low == other.Low;
    public override bool Equals(object? obj) => obj is Hash128 h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(High, Low);

    /// <summary>
    /// Low only breaks ties: (1, 0) sorts after (0, 5). This matches the ordinal order of the
    /// fixed-width ToString text.
    /// </summary>
    public int CompareTo(Hash128 other)
    {
        int c = High.CompareTo(other.High);
        return c != 0 ? c : Low.CompareTo(other.Low);
    }

    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);
    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
    public static bool operator <(Hash128 a, Hash128 b) => a.CompareTo(b) < 0;
    public static bool operator >(Hash128 a, Hash128 b) => a.CompareTo(b) > 0;
    public static bool operator <=(Hash128 a, Hash128 b) => a.CompareTo(b) <= 0;
    public static bool operator >=(Hash128 a, Hash128 b) => a.CompareTo(b) >= 0;
}
