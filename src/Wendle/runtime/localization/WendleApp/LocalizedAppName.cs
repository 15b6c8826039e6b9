using System.Globalization;
using Engine;
using WendleLocalization;
using WendlePlatform;

namespace WendleApp;

/// <summary>
/// App codes of the maker's catalogue (this app included) to the app's title in a locale, looked up in
/// the shared string table under "{name}.AppName.Text" with the English title as the default.
/// </summary>
public static class LocalizedAppName
{
    public static readonly Locale EnglishLocale = new("en");

    static readonly Dictionary<string, Func<Locale, string>> m_AppCodeTranslations = Rows();

    /// <summary>The app code of the active product info; empty when there is none.</summary>
    public static string AppCode
    {
        get
        {
            var info = PlatformUtil.GetSettings<ProductInfo>();
            return info.Exists() ? info.AppCode ?? "" : "";
        }
    }

    public static string AppName => GetLocalizedAppNameByAppCode(AppCode);

    public static string EnglishAppName => GetLocalizedAppNameByAppCode(AppCode, EnglishLocale);

    /// <summary>Every app code the table knows.</summary>
    public static IReadOnlyCollection<string> AppCodes => m_AppCodeTranslations.Keys;

    public static string GetLocalizedAppNameByAppCode(string? appCode) => GetLocalizedAppNameByAppCode(appCode, Locale.Current);

    /// <summary>The app's title for the locale; empty for an empty code, and empty with an error line for an unknown one.</summary>
    public static string GetLocalizedAppNameByAppCode(string? appCode, Locale locale)
    {
        if (string.IsNullOrEmpty(appCode)) return "";
        if (m_AppCodeTranslations.TryGetValue(appCode, out var lookup)) return lookup(locale);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "LocalizedAppName does not contain a translation for the appCode provided ({0})", appCode));
        return "";
    }

    static Dictionary<string, Func<Locale, string>> Rows()
    {
        // code, name (the key's first part), English title
        (string Code, string Name, string Title)[] rows =
        {
            ("dwl", "Dwellton", "Dwellton"),
            ("bak", "WendleBakery", "Wendle Bakery"),
            ("zoo", "WendleZoo", "Wendle Zoo"),
            ("frm", "WendleFarm", "Wendle Farm"),
            ("gdn", "WendleGarden", "Wendle Garden"),
            ("doc", "WendleDoctor", "Wendle Doctor"),
            ("pzl", "WendlePuzzles", "Wendle Puzzles"),
            ("bnd", "WendleBand", "Wendle Band"),
            ("rkt", "WendleRockets", "Wendle Rockets"),
            ("trn", "WendleTrains", "Wendle Trains"),
            ("aqu", "WendleAquarium", "Wendle Aquarium"),
            ("dno", "WendleDinoPark", "Wendle Dino Park"),
            ("ktc", "WendleKitchen", "Wendle Kitchen"),
            ("ice", "WendleIceCream", "Wendle Ice Cream"),
            ("hrs", "WendleHairSalon", "Wendle Hair Salon"),
            ("pet", "WendlePetVet", "Wendle Pet Vet"),
            ("cmp", "WendleCampsite", "Wendle Campsite"),
            ("bch", "WendleBeach", "Wendle Beach"),
            ("snw", "WendleSnowDay", "Wendle Snow Day"),
            ("cst", "WendleCastle", "Wendle Castle"),
            ("pir", "WendlePirates", "Wendle Pirates"),
            ("spc", "WendleSpaceStation", "Wendle Space Station"),
            ("mkt", "WendleMarket", "Wendle Market"),
            ("sch", "WendleSchool", "Wendle School"),
            ("fir", "WendleFireStation", "Wendle Fire Station"),
            ("bld", "WendleBuilders", "Wendle Builders"),
            ("cir", "WendleCircus", "Wendle Circus"),
            ("mus", "WendleMuseum", "Wendle Museum"),
            ("lib", "WendleLibrary", "Wendle Library"),
            ("air", "WendleAirport", "Wendle Airport"),
            ("hos", "WendleHospital", "Wendle Hospital"),
            ("cfe", "WendleCafe", "Wendle Café"),
            ("pnt", "WendlePaintBox", "Wendle Paint Box"),
            ("msc", "WendleMusicBox", "Wendle Music Box"),
            ("mon", "WendleMonsters", "Wendle Monsters"),
            ("rbt", "WendleRobots", "Wendle Robots"),
            ("bug", "WendleBugHunt", "Wendle Bug Hunt"),
            ("wth", "WendleWeather", "Wendle Weather"),
        };
        var table = new Dictionary<string, Func<Locale, string>>(StringComparer.Ordinal);
        foreach (var (code, name, title) in rows)
        {
            string key = name + ".AppName.Text";
            table.Add(code, locale => LocalizationUtil.GetString(key, title, locale) ?? title);
        }
        return table;
    }
}
