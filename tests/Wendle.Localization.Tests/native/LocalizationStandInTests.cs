using System.Globalization;
using System.Text.Json;
using LocaleStandIn = Wendle.Native.Localization;
using WendleLocalization;

namespace Wendle.Localization.Tests.Native;

public class LocalizationStandInTests : LocalizationTest
{
    /// <summary>
    /// Each entry is also the name of a JSON file in the strings folder, so a language added here
    /// without its file makes File.ReadAllText throw in UseAppStrings.
    /// </summary>
    static readonly string[] s_Languages = { "de", "en", "es", "fr", "ja", "pt-BR", "ru", "zh-Hans", "zh-Hant" };

    const string AgeGateTitle = "AgeVerificationParentalLock.Title.Text";
    const string NoInternet = "NavigateToErrorSceneController.Error.Text.OdrErrorNoInternet";

    /// <summary>
    /// A variable missing from the dictionary reads as null, as an unset one would, instead of
    /// falling through to the real environment. An empty culture name selects the invariant
    /// culture, from which no locale is expected.
    /// </summary>
    void UseMachine(Dictionary<string, string> environment, string culture = "")
    {
        LocaleStandIn.EnvironmentReader = name => environment.TryGetValue(name, out var v) ? v : null;
        LocaleStandIn.CultureReader = () => culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("zh_TW.UTF-8", "zh-Hant-TW")]
    [InlineData("zh_HK", "zh-Hant-HK")]
    [InlineData("zh_CN.GB18030", "zh-Hans-CN")]
    [InlineData("sr_RS@latin", "sr-Latn-RS")]
    [InlineData("es_419.UTF-8", "es")]
    [InlineData("en", "en")]
    [InlineData("fr-CA", "fr-CA")]
    [InlineData("zh-Hant-TW", "zh-Hant-TW")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("12_34", null)]
    public void Posix_locale_names_become_identifiers(string posix, string? identifier)
    {
        Assert.Equal(identifier, LocaleStandIn.FromPosix(posix));
        if (identifier != null) Assert.True(Data.IsValid(identifier));
    }

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. The winner is final even when it names no
    /// language: LC_ALL=C gives null although both LANG and the culture say German. An empty LANG
    /// counts as unset, so there the culture pt-BR answers.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, string, string?> Machines => new()
    {
        { new() { ["LANG"] = "de_DE.UTF-8" }, "", "de-DE" },
        { new() { ["LANG"] = "de_DE.UTF-8", ["LC_MESSAGES"] = "fr_FR.UTF-8" }, "", "fr-FR" },
        { new() { ["LANG"] = "de_DE.UTF-8", ["LC_MESSAGES"] = "fr_FR.UTF-8", ["LC_ALL"] = "ja_JP.UTF-8" }, "", "ja-JP" },
        { new() { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "C" }, "de-DE", null },
        { new() { ["LANG"] = "" }, "pt-BR", "pt-BR" },
        { new(), "", null },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_answer_follows_posix_precedence_then_the_culture(Dictionary<string, string> environment, string culture, string? identifier)
    {
        UseMachine(environment, culture);

        using var doc = JsonDocument.Parse(LocaleStandIn._WendleLocalization_currentLocaleJson());
        var root = doc.RootElement;

        // The identifier may be left out when there is none, but the list must be present even
        // when empty, because GetProperty throws on a missing property.
        Assert.Equal(identifier, root.TryGetProperty("localeIdentifier", out var id) ? id.GetString() : null);
        var list = root.GetProperty("preferredLanguageIdentifiers").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(identifier == null ? Array.Empty<string>() : new[] { identifier }, list);
    }

    /// <summary>
    /// The table goes under the resource path that the app's own LocalizationUtil uses, so lookups
    /// through that class find it.
    /// </summary>
    void UseAppStrings()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "strings", "WendleApp");
        Content.AddStringTable(WendleApp.LocalizationUtil.ResourcePath,
            s_Languages.Select(l => (l, File.ReadAllText(Path.Combine(folder, l + ".json")))));
        Content.Write();
    }

    /// <summary>
    /// Rows with a region that has no file reach their text through the parent: de_AT becomes
    /// de-AT, then de. Italian has no table and C gives no locale, so both end at English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", AgeGateTitle, "Bist du erwachsen?")]
    [InlineData("de_AT.UTF-8", NoInternet, "Hoppla. Keine Internetverbindung!")]
    [InlineData("fr_FR.UTF-8", AgeGateTitle, "Es-tu un adulte ?")]
    [InlineData("ja_JP.UTF-8", NoInternet, "おっと。インターネットに接続されていません！")]
    [InlineData("ru_RU.UTF-8", AgeGateTitle, "Вы взрослый?")]
    [InlineData("pt_BR.UTF-8", NoInternet, "Ops. Sem conexão com a internet!")]
    [InlineData("es_MX.UTF-8", AgeGateTitle, "¿Eres una persona adulta?")]
    [InlineData("zh_TW.UTF-8", NoInternet, "哎呀，沒有網路連線！")]
    [InlineData("zh_CN.UTF-8", NoInternet, "哎呀，没有网络连接！")]
    [InlineData("en_GB.UTF-8", AgeGateTitle, "Are you a grown-up?")]
    [InlineData("it_IT.UTF-8", AgeGateTitle, "Are you a grown-up?")]
    [InlineData("C", NoInternet, "Oops. No internet connection!")]
    public void A_run_with_LANG_shows_the_app_strings_in_that_language(string lang, string key, string expected)
    {
        UseMachine(new() { ["LANG"] = lang });
        UseAppStrings();

        Assert.Equal(expected, WendleApp.LocalizationUtil.GetString(key, "(default)"));
        // Falling back to a parent or to English is normal and must stay silent.
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Every_language_of_the_app_table_has_every_key_the_english_one_has_for_the_shell()
    {
        UseAppStrings();
        var table = WendleApp.LocalizationUtil.LocalizedStringReference!;
        var english = new Language("en");
        string[] shellKeys =
        {
            "NavigateToErrorSceneController.Error.Text.OdrErrorNoWiFi", NoInternet,
            "NavigateToErrorSceneController.Error.Text.LowDiskSpace", "NavigateToErrorSceneController.Error.Text.Default",
            AgeGateTitle, "AgeVerificationParentalLock.Instructions.Text", "AgeVerificationParentalLock.Privacy.Text",
            "General.Title", "General.News", "General.ForParents", "Dwellton.AppName.Text",
        };
        // HasString with a Language looks in that language alone, so the English fallback can't
        // hide a missing translation.
        foreach (var language in s_Languages.Select(l => new Language(l)))
            foreach (var key in shellKeys)
                Assert.True(table.HasString(key, language), $"{language} lacks {key}");
        foreach (var code in WendleApp.LocalizedAppName.AppCodes)
            Assert.NotEqual("", WendleApp.LocalizedAppName.GetLocalizedAppNameByAppCode(code, WendleApp.LocalizedAppName.EnglishLocale));
        Assert.True(table.HasString("Dwellton.AppName.Text", english));
        // The exact count is pinned, so adding or removing an app code means changing this number
        // too.
        Assert.Equal(38, WendleApp.LocalizedAppName.AppCodes.Count);
        Assert.Empty(Warnings);
    }
}
