/*
 * Turns a key into text for one language or for a locale's languages in order, and optionally
 * picks a plural form and fills in format arguments. The short overloads fill in the current
 * locale or use the key as default, then pass on to the few methods with bodies. Those meet in
 * GetLocalizedString, which fills the per-language cache through LoadLocalizedStringDictionary on
 * first use. The Format variants do a plain or plural lookup first and hand its result, found text
 * or default, to LocalizedTextFormat. No call has to come first, and Clear empties the cache.
 */
using System.Globalization;
using Engine;
using WendleCore.Resources;
using WendleUtils;

namespace WendleLocalization;

/// <summary>
/// A string table: one JSON text per language, read the first time that language is asked for and kept.
/// Texts are looked up by key along a locale's preferred languages, first non-empty text wins; a missing
/// text logs a warning with the key and gives the caller's default (the key itself when none is given).
/// </summary>
public sealed class LocalizedStringReference : LocalizedResourceReference<TextAsset>
{
    /// <summary>
    /// Marks a key as extern. GetLocalizedString strips the mark before the lookup, so table
    /// entries are found under the bare key.
    /// </summary>
    public const string ExternTag = "[extern].";

    const string MissingString = "Could not get string for key: {0}";
    const string MissingPluralString = "Could not get plural string for key: {0}";

    /// <summary>
    /// Keyed by language identifier and created on the first lookup. A language whose read failed
    /// is held too, as an empty table, so it is not read again until Clear.
    /// </summary>
    [NonSerialized] Dictionary<string, LocalizedStringDictionary>? m_LanguageDictionary;

    // ---- GetString ----

    public string? GetString(string? key) => GetString(key, key, Locale.Current);

    /// <summary>
    /// The key doubles as the default, so a missing text shows its key on screen, and a null key
    /// gives null.
    /// </summary>
    public string? GetString(string? key, Language language) => GetString(key, key, language);

    public string? GetString(string? key, Locale locale) => GetString(key, key, locale);

    public string? GetString(string? key, string? value) => GetString(key, value, Locale.Current);

    /// <summary>
    /// Looks in this one language only; falling back to other languages needs the Locale overload.
    /// </summary>
    public string? GetString(string? key, string? value, Language language)
    {
        var text = GetLocalizedString(key, language).GetString();
        if (!string.IsNullOrEmpty(text)) return text;
        Warn(MissingString, key);
        return value;
    }

    public string? GetString(string? key, string? value, Locale locale)
    {
        var text = Find(key, locale);
        if (!string.IsNullOrEmpty(text)) return text;
        Warn(MissingString, key);
        return value;
    }

    // ---- GetStringFormat ----

    public string? GetStringFormat(string? key, params object?[]? args) => Format(GetString(key), key, args);

    /// <summary>
    /// The default is formatted like a found text: if the key "Score {0}" has no entry, the
    /// argument 5 still gives "Score 5".
    /// </summary>
    public string? GetStringFormat(string? key, Language language, params object?[]? args) => Format(GetString(key, language), key, args);

    public string? GetStringFormat(string? key, Locale locale, params object?[]? args) => Format(GetString(key, locale), key, args);

    /// <summary>
    /// A string right after the key binds here as the default text, not as the argument for {0},
    /// because C# prefers the string parameter over object.
    /// </summary>
    public string? GetStringFormat(string? key, string? value, params object?[]? args) => Format(GetString(key, value), key, args);

    public string? GetStringFormat(string? key, string? value, Language language, params object?[]? args) => Format(GetString(key, value, language), key, args);

    public string? GetStringFormat(string? key, string? value, Locale locale, params object?[]? args) => Format(GetString(key, value, locale), key, args);

    // ---- GetPluralString ----

    public string? GetPluralString(string? key, int count) => GetPluralString(key, key, count, Locale.Current);

    public string? GetPluralString(string? key, int count, Language language) => GetPluralString(key, key, count, language);

    public string? GetPluralString(string? key, int count, Locale locale) => GetPluralString(key, key, count, locale);

    public string? GetPluralString(string? key, string? value, int count) => GetPluralString(key, value, count, Locale.Current);

    public string? GetPluralString(string? key, string? value, int count, Language language)
    {
        var text = Plural(key, count, language);
        if (!string.IsNullOrEmpty(text)) return text;
        Warn(MissingPluralString, key);
        return value;
    }

    public string? GetPluralString(string? key, string? value, int count, Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
        {
            // The plural rule follows the language being tried, not the first preferred one. If
            // French has no text and English does, the English rule picks the form.
            var text = Plural(key, count, language);
            if (!string.IsNullOrEmpty(text)) return text;
        }
        // Reached only after every preferred language came up empty, so one lookup logs one
        // missing-text warning, not one per language.
        Warn(MissingPluralString, key);
        return value;
    }

    // ---- GetPluralStringFormat ----

    public string? GetPluralStringFormat(string? key, int count, params object?[]? args) => Format(GetPluralString(key, count), key, args);

    /// <summary>
    /// The count goes to the plural lookup but not to Format. A text that prints the number as {0}
    /// needs it passed again in args.
    /// </summary>
    public string? GetPluralStringFormat(string? key, int count, Language language, params object?[]? args) => Format(GetPluralString(key, count, language), key, args);

    public string? GetPluralStringFormat(string? key, int count, Locale locale, params object?[]? args) => Format(GetPluralString(key, count, locale), key, args);

    public string? GetPluralStringFormat(string? key, string? value, int count, params object?[]? args) => Format(GetPluralString(key, value, count), key, args);

    public string? GetPluralStringFormat(string? key, string? value, int count, Language language, params object?[]? args) => Format(GetPluralString(key, value, count, language), key, args);

    public string? GetPluralStringFormat(string? key, string? value, int count, Locale locale, params object?[]? args) => Format(GetPluralString(key, value, count, locale), key, args);

    // ---- HasString ----

    public bool HasString(string? key) => HasString(key, Locale.Current);

    /// <summary>
    /// An entry with empty text counts as absent, matching GetString, which would return the
    /// default for it.
    /// </summary>
    public bool HasString(string? key, Language language) => !string.IsNullOrEmpty(GetLocalizedString(key, language).GetString());

    public bool HasString(string? key, Locale locale) => !string.IsNullOrEmpty(Find(key, locale));

    /// <summary>Whether the key starts with "[extern]." (letters in any case).</summary>
    public static bool IsKeyExtern(string? key) => key != null && key.StartsWith(ExternTag, StringComparison.OrdinalIgnoreCase);

    /// <summary>The raw entry for the key in one language (reading that language on first use); the empty value when missing.</summary>
    public LocalizedString GetLocalizedString(string? key, Language language)
    {
        if (key == null) return default;
        if (IsKeyExtern(key))
        {
            // "[extern].Menu.Title" is looked up as "Menu.Title". A key that is nothing but the
            // tag logs the warning and is then looked up unchanged.
            if (key.Length > ExternTag.Length) key = key[ExternTag.Length..];
            else Log.Warning(string.Format(CultureInfo.InvariantCulture, "[LocalizedStringReference] Improperly formatted key ({0})", key));
        }
        // A null identifier cannot be a dictionary key, so such languages share the "" slot.
        var id = language.Identifier ?? "";
        var languages = m_LanguageDictionary ??= new Dictionary<string, LocalizedStringDictionary>(StringComparer.Ordinal);
        if (!languages.TryGetValue(id, out var table)) languages[id] = table = LoadLocalizedStringDictionary(language);
        return table.TryGetValue(key, out var entry) ? entry : default;
    }

    /// <summary>Reads one language's text asset; an empty table when there is none or it cannot be read, without a message.</summary>
    public LocalizedStringDictionary LoadLocalizedStringDictionary(Language language)
    {
        // The result is not stored here; GetLocalizedString does that, so a direct call reads the
        // asset again each time.
        var reference = GetResourceReference(language.Identifier);
        if (reference == null) return new LocalizedStringDictionary();
        try
        {
            var request = ResourceReferenceLoader.Load(reference, typeof(TextAsset));
            // The type pattern also rejects a null asset, so a load that yields nothing ends here.
            if (request.asset is not TextAsset text) return new LocalizedStringDictionary();
            var json = JsonConvert.DeserializeObject<LocalizedStringDictionary.Json>(text.Text);
            return new LocalizedStringDictionary(json?.localizedStrings);
        }
        catch (Exception)
        {
            // Unreadable JSON ends up like a language without an asset: its lookups fall through
            // to the next preferred language or the default.
            return new LocalizedStringDictionary();
        }
    }

    /// <summary>Forgets every language read, so each is read again on its next use.</summary>
    public void Clear() => m_LanguageDictionary?.Clear();

    /// <summary>
    /// Returns null without a missing-text warning, so GetString can add its own and HasString can
    /// probe without one.
    /// </summary>
    string? Find(string? key, Locale locale)
    {
        foreach (var language in locale.PreferredLanguages)
        {
            var text = GetLocalizedString(key, language).GetString();
            if (!string.IsNullOrEmpty(text)) return text;
        }
        return null;
    }

    string? Plural(string? key, int count, Language language)
    {
        var entry = GetLocalizedString(key, language);
        // Stops before a rule is fetched; null makes the callers try the next language or use the
        // default.
        if (entry.IsEmpty) return null;
        return entry.GetPluralString(count, LocalizedString.GetPluralizationRule(language));
    }

    static void Warn(string format, string? key) => Log.Warning(string.Format(CultureInfo.InvariantCulture, format, key));

    static string? Format(string? text, string? key, object?[]? args) => LocalizedTextFormat.Format(text, key, args, nameof(LocalizedStringReference));
}
