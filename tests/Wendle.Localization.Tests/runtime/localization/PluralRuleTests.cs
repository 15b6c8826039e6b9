/*
 * Pins the plural support behind LocalizedString. A rule takes a count and returns the index of
 * the form to use, and GetPluralString uses that index to pick from an entry's values, giving null
 * when there is nothing usable. Two helpers match a float count against listed numbers, and a
 * separate stored number tells how many forms a language has.
 */
using WendleLocalization;

namespace Wendle.Localization.Tests.Runtime.Localization;

public class PluralRuleTests : LocalizationTest
{
    /// <summary>
    /// These are the columns of the next theory: the n-th expected form belongs to the n-th count
    /// here.
    /// </summary>
    static readonly int[] s_Counts = { 0, 1, 2, 5, 11, 21, 101, 111 };

    /// <summary>
    /// Zero separates the two-form languages: English uses form 1 for it, French and Brazilian
    /// Portuguese form 0. A result of -1 means that no rule is known. Regions usually share the
    /// rule of their language, as de-AT does, but Portuguese has rules just for pt-PT and pt-BR, so
    /// pt and pt-AO give -1.
    /// </summary>
    [Theory]
    [InlineData("en", new[] { 1, 0, 1, 1, 1, 1, 1, 1 })]
    [InlineData("de-AT", new[] { 1, 0, 1, 1, 1, 1, 1, 1 })]
    [InlineData("es-MX", new[] { 1, 0, 1, 1, 1, 1, 1, 1 })]
    [InlineData("pt-PT", new[] { 1, 0, 1, 1, 1, 1, 1, 1 })]
    [InlineData("fr", new[] { 0, 0, 1, 1, 1, 1, 1, 1 })]
    [InlineData("pt-BR", new[] { 0, 0, 1, 1, 1, 1, 1, 1 })]
    [InlineData("ru", new[] { 2, 0, 1, 2, 2, 0, 0, 0 })]
    [InlineData("ja", new[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("zh-Hant", new[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("tr", new[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("ar", new[] { -1, -1, -1, -1, -1, -1, -1, -1 })]
    [InlineData("pt", new[] { -1, -1, -1, -1, -1, -1, -1, -1 })]
    [InlineData("pt-AO", new[] { -1, -1, -1, -1, -1, -1, -1, -1 })]
    public void Each_language_picks_its_form_by_count(string language, int[] forms)
    {
        var rule = LocalizedString.GetPluralizationRule(new Language(language));
        Assert.Equal(forms, s_Counts.Select(n => rule(n)));
    }

    /// <summary>
    /// The last digit decides for 21, 24 and 25, giving forms 0, 1 and 2. The counts 11, 12 and 14
    /// take form 2 despite their last digits.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 21, 111, 1001 }, 0)]
    [InlineData(new[] { 2, 3, 24, 112, 1002 }, 1)]
    [InlineData(new[] { 5, 11, 12, 14, 25, 100 }, 2)]
    public void Russian_forms_follow_the_last_digit_with_eleven_to_fourteen_apart(int[] counts, int form)
    {
        var rule = LocalizedString.GetPluralizationRule(new Language("ru"));
        Assert.All(counts, n => Assert.Equal(form, rule(n)));
    }

    [Fact]
    public void An_unknown_language_is_warned_about_once()
    {
        var ar = new Language("ar");
        LocalizedString.GetPluralizationRule(ar);
        LocalizedString.GetPluralizationRule(ar);
        Assert.Equal(new[] { "Could not get pluralization rule for language: ar" }, Warnings);
    }

    /// <summary>
    /// CountEquals compares numbers: 1.0005 is within 0.001 of 1, 1.002 is not. CountEndsWith looks
    /// at the last character of the count's text, so 1.5 matches 5, and 1.0005 does not match 1
    /// because it ends in 5. Empty or null values never match.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 1 }, true, true)]
    [InlineData(1.0005f, new[] { 1 }, true, false)]
    [InlineData(1.002f, new[] { 1 }, false, false)]
    [InlineData(21f, new[] { 1 }, false, true)]
    [InlineData(1.5f, new[] { 5 }, false, true)]
    [InlineData(1e15f, new[] { 5 }, false, true)] // "1E+15"
    [InlineData(float.NaN, new[] { 1 }, false, false)]
    [InlineData(1f, new int[0], false, false)]
    public void Counts_equal_within_a_thousandth_and_end_with_their_last_character(float count, int[] values, bool equals, bool endsWith)
    {
        Assert.Equal(equals, LocalizedString.CountEquals(count, values));
        Assert.Equal(endsWith, LocalizedString.CountEndsWith(count, values));
        Assert.False(LocalizedString.CountEquals(count, null));
        Assert.False(LocalizedString.CountEndsWith(count, null));
    }

    /// <summary>
    /// A language without a rule, such as pt, still reports one form.
    /// </summary>
    [Theory]
    [InlineData("en", 2)]
    [InlineData("fr-CA", 2)]
    [InlineData("pt-BR", 2)]
    [InlineData("ru", 3)]
    [InlineData("ja", 1)]
    [InlineData("pt", 1)]
    public void Plural_counts_per_language(string language, int count)
        => Assert.Equal(count, LocalizedString.GetPluralCount(new Language(language)));

    [Fact]
    public void Counts_can_be_overwritten_but_rules_cannot()
    {
        var ja = new Language("ja");
        LocalizedString.SetPluralCount(ja, 4);
        Assert.Equal(4, LocalizedString.GetPluralCount(ja));
        var ex = Assert.Throws<InvalidOperationException>(() => LocalizedString.SetPluralizationRule(ja, _ => 0));
        Assert.Equal("Not implemented", ex.Message);
    }

    /// <summary>
    /// For English, count 2 gives index 1, whose text is empty, and Russian count 5 gives index 2,
    /// beyond the two values. Both return null, as do a null rule and a default entry without
    /// values, so a caller can move on to another language.
    /// </summary>
    [Fact]
    public void An_entry_gives_the_form_the_rule_picks_when_it_is_there_and_not_empty()
    {
        var entry = new LocalizedString("Apples", new[] { "{0} apple", "" });
        var en = LocalizedString.GetPluralizationRule(new Language("en"));
        Assert.Equal("{0} apple", entry.GetPluralString(1, en));
        Assert.Null(entry.GetPluralString(2, en));
        Assert.Null(entry.GetPluralString(5, LocalizedString.GetPluralizationRule(new Language("ru"))));
        Assert.Null(entry.GetPluralString(1, null));
        Assert.Null(new LocalizedString("Empty", new[] { "" }).GetString());
        Assert.Null(default(LocalizedString).GetString());
    }
}
