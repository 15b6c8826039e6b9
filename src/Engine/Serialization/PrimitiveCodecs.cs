/*
 * Codecs for single values: booleans, integers, floating-point numbers, characters, strings, enums
 * and byte arrays. Each pairs a Write with a Read that accepts more forms than Write produces, so
 * hand-written JSON loads too. Number parsing is left to JsonValues, and unsupported kinds throw
 * FormatException. All but the byte array codec derive from PlainCodec.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Base for codecs of value types and strings, which can be copied by plain assignment. A codec for
/// a mutable class or an array belongs directly under Codec with its own Clone, as BytesCodec does.
/// </summary>
internal abstract class PlainCodec<T> : Codec<T>
{
    public override bool IsPlain => true;
}

internal sealed class BoolCodec : PlainCodec<bool>
{
    public override void Write(Utf8JsonWriter w, bool value, SerialWriter c) => w.WriteBooleanValue(value);

    /// <summary>
    /// Numbers follow the usual rule, so 0 is false and 0.5 is true; null is false, and text such
    /// as "true" throws.
    /// </summary>
    public override bool Read(JsonElement e, SerialReader c) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False or JsonValueKind.Null => false,
        JsonValueKind.Number => e.GetDouble() != 0,
        _ => throw new FormatException($"expected true or false, found {e.ValueKind}"),
    };
}

/// <summary>Every integer type, stored as a JSON number; out-of-range values saturate.</summary>
internal sealed class IntegerCodec<T> : PlainCodec<T> where T : struct, IBinaryInteger<T>
{
    /// <summary>
    /// Picks the 64-bit type used in between. A large ulong passed through long would be written as
    /// a negative number.
    /// </summary>
    static readonly bool s_Unsigned = typeof(T) == typeof(ulong) || typeof(T) == typeof(uint) || typeof(T) == typeof(ushort) || typeof(T) == typeof(byte);

    public override void Write(Utf8JsonWriter w, T value, SerialWriter c)
    {
        if (s_Unsigned) w.WriteNumberValue(ulong.CreateTruncating(value));
        else w.WriteNumberValue(long.CreateTruncating(value));
    }

    public override T Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.Null) return default;
        // Needed for ulong values above long.MaxValue, which ReadInt64 would return as negative
        // and the saturation would then turn into 0. Negative numbers and fractions fail this test
        // and take the line below: for a byte, 300 gives 255 here, while -5 gives 0 and 2.6 gives
        // 3 there.
        if (s_Unsigned && e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out ulong u)) return T.CreateSaturating(u);
        return T.CreateSaturating(JsonValues.ReadInt64(e));
    }
}

internal sealed class FloatCodec : PlainCodec<float>
{
    public override void Write(Utf8JsonWriter w, float value, SerialWriter c) => JsonValues.WriteFloat(w, value);
    public override float Read(JsonElement e, SerialReader c) => JsonValues.ReadFloat(e);
}

internal sealed class DoubleCodec : PlainCodec<double>
{
    public override void Write(Utf8JsonWriter w, double value, SerialWriter c) => JsonValues.WriteDouble(w, value);
    public override double Read(JsonElement e, SerialReader c) => JsonValues.ReadDouble(e);
}

/// <summary>A char is stored as its code (like the other integers).</summary>
internal sealed class CharCodec : PlainCodec<char>
{
    public override void Write(Utf8JsonWriter w, char value, SerialWriter c) => w.WriteNumberValue(value);

    /// <summary>
    /// 'A' is written as 65, and both 65 and "A" read back as 'A'. Only the first character of a
    /// string counts, and an empty one gives the zero character. Numbers are clamped, so 70000
    /// becomes 65535.
    /// </summary>
    public override char Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            return string.IsNullOrEmpty(s) ? '\0' : s[0];
        }
        return (char)Math.Clamp(JsonValues.ReadInt64(e), char.MinValue, char.MaxValue);
    }
}

internal sealed class StringCodec : PlainCodec<string>
{
    public override void Write(Utf8JsonWriter w, string? value, SerialWriter c)
    {
        // Null is kept apart from the empty string, and ReadString restores the difference.
        if (value == null) w.WriteNullValue();
        else w.WriteStringValue(value);
    }

    public override string? Read(JsonElement e, SerialReader c) => JsonValues.ReadString(e);
}

/// <summary>Enums as their number; names are accepted when reading hand-written JSON.</summary>
internal sealed class EnumCodec<T> : PlainCodec<T> where T : struct, Enum
{
    /// <summary>
    /// Follows the underlying type, so a byte enum value of 200 is written as 200 and not as -56.
    /// </summary>
    static readonly bool s_Unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    public override void Write(Utf8JsonWriter w, T value, SerialWriter c)
    {
        if (s_Unsigned) w.WriteNumberValue(ToUInt64(value));
        else w.WriteNumberValue(ToInt64(value));
    }

    public override T Read(JsonElement e, SerialReader c)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            // Names must match in case. TryParse also takes digits as text and comma-separated
            // names, so "A, B" combines two flags.
            if (Enum.TryParse<T>(s, false, out var named)) return named;
            throw new FormatException($"'{s}' is not a {typeof(T).Name}");
        }
        if (e.ValueKind == JsonValueKind.Null) return default;
        // The number is not checked against the defined members, so flag combinations and unknown
        // values survive a round trip.
        return FromInt64(JsonValues.ReadInt64(e));
    }

    /// <summary>
    /// Reinterprets the enum's bits as the signed integer of the same size, without boxing, and
    /// then widens it with its sign.
    /// </summary>
    static long ToInt64(T v) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, sbyte>(ref v),
        2 => Unsafe.As<T, short>(ref v),
        4 => Unsafe.As<T, int>(ref v),
        _ => Unsafe.As<T, long>(ref v),
    };

    /// <summary>
    /// The unsigned counterpart, which widens with zeros; Write picks between the two by
    /// s_Unsigned.
    /// </summary>
    static ulong ToUInt64(T v) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref v),
        2 => Unsafe.As<T, ushort>(ref v),
        4 => Unsafe.As<T, uint>(ref v),
        _ => Unsafe.As<T, ulong>(ref v),
    };

    /// <summary>
    /// Keeps only the low bits that fit the enum, whatever its sign, which undoes both widenings
    /// above. An oversized number wraps rather than saturating as in IntegerCodec: 300 in a
    /// one-byte enum becomes 44.
    /// </summary>
    static T FromInt64(long l)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte b = unchecked((byte)l); return Unsafe.As<byte, T>(ref b); }
            case 2: { ushort s = unchecked((ushort)l); return Unsafe.As<ushort, T>(ref s); }
            case 4: { uint i = unchecked((uint)l); return Unsafe.As<uint, T>(ref i); }
            default: return Unsafe.As<long, T>(ref l);
        }
    }
}

/// <summary>
/// Byte arrays as base64 text (sound and image data stay compact), or, for a large one written while compact
/// writing is open, as the name of a binary entry beside the document: <c>{"blob": NAME}</c>.
/// </summary>
internal sealed class BytesCodec : Codec<byte[]>
{
    public override void Write(Utf8JsonWriter w, byte[]? value, SerialWriter c)
    {
        if (value == null) w.WriteNullValue();
        else if (value.Length >= CompactWriting.MinBlobBytes && c.PutBlob(value) is { } name)
        {
            w.WriteStartObject();
            w.WriteString("blob", name);
            w.WriteEndObject();
        }
        else w.WriteBase64StringValue(value);
    }

    /// <summary>
    /// Accepts both forms that Write produces, plus an array of numbers clamped to a byte each: [0,
    /// 300, -1] reads as 0, 255, 0.
    /// </summary>
    public override byte[]? Read(JsonElement e, SerialReader c) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetBytesFromBase64(),
        JsonValueKind.Object when e.TryGetProperty("blob", out var b) && b.ValueKind == JsonValueKind.String => ReadBlob(b.GetString()!, c),
        JsonValueKind.Array => e.EnumerateArray().Select(x => (byte)Math.Clamp(JsonValues.ReadInt64(x), 0, 255)).ToArray(),
        _ => throw new FormatException($"expected base64 text, found {e.ValueKind}"),
    };

    /// <summary>
    /// A named entry that cannot be found is an error, so that lost data is not mistaken for a
    /// stored null.
    /// </summary>
    static byte[] ReadBlob(string name, SerialReader c)
        => c.ReadBlob(name) ?? throw new FormatException($"the binary entry '{name}' it names is missing");

    /// <summary>
    /// Arrays are shared by reference, so the copy gets its own bytes; null stays null.
    /// </summary>
    public override byte[]? Clone(byte[]? value, CloneContext c) => value?.AsSpan().ToArray();
}
