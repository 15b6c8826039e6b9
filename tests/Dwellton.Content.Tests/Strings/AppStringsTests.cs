/*
 * Checks the baked app strings through the same lookup calls the program uses, under a locale set
 * by the test. The constructor points the host at the baked content and starts it without a scene,
 * while a log handler collects messages in m_Logged. UseLang replaces the locale sources and must
 * run before the first lookup that depends on them. Complaints then turns anything logged at
 * warning level or above into a failure.
 */
using System.Globalization;
using Dwellton.Content.Strings;
using Engine;
using WendleApp;
using WendleCore.Resources;
using Language = WendleLocalization.Language;
using LocaleStandIn = Wendle.Native.Localization;

namespace Dwellton.Content.Tests.Strings;

/// <summary>The baked app string table, read the way the program reads it, under a given machine locale.</summary>
public sealed class AppStringsTests : IDisposable
{
    readonly HeadlessHost m_Host;
    readonly List<LogMessage> m_Logged = new();
    /// <summary>
    /// The random folder name keeps test instances from sharing persistent data.
    /// </summary>
    readonly string m_Data = Path.Combine(Path.GetTempPath(), "dwellton-strings-tests", Guid.NewGuid().ToString("N"));

    public AppStringsTests()
    {
        m_Host = new HeadlessHost();
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        Application.PersistentDataPath = m_Data;
        // Messages can arrive from other threads, hence the lock, which Complaints takes too.
        // Subscribing before the start means start-up warnings count as well.
        Log.MessageLogged += m => { lock (m_Logged) m_Logged.Add(m); };
        m_Host.Start(null);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        // If nothing was ever written the folder does not exist, and the resulting
        // DirectoryNotFoundException is an IOException, so the catch below covers it.
        try { Directory.Delete(m_Data, true); }
        catch (IOException) { }
    }

    string[] Complaints()
    {
        lock (m_Logged) return m_Logged.Where(m => m.Level >= LogLevel.Warning).Select(m => m.Text).ToArray();
    }

    static void UseLang(string lang)
    {
        // Answers null for every variable but LANG, so settings such as LC_ALL on the test machine
        // cannot override the case.
        LocaleStandIn.EnvironmentReader = name => name == "LANG" ? lang : null;
        LocaleStandIn.CultureReader = () => CultureInfo.InvariantCulture;
    }

    /// <summary>
    /// The rows cover more than plain matches: fr_CA must find the French texts despite its region,
    /// zh_TW the traditional Chinese ones, and nl_NL ends up with English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "Bist du erwachsen?", "Hoppla. Keine Internetverbindung!", "Dwellton")]
    [InlineData("fr_CA.UTF-8", "Es-tu un adulte ?", "Oups. Pas de connexion Internet !", "Dwellton")]
    [InlineData("ja_JP.UTF-8", "あなたはおとなですか？", "おっと。インターネットに接続されていません！", "ドウェルトン")]
    [InlineData("ru_RU.UTF-8", "Вы взрослый?", "Ой. Нет подключения к интернету!", "Двеллтон")]
    [InlineData("zh_TW.UTF-8", "你是大人嗎？", "哎呀，沒有網路連線！", "德威頓")]
    [InlineData("en_US.UTF-8", "Are you a grown-up?", "Oops. No internet connection!", "Dwellton")]
    [InlineData("nl_NL.UTF-8", "Are you a grown-up?", "Oops. No internet connection!", "Dwellton")]
    public void A_run_with_LANG_shows_the_app_strings_in_that_language(string lang, string title, string noInternet, string appName)
    {
        UseLang(lang);

        // The fallback "(missing)" makes a failed lookup show up as a wrong text.
        Assert.Equal(title, LocalizationUtil.GetString("AgeVerificationParentalLock.Title.Text", "(missing)"));
        Assert.Equal(noInternet, LocalizationUtil.GetString("NavigateToErrorSceneController.Error.Text.OdrErrorNoInternet", "(missing)"));
        Assert.Equal(appName, LocalizedAppName.AppName);
        Assert.Equal("Dwellton", LocalizedAppName.EnglishAppName);
        Assert.Empty(Complaints());
    }

    [Fact]
    public void Every_language_of_the_table_is_in_the_built_in_resources_through_the_resource_map()
    {
        var table = LocalizationUtil.LocalizedStringReference;
        Assert.NotNull(table);
        // Both sides are sorted, so the order is free, but a missing, extra or repeated language
        // fails.
        Assert.Equal(AppStrings.Languages.Order(StringComparer.Ordinal), table!.Identifiers.Order(StringComparer.Ordinal));
        foreach (var language in AppStrings.Languages)
        {
            var guid = table.GetInfo(language).Guid;
            // Follows the table's guid back to a path, so an entry that points at another
            // language's text is caught before its content is loaded.
            Assert.Equal(AppStrings.TextPath(language), ResourceMap.GetAssetPath(guid));
            var request = table.Load(language);
            // No frame is stepped after Load, so the request has to be complete as soon as it is
            // returned.
            Assert.True(request.isDone);
            Assert.NotNull(request.asset);
            Assert.NotEmpty(table.LoadLocalizedStringDictionary(new Language(language)));
        }
        Assert.Empty(Complaints());
    }
}
