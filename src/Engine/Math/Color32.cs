/*
 * Stores a colour in four bytes and converts implicitly to and from the float Color. Going to
 * Color and back returns the same bytes, while the way from Color clamps and rounds. Blending
 * works directly on the bytes through Mix.
 */
using System.Globalization;

namespace Engine;

/// <summary>Colour with one byte per component.</summary>
public readonly struct Color32 : IEquatable<Color32>
{
    public readonly byte R;
    public readonly byte G;
    public readonly byte B;
    public readonly byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public byte this[int index] => index switch
    {
        0 => R,
        1 => G,
        2 => B,
        3 => A,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A colour has components 0 to 3."),
    };

    /// <summary>Component-wise blend, t clamped to 0..1, rounded to the nearest byte.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = EngineMath.Clamp01(t);
        return new Color32(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>
    /// A t outside 0..1 extrapolates, and Mix then stops at the byte limits: from 100 to 200 with t
    /// 2 gives 300, stored as 255.
    /// </summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t)
        => new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

    /// <summary>
    /// b - a is an int, so it may be negative. Clamping has to come before the cast, which would
    /// otherwise not saturate.
    /// </summary>
    static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0f, 255f);

    /// <summary>Clamps to 0..1 and rounds (ties to even), so 0.999 gives 255 rather than 254.</summary>
    static byte ToByte(float c)
    {
        // Written as a negated test so that NaN also gives 0.
        if (!(c > 0f)) return 0;
        if (c >= 1f) return 255;
        return (byte)MathF.Round(c * 255f);
    }

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);

    /// <summary>
    /// Each byte gets its own eight bits, so different colours have different hash codes.
    /// </summary>
    public override int GetHashCode() => R | G << 8 | B << 16 | A << 24;

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({R}, {G}, {B}, {A})");
}
