/*
 * Checks how Locale.Current is put together from a JSON override in Preferences and the JSON
 * answer of the native device call, and what remains when either can't be read. A test must set up
 * both sources before it first reads Locale.Current, because the result is kept from then on.
 * Other tests cover when the setter raises its change event, and how the override is written, read
 * back and deleted.
 */
using Engine;
using WendleLocalization;

namespace Wendle.Localization.Tests.Runtime.Localization;

public class LocaleProviderTests : LocalizationTest
{
    const string EnUs = """{"localeIdentifier":"en-US","preferredLanguageIdentifiers":["en-US"]}""";

    /// <summary>
    /// The identifier comes from the first source with a valid one, or is en-US. The language lists
    /// are joined, override first, with invalid entries and repeats dropped. In the xx_YY row the
    /// device therefore supplies ja-JP, while pt-BR and fr-CA from the override still lead the
    /// list. An identifier adds no language by itself: es-MX without a list gives just en, unlike a
    /// Locale constructed with an empty list.
    /// </summary>
    public static TheoryData<string?, string?, string, string[]> Sources => new()
    {
        // override (null: no preference), device answer, identifier, preferred languages
        { null, EnUs, "en-US", new[] { "en-US", "en" } },
        { """{"localeIdentifier":"fr-FR","preferredLanguageIdentifiers":["fr-FR"]}""", EnUs, "fr-FR", new[] { "fr-FR", "fr", "en-US", "en" } },
        { """{"localeIdentifier":"de-DE"}""", EnUs, "de-DE", new[] { "en-US", "en" } },
        { null, """{"localeIdentifier":"en_US","preferredLanguageIdentifiers":["en_US","EN"]}""", "en-US", new[] { "en" } },
        { null, """{"localeIdentifier":"zh-Hant-TW","preferredLanguageIdentifiers":["zh-Hant-TW","ja-JP"]}""", "zh-Hant-TW", new[] { "zh-Hant-TW", "zh-Hant", "ja-JP", "ja", "en" } },
        { """{"localeIdentifier":"xx_YY","preferredLanguageIdentifiers":["pt-BR","fr-CA"]}""", """{"localeIdentifier":"ja-JP","preferredLanguageIdentifiers":["fr-CA","ja-JP"]}""",
            "ja-JP", new[] { "pt-BR", "pt", "fr-CA", "fr", "ja-JP", "ja", "en" } },
        { "{}", "{}", "en-US", new[] { "en" } },
        { null, null, "en-US", new[] { "en" } },
        { """{"unknown":1,"localeIdentifier":"es-MX"}""", "{}", "es-MX", new[] { "en" } },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_locale_comes_from_the_override_then_the_device(string? overrideJson, string? deviceJson, string identifier, string[] preferred)
    {
        if (overrideJson != null) Preferences.SetString(LocaleProvider.PreferencesKey, overrideJson);
        FakeLocalization.Use(deviceJson);

        var locale = Locale.Current;

        Assert.Equal(identifier, locale.Identifier);
        Assert.Equal(preferred, locale.PreferredLanguages.Select(l => l.Identifier));
    }

    /// <summary>
    /// Broken JSON, a root that is no object, a field of the wrong type, empty text and a JSON null
    /// are treated alike: that source counts as empty and the other one is still used. The third
    /// argument is the source's name, which the warning must contain.
    /// </summary>
    [Theory]
    [InlineData("{\"localeIdentifier\":", EnUs, "locale override")]
    [InlineData("[\"fr-FR\"]", EnUs, "locale override")]
    [InlineData("{\"localeIdentifier\":42}", EnUs, "locale override")]
    [InlineData(null, "de-DE", "device locale")]
    [InlineData(null, "", "device locale")]
    [InlineData(null, "null", "device locale")]
    public void Unreadable_sources_count_as_empty_with_a_warning(string? overrideJson, string deviceJson, string named)
    {
        if (overrideJson != null) Preferences.SetString(LocaleProvider.PreferencesKey, overrideJson);
        FakeLocalization.Use(deviceJson);

        var locale = Locale.Current;

        bool deviceReadable = deviceJson == EnUs;
        Assert.Equal("en-US", locale.Identifier);
        // en-US is both the device's answer and the default identifier, so only the preferred list
        // shows whether the device was really read.
        Assert.Equal(deviceReadable ? new[] { "en-US", "en" } : new[] { "en" }, locale.PreferredLanguages.Select(l => l.Identifier));
        Assert.Contains(Warnings, w => w.StartsWith("[LocaleProvider]", StringComparison.Ordinal) && w.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_native_call_counts_as_an_empty_answer_with_a_warning()
    {
        // A class without the method: the call fails the way a broken device helper would.
        NativeBridge.Register(LocaleProvider.NativeClassName, typeof(EmptyNativeClass));

        var locale = Locale.Current;

        Assert.Equal("en-US", locale.Identifier);
        Assert.Equal(new[] { "en" }, locale.PreferredLanguages.Select(l => l.Identifier));
        // Only the start is compared: the source and the Java error name are fixed, the rest of
        // the message is not.
        Assert.Contains(Warnings, w => w.StartsWith("[LocaleProvider] Could not read the device locale: java.lang.NoSuchMethodError", StringComparison.Ordinal));
    }

    public sealed class EmptyNativeClass { }

    [Fact]
    public void The_locale_is_worked_out_once_and_kept()
    {
        FakeLocalization.Use("""{"localeIdentifier":"fr-FR","preferredLanguageIdentifiers":["fr-FR"]}""");
        var first = Locale.Current;

        // Both sources change after the first read, and neither change may show. The call count of
        // one proves that the device was not even asked again.
        FakeLocalization.Answer = EnUs;
        Preferences.SetString(LocaleProvider.PreferencesKey, """{"localeIdentifier":"de-DE","preferredLanguageIdentifiers":["de-DE"]}""");
        var again = Locale.Current;

        Assert.Equal("fr-FR", again.Identifier);
        Assert.Same(first.PreferredLanguages, again.PreferredLanguages);
        Assert.Equal(1, FakeLocalization.Calls);
    }

    /// <summary>
    /// Two locales count as equal only when they share the same list object, not when their lists
    /// have equal content.
    /// </summary>
    [Fact]
    public void Setting_the_current_locale_compares_lists_by_identity()
    {
        FakeLocalization.Use(EnUs);
        var events = new List<(string? Old, string? New)>();
        Locale.OnLocaleDidChange += (o, n) => events.Add((o.Identifier, n.Identifier));
        // This first read works out the locale without raising the event, as the empty list below
        // confirms.
        var current = Locale.Current;

        Locale.Current = current;
        Assert.Empty(events);

        // The content matches the current locale, but the constructor builds a new list, so an
        // event from en-US to en-US is raised.
        Locale.Current = new Locale("en-US", new[] { new Language("en-US") });
        Assert.Equal(new[] { ((string?)"en-US", (string?)"en-US") }, events);

        // Held in a variable so that the second assignment carries the same list. It adds no
        // event, which makes two in all.
        var french = new Locale("fr-FR");
        Locale.Current = french;
        Locale.Current = french;
        Assert.Equal(2, events.Count);
        Assert.Equal("fr-FR", Locale.Current.Identifier);
    }

    /// <summary>
    /// The first argument is the identifier and the others are the preferred languages. They are
    /// stored as given, without parents or English, since those are added when a Locale is built.
    /// </summary>
    [Fact]
    public void The_override_is_written_as_indented_json_and_read_back()
    {
        LocaleProvider.SetPreferencesJson(new LocaleProvider.Json("fr-CA", "fr-CA", "en-US"));

        var text = Preferences.GetString(LocaleProvider.PreferencesKey);
        Assert.Contains("\n", text);
        Assert.Contains("\"localeIdentifier\": \"fr-CA\"", text);
        var read = LocaleProvider.GetPreferencesJson();
        Assert.Equal("fr-CA", read.localeIdentifier);
        Assert.Equal(new[] { "fr-CA", "en-US" }, read.preferredLanguageIdentifiers);

        LocaleProvider.DeletePreferencesJson();
        Assert.False(Preferences.HasKey(LocaleProvider.PreferencesKey));
        // With the key gone, reading still returns an object, whose identifier is null, and gives
        // no warning.
        Assert.Null(LocaleProvider.GetPreferencesJson().localeIdentifier);
        Assert.Empty(Warnings);
    }
}
