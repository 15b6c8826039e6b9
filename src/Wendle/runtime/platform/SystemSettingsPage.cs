using WendleLocalization;

namespace WendlePlatform;

/// <summary>
/// The app's page in a system settings app, for platforms whose builds describe one (the Android and
/// desktop builds read none of it): one general group, shown for standalone projects, with two switches
/// backed by the preferences that show or hide the business tiles. Titles come from the app string table.
/// </summary>
public static class SystemSettingsPage
{
    public sealed record Switch(string Key, string TitleKey, string EnglishTitle, bool DefaultOn);

    public const string GeneralTitleKey = "General.Title";
    public const string GeneralEnglishTitle = "Settings";
    public const int GeneralPriority = 999;

    public static readonly Switch News = new("wendleNews", "General.News", "Wendle News", true);
    public static readonly Switch ForParents = new("forParents", "General.ForParents", "For Parents", true);

    public static IReadOnlyList<Switch> GeneralSwitches { get; } = new[] { News, ForParents };

    /// <summary>The languages every title is given in.</summary>
    public static IReadOnlyList<string> TitleLanguages { get; } = new[] { "en", "de", "fr", "ja", "ru", "zh-Hans", "zh-Hant", "es", "pt-BR" };

    public static bool ShowsGeneralGroup(bool isStandaloneProject) => isStandaloneProject;

    /// <summary>A title in one language, from the app string table, with the English title as the default.</summary>
    public static string GetTitle(string titleKey, string englishTitle, string languageIdentifier)
        => WendleApp.LocalizationUtil.GetString(titleKey, englishTitle, new Locale(languageIdentifier)) ?? englishTitle;
}
