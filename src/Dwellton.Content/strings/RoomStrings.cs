using Dwellton.Content.Build;
using WendleUtils;
using WendleLocalization;

namespace Dwellton.Content.Strings;

/// <summary>
/// The rooms' string tables ("Dwellton/Puzzles", "Dwellton/Gym", ...): the texts of their signs and labels, one
/// JSON text per language, authored under strings/Dwellton/ and kept in the built-in resources.
/// </summary>
public static class RoomStrings
{
    public const string Puzzles = "Puzzles";
    public const string Sandwich = "Sandwich";
    public const string IceCream = "IceCream";
    public const string Garden = "Garden";
    public const string Gym = "Gym";
    public const string Music = "Music";
    public const string Vacuum = "Vacuum";

    public static readonly string[] Tables = { Puzzles, Sandwich, IceCream, Garden, Gym, Music, Vacuum };

    /// <summary>The name a table loads by from the built-in resources, "Dwellton/Gym" for the gym.</summary>
    public static string ResourceName(string table) => $"Dwellton/{table}";

    public static string TablePath(string table) => $"Assets/Dwellton/Resources/Dwellton/{table}.asset";

    public static string TextPath(string table, string language) => $"Assets/Dwellton/Resources/Dwellton/{table}/{language}.json";

    /// <summary>The authored JSON of one table in one language, as embedded in this assembly.</summary>
    public static string Json(string table, string language)
    {
        var name = $"strings/Dwellton/{table}/{language}.json";
        using var stream = typeof(RoomStrings).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The content assembly has no embedded '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The English text of a key, or null when the table has no such key.</summary>
    public static string? English(string table, string key)
    {
        lock (s_English)
        {
            if (!s_English.TryGetValue(table, out var texts))
            {
                var json = JsonConvert.DeserializeObject<LocalizedStringDictionary.Json>(Json(table, "en"));
                s_English[table] = texts = new LocalizedStringDictionary(json?.localizedStrings);
            }
            return texts.TryGetValue(key, out var entry) ? entry.GetString() : null;
        }
    }

    static readonly Dictionary<string, LocalizedStringDictionary> s_English = new(StringComparer.Ordinal);

    /// <summary>A table as a room builder refers to it.</summary>
    public static LocalizedStringReference Table(string table) => BakeContext.Current!.Get<LocalizedStringReference>(TablePath(table));

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        foreach (var table in Tables)
        {
            var t = table;
            var texts = AppStrings.Languages.ToDictionary(l => l, l => c.Text(TextPath(t, l), () => Json(t, l)));
            c.Option<LocalizedStringReference>(TablePath(t), reference =>
            {
                foreach (var (language, text) in texts) reference.SetGuid(language, text.Id);
            });
        }
    }
}
