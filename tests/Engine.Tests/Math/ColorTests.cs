/*
 * Checks Color and Color32: conversion to and from HSV, text, bytes and linear light, plus
 * arithmetic and equality. Color holds floats that may lie outside 0 to 1, while Color32 holds
 * bytes, so many tests turn on where a value is clamped or rounded. Results of float arithmetic
 * are mostly compared with MathAssert.Near, and parsed colours as Color32, where small float
 * errors vanish.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// Red, green and blue each take a turn as the largest channel, because the hue formula differs
    /// for each. Two colours have red largest with more blue than green, which puts the hue just
    /// below 1. Grey and black have no spread between channels, and black has no value to divide by
    /// either.
    /// </summary>
    public static TheoryData<Color> HsvColors => new()
    {
        new Color(1f, 0f, 0f),
        new Color(0.2f, 0.6f, 0.4f),
        new Color(0.9f, 0.1f, 0.8f),
        new Color(0.3f, 0.3f, 0.9f),
        new Color(1f, 1f, 0f),
        new Color(0.5f, 0.5f, 0.5f),
        new Color(0f, 0f, 0f),
        new Color(0.95f, 0.2f, 0.25f),
    };

    [Theory]
    [MemberData(nameof(HsvColors))]
    public void HSV_round_trips(Color c)
    {
        Color.RGBToHSV(c, out float h, out float s, out float v);
        Assert.InRange(h, 0f, 1f);
        Assert.InRange(s, 0f, 1f);
        // Compares the colours and not the hue, which means nothing for grey and black.
        MathAssert.Near(c, Color.HSVToRGB(h, s, v));
    }

    /// <summary>
    /// Hue runs from 0 to 1, so 1/6 is yellow, and a value of 0.5 halves it to (0.5, 0.5, 0). With
    /// saturation 0 the hue has no effect.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]          // hue wraps
    [InlineData(1f / 6f, 1f, 0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(0.7f, 0f, 0.25f, 0.25f, 0.25f, 0.25f)]
    public void HSVToRGB_known_values(float h, float s, float v, float r, float g, float b)
        => MathAssert.Near(new Color(r, g, b), Color.HSVToRGB(h, s, v));

    [Fact]
    public void HSVToRGB_clamps_only_when_not_hdr()
    {
        // HDR is the default, so a value of 2 passes through unless the last argument turns it
        // off.
        Assert.Equal(2f, Color.HSVToRGB(0f, 1f, 2f).R);
        Assert.Equal(1f, Color.HSVToRGB(0f, 1f, 2f, false).R);
    }

    /// <summary>
    /// Short forms double each digit: the 8 in #0F08 becomes 88 in hex, which is 136. Names ignore
    /// case.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#00FF0080", 0, 255, 0, 128)]
    [InlineData("#f00", 255, 0, 0, 255)]
    [InlineData("#0F08", 0, 255, 0, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    [InlineData("ORANGE", 255, 165, 0, 255)]
    public void TryParseHtml_accepts_hex_forms_and_names(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]       // hex needs the '#'
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData("# FF0000")]
    [InlineData("notacolour")]
    public void TryParseHtml_rejects_bad_input(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var c));
        // A failed parse must also reset the out value to the default colour, not leave a
        // half-read one.
        Assert.Equal(default, c);
    }

    /// <summary>
    /// FromHex accepts text without '#', which TryParseHtml refuses, and in turn throws on the
    /// short form #F00.
    /// </summary>
    [Theory]
    [InlineData("#336699", 0x33, 0x66, 0x99, 255)]
    [InlineData("336699CC", 0x33, 0x66, 0x99, 0xCC)]
    public void FromHex_parses_and_ToHex_writes_back(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
        // Exact equality holds because the channels came from bytes and ToHex writes those same
        // bytes, alpha included.
        Assert.Equal(c, Color.FromHex(c.ToHex()));
        Assert.StartsWith("#", c.ToHex());
    }

    [Theory]
    [InlineData("#F00")]
    [InlineData("#12")]
    [InlineData("zzzzzz")]
    public void FromHex_throws_on_bad_input(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void ToHex_clamps_and_can_leave_out_alpha()
    {
        Assert.Equal("#FF0000FF", new Color(2f, -1f, 0f).ToHex());
        Assert.Equal("#80FF00", new Color(0.5f, 1f, 0f, 0.2f).ToHex(includeAlpha: false));
    }

    [Fact]
    public void ToString_uses_invariant_culture_and_three_decimals()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German writes a comma as the decimal separator, so any formatting that follows the
            // current culture would fail here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.Red.ToString());
            Assert.Equal("RGBA(0.5, 0.2, 0.1, 1.0)", new Color(0.5f, 0.2f, 0.1f).ToString("F1"));
            Assert.Equal("RGBA(255, 0, 10, 255)", new Color32(255, 0, 10, 255).ToString());
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into tests that run on it
            // later.
            CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>
    /// The scaled value is rounded to the nearest byte: 0.999 * 255 = 254.7 gives 255 and 0.002 *
    /// 255 = 0.51 gives 1. NaN needs a defined result too, and it is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.999f, 255)]   // truncation would give 254
    [InlineData(0.002f, 1)]     // truncation would give 0
    [InlineData(0.5f, 128)]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void Color_to_Color32_rounds_and_clamps(float f, int expected)
    {
        Color32 c = new Color(f, f, f, f);
        Assert.Equal((byte)expected, c.R);
        Assert.Equal((byte)expected, c.A);
    }

    [Fact]
    public void Color32_round_trips_every_byte_and_lerps()
    {
        for (int i = 0; i <= 255; i++)
        {
            // Green runs opposite to red and blue, so a channel taken from the wrong place would
            // show.
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)i, 255);
            Color c = c32;
            Assert.Equal(c32, (Color32)c);
        }
        // Halfway gives 127.5, 50 and 5, with 127.5 rounded up to 128. The factor of 3 further
        // down is clamped to 1 and returns the end colour.
        var mid = Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(255, 100, 10, 255), 0.5f);
        Assert.Equal(new Color32(128, 50, 5, 128), mid);
        Assert.Equal(new Color32(255, 100, 10, 255), Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(255, 100, 10, 255), 3f));
    }

    [Fact]
    public void Linear_and_Gamma_invert_each_other_and_keep_alpha()
    {
        Assert.Equal(0.21404114f, new Color(0.5f, 0.5f, 0.5f).Linear.R, 1e-5f);
        Assert.Equal(0.5f, new Color(0.21404114f, 0f, 0f).Gamma.R, 1e-5f);
        // sRGB is a straight line near black, where the value is simply divided by 12.92; the
        // power curve takes over at about 0.04. The values in the loop lie on both sides of that
        // point.
        Assert.Equal(0.01f / 12.92f, new Color(0.01f, 0f, 0f).Linear.R, 1e-7f);
        foreach (var v in new[] { 0f, 0.001f, 0.04f, 0.2f, 0.7f, 1f })
        {
            var c = new Color(v, v, v, 0.3f);
            MathAssert.Near(c, c.Linear.Gamma, 1e-5f);
            Assert.Equal(0.3f, c.Linear.A);
        }
    }

    [Fact]
    public void Operators_equality_indexer_and_conversions()
    {
        var a = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var b = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        MathAssert.Near(new Color(0.6f, 0.7f, 0.8f, 0.9f), a + b);
        MathAssert.Near(new Color(0.05f, 0.1f, 0.15f, 0.2f), a * b);
        MathAssert.Near(new Color(0.2f, 0.4f, 0.6f, 0.8f), 2f * a);
        MathAssert.Near(new Color(0.05f, 0.1f, 0.15f, 0.2f), a / 2f);
        MathAssert.Near(new Color(0.3f, 0.35f, 0.4f, 0.45f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color.Lerp(a, b, 5f));
        // Goes on past b: 0.1 + 2 * (0.5 - 0.1) = 0.9. The clamped Lerp above stops at b even with
        // a factor of 5.
        MathAssert.Near(new Color(0.9f, 0.8f, 0.7f, 0.6f), Color.LerpUnclamped(a, b, 2f));

        Assert.True(a == new Color(0.1f, 0.2f, 0.3f, 0.4f));
        // Equality is exact, with no tolerance, so that equal colours can share a hash code as
        // checked next.
        Assert.False(a == new Color(0.1f, 0.2f, 0.3f, 0.40001f));
        Assert.Equal(a.GetHashCode(), new Color(0.1f, 0.2f, 0.3f, 0.4f).GetHashCode());
        // Indices 0 to 3 stand for red, green, blue and alpha; 4 must throw.
        Assert.Equal(0.3f, a[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => a[4]);

        Vector4 v = a;
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), v);
        Assert.Equal(a, (Color)v);
        Assert.Equal(0.6f, new Color(0.2f, 0.6f, 0.4f).MaxColorComponent);
        // 0.299 is the usual luma weight of red, which is all that pure red contributes.
        Assert.Equal(0.299f, Color.Red.Grayscale, 1e-6f);
    }
}
