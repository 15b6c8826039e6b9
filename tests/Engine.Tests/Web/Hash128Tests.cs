/*
 * Pins down how Hash128 converts to and from text, compares, and hashes content. Other code uses
 * the text form as a folder name in the bundle cache, so parsing has to be strict and formatting
 * has to give one fixed spelling.
 */
using Engine;

namespace Engine.Tests.Web;

public class Hash128Tests
{
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", "0123456789abcdef0123456789abcdef")]
    [InlineData("00000000000000000000000000000001", "00000000000000000000000000000001")]
    public void Parses_32_hex_digits_and_formats_them_lowercase(string text, string formatted)
    {
        var h = Hash128.Parse(text);
        Assert.Equal(formatted, h.ToString());
        // Upper-case input comes back in lower case, so the round trip compares values, not
        // spelling.
        Assert.Equal(h, Hash128.Parse(h.ToString()));
        Assert.True(h.IsValid);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcde")]   // 31
    [InlineData("0123456789abcdef0123456789abcdef0")] // 33
    [InlineData("0123456789abcdeg0123456789abcdef")]
    [InlineData(" 123456789abcdef0123456789abcdef")]
    [InlineData("+123456789abcdef0123456789abcdef")]
    public void Anything_else_is_rejected(string text)
    {
        // The last three rows are 32 characters long, so a length check alone would let them
        // through; each character has to be a hex digit.
        Assert.False(Hash128.TryParse(text, out _));
        var ex = Assert.Throws<FormatException>(() => Hash128.Parse(text));
        Assert.Equal($"'{text}' is not a 128-bit hash of 32 hexadecimal digits.", ex.Message);
    }

    [Fact]
    public void All_zero_means_none_and_hashes_order_by_value()
    {
        Assert.False(Hash128.Parse(new string('0', 32)).IsValid);
        Assert.Equal(Hash128.None, default);
        // The first argument carries the upper half: 1 beats 0 there even against a lower half of
        // 5. The lower half decides only on a tie, as in the next line.
        Assert.True(new Hash128(0, 5) < new Hash128(1, 0));
        Assert.True(new Hash128(1, 2) > new Hash128(1, 1));
    }

    [Fact]
    public void Content_hashes_are_stable_and_differ_by_content()
    {
        Assert.Equal(Hash128.Compute("bundle"), Hash128.Compute("bundle"));
        Assert.NotEqual(Hash128.Compute("bundle"), Hash128.Compute("bundle2"));
        Assert.True(Hash128.Compute("").IsValid);
    }
}
