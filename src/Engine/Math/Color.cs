/*
 * Holds a read-only colour of four floats, with its arithmetic, sRGB and linear conversion, HSV
 * conversion and text forms. The constructor and the operators leave components unclamped, so
 * bright or negative values survive until the clamped HSV form or a conversion to Color32 limits
 * them. Parsing picks hex or name by the first character, and both routes build a Color32 first,
 * so parsed components are multiples of 1/255. ToHex goes through the same conversion in the other
 * direction.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Colour with float components, normally 0..1 (higher for bright colours).</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R;
    public readonly float G;
    public readonly float B;
    public readonly float A;

    /// <summary>
    /// Alpha defaults to opaque. Components are stored as given, with no range check.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Equal to default(Color), which is also what the failed Try methods hand back.
    /// </summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>A warm yellow, not pure (1, 1, 0): content tuned against it.</summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;

    public float this[int index] => index switch
    {
        0 => R,
        1 => G,
        2 => B,
        3 => A,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A colour has components 0 to 3."),
    };

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>
    /// Ignores alpha. RGBToHSV uses this as the value component.
    /// </summary>
    public float MaxColorComponent => MathF.Max(MathF.Max(R, G), B);

    /// <summary>This colour, read as sRGB, in linear space. Alpha is kept.</summary>
    public Color Linear => new(ToLinear(R), ToLinear(G), ToLinear(B), A);

    /// <summary>This colour, read as linear, in sRGB space. Alpha is kept.</summary>
    public Color Gamma => new(ToGamma(R), ToGamma(G), ToGamma(B), A);

    /// <summary>
    /// Piecewise sRGB curve: a straight line near black, a power curve above it, so 0.5 becomes
    /// about 0.214. Negative input takes the linear branch, which keeps MathF.Pow away from a
    /// negative base and its NaN. Input above 1 is not clamped.
    /// </summary>
    static float ToLinear(float c)
    {
        if (c <= 0.04045f) return c / 12.92f;
        return MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>
    /// Inverse of ToLinear: the threshold is 0.04045 / 12.92, the same joint seen from the linear
    /// side. About 0.214 goes back to 0.5.
    /// </summary>
    static float ToGamma(float c)
    {
        if (c <= 0.0031308f) return c * 12.92f;
        return 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates, so components can leave the range of a and b. Alpha is
    /// blended like the others.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// The operators work on alpha too: White + White has alpha 2, and halving a colour also halves
    /// its opacity. Use WithAlpha afterwards to keep a given alpha.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator *(float f, Color a) => a * f;
    /// <summary>
    /// Float division, so a zero f gives infinities or NaN rather than an exception.
    /// </summary>
    public static Color operator /(Color a, float f) => new(a.R / f, a.G / f, a.B / f, a.A / f);

    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Uses float.Equals instead of ==, so a NaN component equals NaN and such a colour can still
    /// be found as a hash key.
    /// </summary>
    public bool Equals(Color other)
        => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---- HSV ----

    /// <summary>Colour from hue, saturation and value, each 0..1 (hue wraps). Alpha is 1.</summary>
    public static Color HSVToRGB(float h, float s, float v) => HSVToRGB(h, s, v, true);

    /// <summary>With <paramref name="hdr"/> false the result is clamped to 0..1.</summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr)
    {
        // Without saturation the hue has no effect, so the result is a grey of brightness v.
        if (s <= 0f) return Clamped(new Color(v, v, v), hdr);
        float h6 = EngineMath.Repeat(h, 1f) * 6f;
        // Repeat can return exactly 1 when rounding swallows a tiny negative hue (-1e-9 + 1 is 1
        // as a float). That would give sector 6, so it is wrapped to the start of the circle.
        if (h6 >= 6f) h6 = 0f;
        int sector = (int)h6;
        // f is the position inside the sixth of the hue circle. p is the lowest component, q falls
        // and t rises across the sector. For h 0.25, s 1, v 1: h6 is 1.5, sector 1, f 0.5, q 0.5,
        // giving (0.5, 1, 0).
        float f = h6 - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        var c = sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
        return Clamped(c, hdr);
    }

    static Color Clamped(Color c, bool hdr)
        => hdr ? c : new Color(EngineMath.Clamp01(c.R), EngineMath.Clamp01(c.G), EngineMath.Clamp01(c.B), c.A);

    /// <summary>Hue and saturation in 0..1; value is the largest component. Grey gives hue 0 and saturation 0.</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = rgb.MaxColorComponent;
        float min = MathF.Min(MathF.Min(rgb.R, rgb.G), rgb.B);
        float delta = max - min;
        v = max;
        // Both divisors are ruled out here: delta is zero for grey, and max is zero or less for
        // black or negative colours. v has already been set to max, so it is valid on this path
        // too.
        if (delta <= 0f || max <= 0f)
        {
            h = 0f;
            s = 0f;
            return;
        }
        s = delta / max;
        float hue;
        // The largest component selects the base offset (0, 2 or 4 sixths), and the other two
        // shift it by up to one sixth. On a tie, red is tested first, then green.
        if (rgb.R >= max) hue = (rgb.G - rgb.B) / delta;
        else if (rgb.G >= max) hue = 2f + (rgb.B - rgb.R) / delta;
        else hue = 4f + (rgb.R - rgb.G) / delta;
        hue /= 6f;
        // Only the red case can go negative. (1, 0, 0.5) gives -0.5, then -0.083 after the
        // division, and wraps to about 0.917.
        if (hue < 0f) hue += 1f;
        h = hue;
    }

    // ---- text ----

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (hex digits, either case) or a colour name such as
    /// "red", "grey" or "orange".
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] == '#') return TryParseHex(text.AsSpan(1), out color);
        return TryParseName(text, out color);
    }

    /// <summary>Parses hex "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var span = hex.AsSpan();
        if (span.Length > 0 && span[0] == '#') span = span[1..];
        // The length check shuts out the short forms that TryParseHex would accept, so "#F00"
        // throws here although TryParseHtml reads it.
        if ((span.Length == 6 || span.Length == 8) && TryParseHex(span, out var c)) return c;
        throw new FormatException($"'{hex}' is not a colour in the form #RRGGBB or #RRGGBBAA.");
    }

    static bool TryParseHex(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        // Alpha starts at 255, so the forms without alpha digits come out opaque.
        byte r, g, b, a = 255;
        switch (s.Length)
        {
            case 3:
            case 4:
                {
                    Span<int> d = stackalloc int[4];
                    for (int i = 0; i < s.Length; i++)
                    {
                        d[i] = HexDigit(s[i]);
                        if (d[i] < 0) return false;
                    }
                    // Multiplying by 17 repeats the digit: A is 10, and 170 is AA. F therefore
                    // reaches the full 255.
                    r = (byte)(d[0] * 17);
                    g = (byte)(d[1] * 17);
                    b = (byte)(d[2] * 17);
                    if (s.Length == 4) a = (byte)(d[3] * 17);
                    break;
                }
            case 6:
            case 8:
                {
                    if (!TryHexByte(s[0..2], out r) || !TryHexByte(s[2..4], out g) || !TryHexByte(s[4..6], out b)) return false;
                    if (s.Length == 8 && !TryHexByte(s[6..8], out a)) return false;
                    break;
                }
            default:
                return false;
        }
        color = new Color32(r, g, b, a);
        return true;
    }

    /// <summary>
    /// Needs a pair of two characters. With an invalid digit, value is meaningless and only the
    /// false result counts.
    /// </summary>
    static bool TryHexByte(ReadOnlySpan<char> pair, out byte value)
    {
        int hi = HexDigit(pair[0]), lo = HexDigit(pair[1]);
        value = (byte)(hi * 16 + lo);
        return hi >= 0 && lo >= 0;
    }

    static int HexDigit(char c)
    {
        if (c >= '0' && c <= '9') return c - '0';
        if (c >= 'a' && c <= 'f') return c - 'a' + 10;
        if (c >= 'A' && c <= 'F') return c - 'A' + 10;
        return -1;
    }

    static bool TryParseName(string name, out Color color)
    {
        // Lower-casing is culture-independent, so "LIME" matches under every system language.
        // These values differ from the static properties in places: "green" is half-bright, "lime"
        // equals Green, and "yellow" is pure. Null marks an unknown name, since 0 is black.
        uint? rgb = name.ToLowerInvariant() switch
        {
            "red" => 0xFF0000,
            "green" => 0x008000,
            "lime" => 0x00FF00,
            "blue" => 0x0000FF,
            "navy" => 0x000080,
            "white" => 0xFFFFFF,
            "black" => 0x000000,
            "gray" or "grey" => 0x808080,
            "silver" => 0xC0C0C0,
            "yellow" => 0xFFFF00,
            "orange" => 0xFFA500,
            "brown" => 0xA52A2A,
            "maroon" => 0x800000,
            "olive" => 0x808000,
            "purple" => 0x800080,
            "teal" => 0x008080,
            "cyan" or "aqua" => 0x00FFFF,
            "magenta" or "fuchsia" => 0xFF00FF,
            _ => null,
        };
        if (rgb is not uint v)
        {
            color = default;
            return false;
        }
        // Each cast keeps the low byte: 0xFFA500 splits into FF, A5 and 00.
        color = new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
        return true;
    }

    /// <summary>"#RRGGBBAA" (or "#RRGGBB"), upper case, from the clamped and rounded colour.</summary>
    public string ToHex(bool includeAlpha = true)
    {
        // The implicit conversion clamps and rounds, so 0.5 becomes 128 and prints as 80.
        Color32 c = this;
        return includeAlpha
            ? string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    public override string ToString() => ToString("F3");

    /// <summary>
    /// The format applies to each component. The invariant culture keeps the decimal point a dot,
    /// so it can't be confused with the separating commas.
    /// </summary>
    public string ToString(string format)
    {
        var ci = CultureInfo.InvariantCulture;
        return $"RGBA({R.ToString(format, ci)}, {G.ToString(format, ci)}, {B.ToString(format, ci)}, {A.ToString(format, ci)})";
    }
}
