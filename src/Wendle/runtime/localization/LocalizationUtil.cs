/*
 * Looks up texts across string tables kept in one shared list. Each public lookup passes its key
 * to Pick and hands the whole request to the table found; without one it goes through Miss, which
 * logs a warning and gives back the caller's own value. The format variants also pass that value
 * and the arguments to LocalizedTextFormat. Tables must be added before the lookups that need
 * them, and added again after a static reset, which drops the list.
 */
using System.Globalization;
using Engine;

namespace WendleLocalization;

/// <summary>
/// A registry of string tables answering from the first registered table that has the key in the current
/// locale's languages; that table then answers for the language or locale asked for.
/// </summary>
public static class LocalizationUtil
{
    const string Missing = "[LocalizationUtil] Could not get string for key: {0}";

    /// <summary>
    /// Null until the first table is added; the order of adding is the order of priority.
    /// </summary>
    static List<LocalizedStringReference>? _LocalizedStringReferenceList;

    static LocalizationUtil()
    {
        EngineHost.RegisterStaticReset(static () => _LocalizedStringReferenceList = null);
    }

    /// <summary>Appends a table (repeats are not checked; there is no removal).</summary>
    public static void AddLocalizedStringReference(LocalizedStringReference table)
        => (_LocalizedStringReferenceList ??= new List<LocalizedStringReference>()).Add(table);

    public static string? GetString(string? key, string? value) => Pick(key) is { } table ? table.GetString(key, value) : Miss(key, value);

    /// <summary>
    /// The language only reaches the table already picked: if tables A and B both pass the test in
    /// Pick, A answers, and B is not tried even when A lacks this language.
    /// </summary>
    public static string? GetString(string? key, string? value, Language language) => Pick(key) is { } table ? table.GetString(key, value, language) : Miss(key, value);

    public static string? GetString(string? key, string? value, Locale locale) => Pick(key) is { } table ? table.GetString(key, value, locale) : Miss(key, value);

    public static string? GetStringFormat(string? key, string? value, params object?[]? args)
        => Pick(key) is { } table ? table.GetStringFormat(key, value, args) : Format(Miss(key, value), key, args);

    public static string? GetStringFormat(string? key, string? value, Language language, params object?[]? args)
        => Pick(key) is { } table ? table.GetStringFormat(key, value, language, args) : Format(Miss(key, value), key, args);

    public static string? GetStringFormat(string? key, string? value, Locale locale, params object?[]? args)
        => Pick(key) is { } table ? table.GetStringFormat(key, value, locale, args) : Format(Miss(key, value), key, args);

    /// <summary>
    /// On a miss the count plays no part, so the value comes back as given, with no plural form
    /// chosen.
    /// </summary>
    public static string? GetPluralString(string? key, string? value, int count)
        => Pick(key) is { } table ? table.GetPluralString(key, value, count) : Miss(key, value);

    public static string? GetPluralString(string? key, string? value, int count, Language language)
        => Pick(key) is { } table ? table.GetPluralString(key, value, count, language) : Miss(key, value);

    public static string? GetPluralString(string? key, string? value, int count, Locale locale)
        => Pick(key) is { } table ? table.GetPluralString(key, value, count, locale) : Miss(key, value);

    /// <summary>
    /// On a miss only args reach the formatter, so a default text that shows the number needs the
    /// count among args as well.
    /// </summary>
    public static string? GetPluralStringFormat(string? key, string? value, int count, params object?[]? args)
        => Pick(key) is { } table ? table.GetPluralStringFormat(key, value, count, args) : Format(Miss(key, value), key, args);

    public static string? GetPluralStringFormat(string? key, string? value, int count, Language language, params object?[]? args)
        => Pick(key) is { } table ? table.GetPluralStringFormat(key, value, count, language, args) : Format(Miss(key, value), key, args);

    public static string? GetPluralStringFormat(string? key, string? value, int count, Locale locale, params object?[]? args)
        => Pick(key) is { } table ? table.GetPluralStringFormat(key, value, count, locale, args) : Format(Miss(key, value), key, args);

    // The test uses the current locale whatever language or locale the caller asks for.
    static LocalizedStringReference? Pick(string? key)
    {
        // A list never created and an empty one both count as having no table.
        if (_LocalizedStringReferenceList is not { Count: > 0 } tables) return null;
        foreach (var table in tables)
            if (table.Exists() && table.HasString(key)) return table;
        // Null sends the caller to Miss, so an unknown key gives the default text and not an
        // exception.
        return null;
    }

    static string? Miss(string? key, string? value)
    {
        // Logged on every miss, without remembering keys already reported; a null key shows as
        // empty text.
        Log.Warning(string.Format(CultureInfo.InvariantCulture, Missing, key));
        return value;
    }

    static string? Format(string? text, string? key, object?[]? args) => LocalizedTextFormat.Format(text, key, args, nameof(LocalizationUtil));
}
