/*
 * Declares one JSON text per language and a table asset that links each language to its text by
 * id, with the JSON read from the assembly's embedded resources.
 */
using Dwellton.Content.Build;
using WendleLocalization;

namespace Dwellton.Content.Strings;

/// <summary>The business services' string table "WendleBiz/Strings": the baked pages' texts, one JSON text per language.</summary>
public static class BusinessStrings
{
    public const string TablePath = "Assets/Wendle/Biz/Resources/WendleBiz/Strings.asset";

    public static string TextPath(string language) => $"Assets/Wendle/Biz/Resources/WendleBiz/Strings/{language}.json";

    public static string Json(string language)
    {
        var name = $"strings/WendleBiz/{language}.json";
        using var stream = typeof(BusinessStrings).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The content assembly has no embedded '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        // The languages come from AppStrings, so one added there needs its own strings/WendleBiz
        // JSON embedded too, or Json throws for it.
        var texts = AppStrings.Languages.ToDictionary(l => l, l => c.Text(TextPath(l), () => Json(l)));
        c.Option<LocalizedStringReference>(TablePath, table =>
        {
            foreach (var (language, text) in texts) table.SetGuid(language, text.Id);
        });
    }
}
