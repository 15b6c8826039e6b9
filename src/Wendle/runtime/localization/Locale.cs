using Engine;

namespace WendleLocalization;

/// <summary>
/// A locale: its own identifier and codes, and the normalized list of preferred languages that every
/// localized lookup walks from the front. The list holds each language's parents behind it and always
/// ends with "en", so English is the last resort everywhere.
/// </summary>
public readonly struct Locale
{
    const string English = "en";

    static Locale _Current;

    readonly Data m_Data;
    readonly Language[] m_PreferredLanguages;

    static Locale()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            _Current = default;
            OnLocaleDidChange = null;
        });
    }

    public Locale(string? identifier) : this(identifier, null) { }

    public Locale(string? identifier, IEnumerable<Language>? preferredLanguages)
    {
        m_Data = new Data(identifier);
        m_PreferredLanguages = Normalize(m_Data, preferredLanguages);
    }

    public Locale(string? languageCode, string? scriptCode, string? countryCode) : this(languageCode, scriptCode, countryCode, null) { }

    public Locale(string? languageCode, string? scriptCode, string? countryCode, IEnumerable<Language>? preferredLanguages)
    {
        m_Data = new Data(languageCode, scriptCode, countryCode);
        m_PreferredLanguages = Normalize(m_Data, preferredLanguages);
    }

    public string? Identifier => m_Data.Identifier;
    public string? CountryCode => m_Data.CountryCode;
    public string? LanguageCode => m_Data.LanguageCode;
    public string? ScriptCode => m_Data.ScriptCode;

    /// <summary>The normalized preference list (the locale's own list object; empty only for the empty value).</summary>
    public IReadOnlyList<Language> PreferredLanguages => m_PreferredLanguages ?? Array.Empty<Language>();

    /// <summary>True for the value no constructor made.</summary>
    public bool IsEmpty => m_Data.IsEmpty && m_PreferredLanguages == null;

    /// <summary>Raised with the old and the new locale when <see cref="Current"/> is given a different value.</summary>
    public static event Action<Locale, Locale>? OnLocaleDidChange;

    /// <summary>The current locale, worked out once from the locale provider on first read and then kept.</summary>
    public static Locale Current
    {
        get
        {
            if (_Current.IsEmpty) _Current = LocaleProvider.GetLocale();
            return _Current;
        }
        set
        {
            if (Same(_Current, value)) return;
            var old = _Current;
            _Current = value;
            OnLocaleDidChange?.Invoke(old, value);
        }
    }

    // Codes as text; the preference lists by identity, not by content.
    static bool Same(Locale a, Locale b) => a.m_Data.Equals(b.m_Data) && ReferenceEquals(a.m_PreferredLanguages, b.m_PreferredLanguages);

    public static bool IsValid(string? identifier) => Data.IsValid(identifier);

    public static bool IsValid(string? languageCode, string? scriptCode, string? countryCode) => Data.IsValid(languageCode, scriptCode, countryCode);

    public static string? GetParentIdentifier(string? identifier) => Data.GetParentIdentifier(identifier);

    /// <summary>
    /// Each language followed by its parents not yet listed (zh-Hans-CN, zh-Hans), then "en", without repeats.
    /// With no list, the locale's own identifier stands alone at the front.
    /// </summary>
    static Language[] Normalize(Data own, IEnumerable<Language>? preferredLanguages)
    {
        // Languages built from codes keep their codes; parents and "en" are parsed from their identifiers.
        var given = new Dictionary<string, Language>(StringComparer.Ordinal);
        var ids = new List<string>();
        if (preferredLanguages != null)
            foreach (var language in preferredLanguages)
            {
                if (language.Identifier == null) continue;
                ids.Add(language.Identifier);
                given.TryAdd(language.Identifier, language);
            }
        if (ids.Count == 0)
        {
            ids.Add(own.Identifier!);
            given.TryAdd(own.Identifier!, new Language(own));
        }

        for (int i = 0; i < ids.Count;)
        {
            int insertAt = i + 1;
            // Codes given by hand need not match the pattern; such an identifier has no parents.
            for (var parent = Data.TryGetParentIdentifier(ids[i]); !string.IsNullOrEmpty(parent) && !ids.Contains(parent);
                 parent = Data.TryGetParentIdentifier(parent))
                ids.Insert(insertAt++, parent);
            i = insertAt;
        }
        ids.Add(English);

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<Language>(ids.Count);
        foreach (var id in ids)
            if (seen.Add(id)) result.Add(given.TryGetValue(id, out var language) ? language : new Language(id));
        return result.ToArray();
    }

    public override string ToString() => m_Data.ToString();
}
