using Dwellton.Content.Build;
using WendleLocalization;

namespace Dwellton.Content.Strings;

/// <summary>
/// The app shell's string table "WendleApp/Strings": one JSON text per language, authored next to this
/// file and embedded in the content assembly, each in the built-in resources under its own resource path.
/// </summary>
public static class AppStrings
{
    public const string TablePath = "Assets/Wendle/App/Resources/WendleApp/Strings.asset";

    /// <summary>The languages the table has a text for; English is complete, the others hold every key the shell uses.</summary>
    public static readonly string[] Languages = { "de", "en", "es", "fr", "ja", "pt-BR", "ru", "zh-Hans", "zh-Hant" };

    public static string TextPath(string language) => $"Assets/Wendle/App/Resources/WendleApp/Strings/{language}.json";

    /// <summary>The authored JSON of one language, as embedded in this assembly.</summary>
    public static string Json(string language)
    {
        var name = $"strings/WendleApp/{language}.json";
        using var stream = typeof(AppStrings).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The content assembly has no embedded '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        var texts = Languages.ToDictionary(l => l, l => c.Text(TextPath(l), () => Json(l)));
        c.Option<LocalizedStringReference>(TablePath, table =>
        {
            foreach (var (language, text) in texts) table.SetGuid(language, text.Id);
        });
    }
}
