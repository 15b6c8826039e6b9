/*
 * Tests the static LocalizationUtil registry, which spreads a lookup over several string tables,
 * and the step that turns table JSON into a dictionary. A registry test adds its tables, writes
 * the content, registers the references and sets Locale.Current before it looks anything up. When
 * no table has the key, the lookup warns and returns the default text.
 */
using WendleLocalization;
using static Wendle.Localization.Tests.TestContent;

namespace Wendle.Localization.Tests.Runtime.Localization;

public class RegistryTests : LocalizationTest
{
    [Fact]
    public void The_first_table_with_the_key_in_the_current_locale_answers_for_any_locale()
    {
        var first = Content.AddStringTable("Tests/First", new[]
        {
            ("en", Table(("Only.First", new[] { "first" }))),
            ("fr", Table(("Shared", new[] { "partagé (first)" }))),
        });
        var second = Content.AddStringTable("Tests/Second", new[]
        {
            ("en", Table(("Shared", new[] { "shared (second)" }), ("Count", new[] { "{0} item", "{0} items" }))),
        });
        Content.Write();
        LocalizationUtil.AddLocalizedStringReference(first);
        LocalizationUtil.AddLocalizedStringReference(second);
        Locale.Current = new Locale("en-US");
        var french = new Locale("fr-FR");

        // The table is chosen with the current locale, en-US, in which the first table has no
        // Shared. The second is therefore picked and then asked for French, which it lacks, so its
        // English text comes back and the first table's French text is never seen.
        Assert.Equal("shared (second)", LocalizationUtil.GetString("Shared", "d", french));
        Assert.Equal("first", LocalizationUtil.GetString("Only.First", "d"));
        // The first 3 picks the plural form, and the last 3 is the value put into the text.
        Assert.Equal("3 items", LocalizationUtil.GetPluralStringFormat("Count", "d", 3, french, 3));
        Assert.Equal("{0} item", LocalizationUtil.GetPluralString("Count", "d", 1));
        Assert.Empty(Warnings);

        // The default is formatted like a found text, so "d {0}" with 7 becomes "d 7".
        Assert.Equal("d 7", LocalizationUtil.GetStringFormat("Nowhere", "d {0}", 7));
        Assert.Equal(new[] { "[LocalizationUtil] Could not get string for key: Nowhere" }, Warnings);
    }

    /// <summary>
    /// The warning is repeated for each failed lookup, and a plural lookup words it like a plain
    /// one.
    /// </summary>
    [Fact]
    public void An_empty_registry_warns_and_gives_the_default()
    {
        Locale.Current = new Locale("en-US");
        Assert.Equal("value", LocalizationUtil.GetString("Key", "value"));
        Assert.Equal("value 1", LocalizationUtil.GetPluralStringFormat("Key", "value {0}", 1, 1));
        Assert.Equal(new[] { "[LocalizationUtil] Could not get string for key: Key", "[LocalizationUtil] Could not get string for key: Key" }, Warnings);
    }

    /// <summary>
    /// Null entries and those with a missing or empty key are dropped, and unknown properties are
    /// ignored. B has no values but stays in the table, where its text reads as null. JSON without
    /// the list gives an empty table.
    /// </summary>
    [Fact]
    public void Table_text_keeps_only_keyed_entries_and_the_later_of_repeated_keys()
    {
        var json = """
            { "localizedStrings": [
                { "reference": "r", "comment": "c", "key": "A", "plural": true, "values": ["1", "2"], "extra": 5 },
                { "key": "", "values": ["no key"] },
                { "values": ["missing key"] },
                null,
                { "key": "A", "values": ["later"] },
                { "key": "B" } ] }
            """;
        var parsed = WendleUtils.JsonConvert.DeserializeObject<LocalizedStringDictionary.Json>(json)!;
        var table = new LocalizedStringDictionary(parsed.localizedStrings);

        Assert.Equal(new[] { "A", "B" }, table.Keys.Order());
        Assert.Equal(new[] { "later" }, table["A"].Values);
        Assert.Null(table["B"].GetString());
        Assert.Empty(new LocalizedStringDictionary(WendleUtils.JsonConvert.DeserializeObject<LocalizedStringDictionary.Json>("{}")!.localizedStrings));
    }
}
