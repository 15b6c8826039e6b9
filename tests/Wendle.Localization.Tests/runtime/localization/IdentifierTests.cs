/*
 * Pins the identifier format that Data, Language and Locale share: which strings are accepted, how
 * they split into language, script and country, and how separate codes are joined again. The later
 * tests build on this, first deriving a parent by dropping the last code, then letting a Locale
 * expand its preferred languages with those parents and finish with English. Inputs go straight to
 * constructors and static methods, so no content or device setup is needed.
 */
using WendleLocalization;

namespace Wendle.Localization.Tests.Runtime.Localization;

public class IdentifierTests
{
    /// <summary>
    /// A hyphen, a space, a dot or nothing at all may separate the codes. In enUS the change of
    /// case alone marks where the country starts. A language may have two or three letters, as haw
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en", null, "US")]
    [InlineData("zh-Hans-CN", "zh", "Hans", "CN")]
    [InlineData("zh-Hant", "zh", "Hant", null)]
    [InlineData("pt-BR", "pt", null, "BR")]
    [InlineData("en US", "en", null, "US")]
    [InlineData("enUS", "en", null, "US")]
    [InlineData("en", "en", null, null)]
    [InlineData("haw-US", "haw", null, "US")]
    [InlineData("sr.Latn.RS", "sr", "Latn", "RS")]
    public void Valid_identifiers_split_into_their_codes(string identifier, string language, string? script, string? country)
    {
        var data = new Data(identifier);
        // The identifier keeps the separators it was given; only parents and joined codes are
        // written with hyphens.
        Assert.Equal(identifier, data.Identifier);
        Assert.Equal(language, data.LanguageCode);
        Assert.Equal(script, data.ScriptCode);
        Assert.Equal(country, data.CountryCode);
        Assert.True(Data.IsValid(identifier));
        Assert.True(Language.IsValid(identifier));
        Assert.True(Locale.IsValid(identifier));
    }

    /// <summary>
    /// An underscore is no separator, letter case counts, and the lengths are fixed, so en-USA
    /// fails on its three-letter country. The row with a trailing newline matters because a regex
    /// ending in $ would accept it.
    /// </summary>
    [Theory]
    [InlineData("en_US")]
    [InlineData("EN-us")]
    [InlineData("english")]
    [InlineData("en-US\n")]
    [InlineData("zh-hans")]
    [InlineData("e")]
    [InlineData("en-USA")]
    public void Invalid_identifiers_fail_with_invalid_format(string identifier)
    {
        Assert.False(Data.IsValid(identifier));
        // Assert.Throws wants the exact type, so the ArgumentNullException used for empty input
        // would not pass here.
        var ex = Assert.Throws<ArgumentException>(() => new Data(identifier));
        Assert.Equal("identifier", ex.ParamName);
        Assert.StartsWith("Invalid format", ex.Message);
        Assert.Throws<ArgumentException>(() => new Language(identifier));
        Assert.Throws<ArgumentException>(() => new Locale(identifier));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_identifier_fails_naming_it(string? identifier)
    {
        Assert.False(Data.IsValid(identifier));
        var ex = Assert.Throws<ArgumentNullException>(() => new Data(identifier));
        Assert.Equal("identifier", ex.ParamName);
    }

    /// <summary>
    /// Null or empty codes are skipped when joining. The codes are not checked for form: EN, x and
    /// us give EN-x-us, although upper-case languages are refused in a whole identifier.
    /// </summary>
    [Theory]
    [InlineData("zh", "Hant", "", "zh-Hant")]
    [InlineData("zh", "Hans", "CN", "zh-Hans-CN")]
    [InlineData("pt", null, "BR", "pt-BR")]
    [InlineData("EN", "x", "us", "EN-x-us")]
    public void Codes_build_the_identifier_joined_with_hyphens(string language, string? script, string? country, string expected)
    {
        var data = new Data(language, script, country);
        Assert.Equal(expected, data.Identifier);
        Assert.Equal(language, data.LanguageCode);
        Assert.Equal(script, data.ScriptCode);
        Assert.True(Data.IsValid(language, script, country));
    }

    /// <summary>
    /// Only the language is required. With it missing, the constructor throws and IsValid answers
    /// false, whatever the script and country are.
    /// </summary>
    [Fact]
    public void Codes_without_a_language_fail_naming_it()
    {
        var ex = Assert.Throws<ArgumentNullException>(() => new Data("", "Hant", "TW"));
        Assert.Equal("languageCode", ex.ParamName);
        Assert.False(Locale.IsValid(null, "Hant", "TW"));
    }

    /// <summary>
    /// The country is dropped first, so zh-Hans-CN gives zh-Hans. A language with just a script has
    /// no parent: zh-Hans never leads to zh, which would lose the script.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("pt-BR", "pt")]
    [InlineData("zh-Hans-CN", "zh-Hans")]
    [InlineData("en US", "en")]
    [InlineData("sr.Latn.RS", "sr-Latn")]
    [InlineData("en", null)]
    [InlineData("zh-Hans", null)]
    [InlineData("zh-Hant", null)]
    public void Parents_are_rebuilt_with_hyphens(string identifier, string? parent)
    {
        Assert.Equal(parent, Data.GetParentIdentifier(identifier));
        Assert.Equal(parent, Language.GetParentIdentifier(identifier));
        Assert.Equal(parent, Locale.GetParentIdentifier(identifier));
    }

    [Fact]
    public void The_parent_of_an_invalid_identifier_fails()
    {
        var ex = Assert.Throws<ArgumentException>(() => Locale.GetParentIdentifier("en_US"));
        Assert.StartsWith("Invalid format", ex.Message);
    }

    /// <summary>
    /// Each parent follows directly after its child unless it is already listed. For fr-CA and
    /// fr-FR the result is fr-CA, fr, fr-FR, en, with fr placed once. A null or empty list starts
    /// from the locale's own identifier, so de-AT gives de-AT, de, en. English is appended only
    /// when it is not there yet, and repeated entries collapse into the first.
    /// </summary>
    public static TheoryData<string[]?, string, string[]> Normalizations => new()
    {
        { new[] { "zh-Hans-CN", "en-GB" }, "zh-Hans-CN", new[] { "zh-Hans-CN", "zh-Hans", "en-GB", "en" } },
        { new[] { "fr-CA", "fr-FR" }, "fr-CA", new[] { "fr-CA", "fr", "fr-FR", "en" } },
        { null, "de-AT", new[] { "de-AT", "de", "en" } },
        { new string[0], "zh-Hant-TW", new[] { "zh-Hant-TW", "zh-Hant", "en" } },
        { new[] { "en-US", "en" }, "en-US", new[] { "en-US", "en" } },
        { new[] { "fr", "fr-CA" }, "fr-CA", new[] { "fr", "fr-CA", "en" } },
        { new[] { "de-DE", "de-DE", "ja" }, "de-DE", new[] { "de-DE", "de", "ja", "en" } },
    };

    [Theory]
    [MemberData(nameof(Normalizations))]
    public void Preferred_languages_get_their_parents_and_end_with_english(string[]? preferred, string identifier, string[] expected)
    {
        var locale = new Locale(identifier, preferred?.Select(p => new Language(p)));
        Assert.Equal(expected, locale.PreferredLanguages.Select(l => l.Identifier));
        Assert.Equal(identifier, locale.Identifier);
    }

    /// <summary>
    /// The order is part of the check, since LocalizedResourceReference.Reset lays out its entries
    /// in the same order.
    /// </summary>
    [Fact]
    public void Default_languages_are_the_nine_authored_ones_in_order()
    {
        Assert.Equal(new[] { "de", "en", "fr", "ja", "ru", "zh-Hans", "zh-Hant", "es", "pt-BR" },
            Language.DefaultLanguages.Select(l => l.Identifier));
    }
}
