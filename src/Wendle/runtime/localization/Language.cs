/*
 * Gives a language identifier its own type around Data, so that it cannot be mixed up with other
 * uses of Data. Parsing, validation, equality and text all pass through to the wrapped value.
 */
namespace WendleLocalization;

/// <summary>One language of a locale's preference list (an identifier such as "en", "zh-Hans" or "pt-BR").</summary>
public readonly struct Language : IEquatable<Language>
{
    /// <summary>
    /// Each entry must match Data's pattern, or reading DefaultLanguages throws. For example,
    /// "pt-BR" gives language "pt" and country "BR", while "zh-Hans" gives script "Hans".
    /// </summary>
    static readonly string[] s_DefaultIdentifiers = { "de", "en", "fr", "ja", "ru", "zh-Hans", "zh-Hant", "es", "pt-BR" };

    /// <summary>
    /// In a default Language every code is null and ToString returns empty text.
    /// </summary>
    readonly Data m_Data;

    public Language(string? identifier) => m_Data = new Data(identifier);

    public Language(string? languageCode, string? scriptCode, string? countryCode) => m_Data = new Data(languageCode, scriptCode, countryCode);

    public Language(Data data) => m_Data = data;

    public string? Identifier => m_Data.Identifier;
    public string? CountryCode => m_Data.CountryCode;
    public string? LanguageCode => m_Data.LanguageCode;
    public string? ScriptCode => m_Data.ScriptCode;

    public Data Data => m_Data;

    /// <summary>The languages localized assets are authored for, in order; a new array on every read.</summary>
    public static Language[] DefaultLanguages => Array.ConvertAll(s_DefaultIdentifiers, static id => new Language(id));

    public static bool IsValid(string? identifier) => Data.IsValid(identifier);

    /// <summary>
    /// Checks only that a language code is present; the script and country are not looked at.
    /// </summary>
    public static bool IsValid(string? languageCode, string? scriptCode, string? countryCode) => Data.IsValid(languageCode, scriptCode, countryCode);

    public static string? GetParentIdentifier(string? identifier) => Data.GetParentIdentifier(identifier);

    /// <summary>
    /// The identifier text counts too: "en-US" and "enUS" parse to the same codes but are not
    /// equal.
    /// </summary>
    public bool Equals(Language other) => m_Data.Equals(other.m_Data);

    public override bool Equals(object? obj) => obj is Language l && Equals(l);

    public override int GetHashCode() => m_Data.GetHashCode();

    public static bool operator ==(Language left, Language right) => left.Equals(right);

    public static bool operator !=(Language left, Language right) => !left.Equals(right);

    public override string ToString() => m_Data.ToString();
}
