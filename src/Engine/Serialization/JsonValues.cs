/*
 * Holds the number and string rules that the codecs share, so that they agree on what JSON they
 * accept. A value of the wrong kind throws FormatException, which JsonUtility reports as an
 * ArgumentException.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Number reading and writing shared by the codecs: invariant, round-trip, non-finite floats as strings.</summary>
internal static class JsonValues
{
    /// <summary>
    /// JSON has no token for NaN or the infinities and the writer rejects them as numbers, so they
    /// go out as text such as "NaN", which ReadFloat parses back.
    /// </summary>
    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    public static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Any string that parses as a float is accepted, so "1.5" works as well as "NaN"; null counts
    /// as 0.
    /// </summary>
    public static float ReadFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetSingle(),
        JsonValueKind.String => float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        JsonValueKind.Null => 0f,
        _ => throw new FormatException($"expected a number, found {e.ValueKind}"),
    };

    public static double ReadDouble(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.String => double.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        JsonValueKind.Null => 0d,
        _ => throw new FormatException($"expected a number, found {e.ValueKind}"),
    };

    /// <summary>
    /// Tries the exact forms before the lossy one. 18446744073709551615 fits only ulong and comes
    /// back as -1, the same 64 bits, which lets EnumCodec restore a ulong enum. Fractions and
    /// exponents go through double: 2.5 rounds to the even 2, 3.5 to 4, and 1e30 saturates at
    /// long.MaxValue.
    /// </summary>
    public static long ReadInt64(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"expected a number, found {e.ValueKind}");
        if (e.TryGetInt64(out long l)) return l;
        if (e.TryGetUInt64(out ulong u)) return unchecked((long)u);
        double d = Math.Round(e.GetDouble());
        return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
    }

    /// <summary>
    /// Numbers and booleans are not turned into text; they throw.
    /// </summary>
    public static string? ReadString(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw new FormatException($"expected a string, found {e.ValueKind}"),
    };

    /// <summary>A float member of an object, or the fallback when the key is missing.</summary>
    public static float Member(JsonElement obj, string name, float fallback = 0f)
        => obj.TryGetProperty(name, out var v) ? ReadFloat(v) : fallback;
}
