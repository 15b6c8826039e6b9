/*
 * Checks that MD5Hash.Hash gives the MD5 digest of a text as 32 lower-case hex digits; the "é" row
 * would differ if the bytes were not UTF-8.
 */
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class MD5HashTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    [InlineData("Assets/Dwellton/Scenes/Building.scene", "aa17a445652f3f24b5e4659efbf2a7bb")]
    public void Digests_the_utf8_bytes_as_lower_case_hex(string input, string expected)
        => Assert.Equal(expected, MD5Hash.Hash(input));
}
