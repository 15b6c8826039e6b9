/*
 * Exercises LocalizedStringReference, which finds a text by key in per-language JSON tables. A
 * lookup with a Locale tries its preferred languages in turn and so can end at English, whereas
 * one with a Language stays in that language. If nothing is found, it warns and returns the
 * default, or the key when no default was given. The tests share one fixture table, whose gaps and
 * broken parts are deliberate, and many compare the complete list of warnings to show which cases
 * are silent.
 */
using System.Globalization;
using WendleLocalization;
using static Wendle.Localization.Tests.TestContent;

namespace Wendle.Localization.Tests.Runtime.Localization;

public class StringTableTests : LocalizationTest
{
    readonly LocalizedStringReference m_Table;

    /// <summary>
    /// xUnit creates a new instance for each test, so the table starts out unread each time.
    /// Several rows exist for one edge case: French lacks Title and has an empty Empty, Dup appears
    /// twice, one entry has no key, Arabic has a text but no plural rule, and the German text is
    /// not JSON.
    /// </summary>
    public StringTableTests()
    {
        m_Table = Content.AddStringTable("Tests/Strings", new[]
        {
            ("en", Table(
                ("Title", new[] { "Hello" }),
                ("Empty", new[] { "Filled" }),
                ("Menu.Play", new[] { "Play" }),
                ("[extern].", new[] { "Tag" }),
                ("Dup", new[] { "one" }),
                ("Dup", new[] { "two" }),
                (null, new[] { "orphan" }),
                ("Apples", new[] { "{0} apple", "{0} apples" }),
                ("Greeting", new[] { "Hi {0}" }),
                ("Price", new[] { "{0:0.0} each" }),
                ("Broken", new[] { "Hi {0" }))),
            ("fr", Table(
                ("Empty", new[] { "" }),
                ("Bonjour", new[] { "Bonjour" }),
                ("Apples", new[] { "{0} pomme", "{0} pommes" }))),
            ("ru", Table(("Apples", new[] { "{0} яблоко", "{0} яблока", "{0} яблок" }))),
            ("ja", Table(("Apples", new[] { "りんご{0}個" }))),
            ("ar", Table(("Apples", new[] { "ar" }))),
            ("de", "{ \"localizedStrings\": [ not json"),
        });
        m_Table.SetGuid("es", "0123456789abcdef0123456789abcdef"); // an asset the map does not know
        Content.Write();
    }

    /// <summary>
    /// The constructor appends parents and English, so Prefer("fr-CA") searches fr-CA, fr and en.
    /// </summary>
    static Locale Prefer(params string[] languages) => new(languages[0], languages.Select(l => new Language(l)));

    /// <summary>
    /// An empty text counts as missing, so Empty in French gives the English "Filled". An
    /// unreadable German or Spanish table is passed over silently. The prefix [extern]. is removed
    /// whatever its case, which turns [EXTERN].Menu.Play into Menu.Play. With nothing after the
    /// prefix, the key is looked up as it stands and a warning is given. Of two equal keys, the
    /// later wins.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "Title", "Hello", null)]
    [InlineData("fr-FR", "Empty", "Filled", null)]
    [InlineData("fr-CA", "Bonjour", "Bonjour", null)]
    [InlineData("de-DE", "Title", "Hello", null)]
    [InlineData("es-ES", "Title", "Hello", null)]
    [InlineData("en-GB", "Missing", "Missing", "Could not get string for key: Missing")]
    [InlineData("en", "[EXTERN].Menu.Play", "Play", null)]
    [InlineData("en", "[extern].Menu.Play", "Play", null)]
    [InlineData("en", "[extern].", "Tag", "[LocalizedStringReference] Improperly formatted key ([extern].)")]
    [InlineData("en", "Dup", "two", null)]
    public void Texts_are_found_along_the_preferred_languages(string language, string key, string expected, string? warning)
    {
        Assert.Equal(expected, m_Table.GetString(key, Prefer(language)));
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { warning }, Warnings);
    }

    [Fact]
    public void Lookups_without_a_locale_use_the_current_one_and_the_key_as_default()
    {
        Locale.Current = Prefer("fr-FR");
        Assert.Equal("Bonjour", m_Table.GetString("Bonjour"));
        Assert.Equal("Nope", m_Table.GetString("Nope"));
        Assert.Equal("fallback", m_Table.GetString("Nope", "fallback"));
        Assert.Equal(new[] { "Could not get string for key: Nope", "Could not get string for key: Nope" }, Warnings);
    }

    /// <summary>
    /// The single warning comes from the GetString call for Title; HasString reports a missing text
    /// without warning.
    /// </summary>
    [Fact]
    public void A_single_language_lookup_does_not_fall_back_to_english()
    {
        Assert.Equal("Bonjour", m_Table.GetString("Bonjour", new Language("fr")));
        Assert.Equal("default", m_Table.GetString("Title", "default", new Language("fr")));
        Assert.True(m_Table.HasString("Title", new Language("en")));
        Assert.False(m_Table.HasString("Title", new Language("fr")));
        Assert.True(m_Table.HasString("Title", Prefer("fr")));
        Assert.False(m_Table.HasString("Empty", new Language("fr")));
        Assert.Equal(new[] { "Could not get string for key: Title" }, Warnings);
    }

    /// <summary>
    /// Three different causes end in the same empty dictionary: de is broken JSON, es points to an
    /// unknown asset and it has no entry. The French count of 3 includes the entry with the empty
    /// text, which is only ignored at lookup.
    /// </summary>
    [Fact]
    public void Unreadable_languages_are_empty_without_a_message()
    {
        Assert.Empty(m_Table.LoadLocalizedStringDictionary(new Language("de")));
        Assert.Empty(m_Table.LoadLocalizedStringDictionary(new Language("es")));
        Assert.Empty(m_Table.LoadLocalizedStringDictionary(new Language("it")));
        Assert.Equal(3, m_Table.LoadLocalizedStringDictionary(new Language("fr")).Count);
        Assert.Empty(Warnings);
        Assert.Empty(ErrorLines);
    }

    /// <summary>
    /// The count picks the form separately in each language tried. Arabic has a text but no rule,
    /// so no form can be picked and the search goes on to English, giving "1 apple". The count is
    /// passed twice, once to pick the form and once as the format argument.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "1 apple")]
    [InlineData("en", 0, "0 apples")]
    [InlineData("en", 2, "2 apples")]
    [InlineData("fr", 0, "0 pomme")]
    [InlineData("fr", 1, "1 pomme")]
    [InlineData("fr", 2, "2 pommes")]
    [InlineData("ru", 1, "1 яблоко")]
    [InlineData("ru", 3, "3 яблока")]
    [InlineData("ru", 11, "11 яблок")]
    [InlineData("ru", 111, "111 яблоко")]
    [InlineData("ja", 7, "りんご7個")]
    [InlineData("ar", 1, "1 apple")]
    [InlineData("it", 5, "5 apples")]
    public void Plural_texts_take_the_form_of_the_first_language_that_has_one(string language, int count, string expected)
    {
        Assert.Equal(expected, m_Table.GetPluralStringFormat("Apples", count, Prefer(language), count));
        // Only this warning is excluded, because the Arabic row still warns about its missing
        // rule.
        Assert.DoesNotContain(Warnings, w => w.StartsWith("Could not get plural string", StringComparison.Ordinal));
    }

    /// <summary>
    /// The warning about a missing text comes with each call, and the format variant fills the
    /// count into the default, giving "2 pears". The Language overload can't fall back to English,
    /// so Arabic ends at "none" with two warnings: first for the rule, then for the text.
    /// </summary>
    [Fact]
    public void A_missing_plural_text_warns_and_gives_the_default()
    {
        Assert.Equal("{0} pears", m_Table.GetPluralString("Pears", "{0} pears", 2, Prefer("fr")));
        Assert.Equal("2 pears", m_Table.GetPluralStringFormat("Pears", "{0} pears", 2, Prefer("fr"), 2));
        Assert.Equal("りんご{0}個", m_Table.GetPluralString("Apples", "default", 2, new Language("ja")));
        Assert.Equal("none", m_Table.GetPluralString("Apples", "none", 1, new Language("ar")));
        Assert.Equal(new[]
        {
            "Could not get plural string for key: Pears",
            "Could not get plural string for key: Pears",
            "Could not get pluralization rule for language: ar",
            "Could not get plural string for key: Apples",
        }, Warnings);
    }

    [Fact]
    public void Formatting_uses_the_invariant_culture_and_formats_the_default_too()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 1.5 with a comma, so formatting with the current culture would make the
        // assertions below fail.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var en = Prefer("en");
            Assert.Equal("Hi Ann", m_Table.GetStringFormat("Greeting", en, "Ann"));
            Assert.Equal("1.5 each", m_Table.GetStringFormat("Price", en, 1.5));
            Assert.Equal("Default 2.5", m_Table.GetStringFormat("Nope", "Default {0}", en, 2.5));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// "{0" is never closed and "{oops}" has no numeric index, so neither is a valid format string.
    /// The raw text is returned and the exception does not reach the caller.
    /// </summary>
    [Fact]
    public void A_text_that_is_no_format_string_is_shown_unformatted_with_a_warning()
    {
        Assert.Equal("Hi {0", m_Table.GetStringFormat("Broken", Prefer("en"), "Ann"));
        Assert.Equal("{oops}", m_Table.GetStringFormat("Nope", "{oops}", Prefer("en"), 1));
        var warnings = Warnings;
        Assert.StartsWith("[LocalizedStringReference] Could not format string for key: Broken", warnings[0]);
        // The unknown key first warns that it was not found, so the formatting warning is looked
        // for at the end of the list.
        Assert.StartsWith("[LocalizedStringReference] Could not format string for key: Nope", warnings[^1]);
    }

    [Fact]
    public void Clear_makes_every_language_read_again()
    {
        var first = m_Table.GetLocalizedString("Title", new Language("en"));
        m_Table.Clear();
        var again = m_Table.GetLocalizedString("Title", new Language("en"));
        Assert.Equal("Hello", again.GetString());
        // The text is equal both times, so only the identity of the Values arrays shows that the
        // table was really read again.
        Assert.NotSame(first.Values, again.Values);
    }
}
