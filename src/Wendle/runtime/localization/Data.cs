using System.Text.RegularExpressions;

namespace WendleLocalization;

/// <summary>
/// One locale or language identifier split into its codes: a language code, an optional script code and
/// an optional country code ("en-US", "zh-Hans-CN", "zh-Hant"). Identifiers compare ordinally.
/// </summary>
public readonly struct Data : IEquatable<Data>
{
    // \z, not $: "$" would also accept a trailing newline. No IgnoreCase: the letter cases are the format.
    static readonly Regex s_Pattern = new(@"^([a-z]{2,3})\W?([A-Z][a-z]{2,})?\W?([A-Z]{2})?\z",
        RegexOptions.CultureInvariant | RegexOptions.Compiled);

    public readonly string? Identifier;
    public readonly string? CountryCode;
    public readonly string? LanguageCode;
    public readonly string? ScriptCode;

    /// <summary>Parses an identifier; the identifier is kept exactly as given.</summary>
    public Data(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier)) throw new ArgumentNullException(nameof(identifier));
        var m = s_Pattern.Match(identifier);
        if (!m.Success) throw new ArgumentException("Invalid format", nameof(identifier));
        Identifier = identifier;
        LanguageCode = m.Groups[1].Value;
        ScriptCode = m.Groups[2].Success ? m.Groups[2].Value : null;
        CountryCode = m.Groups[3].Success ? m.Groups[3].Value : null;
    }

    /// <summary>Builds the identifier from the codes, joined with "-"; the codes are stored as given, unchecked.</summary>
    public Data(string? languageCode, string? scriptCode, string? countryCode)
    {
        if (string.IsNullOrEmpty(languageCode)) throw new ArgumentNullException(nameof(languageCode));
        string id = languageCode;
        if (!string.IsNullOrEmpty(scriptCode)) id += "-" + scriptCode;
        if (!string.IsNullOrEmpty(countryCode)) id += "-" + countryCode;
        Identifier = id;
        LanguageCode = languageCode;
        ScriptCode = scriptCode;
        CountryCode = countryCode;
    }

    /// <summary>True for the value no constructor made (every field none).</summary>
    public bool IsEmpty => Identifier == null && LanguageCode == null && ScriptCode == null && CountryCode == null;

    public static bool IsValid(string? identifier) => !string.IsNullOrEmpty(identifier) && s_Pattern.IsMatch(identifier);

    public static bool IsValid(string? languageCode, string? scriptCode, string? countryCode) => !string.IsNullOrEmpty(languageCode);

    /// <summary>
    /// The next more general identifier: en-US → en, zh-Hans-CN → zh-Hans; none for en, zh-Hans, zh-Hant.
    /// Always joined with "-". An invalid identifier fails as the parsing constructor does.
    /// </summary>
    public static string? GetParentIdentifier(string? identifier) => ParentOf(new Data(identifier));

    /// <summary>The parent of a valid identifier; none for an invalid one (for walks that must not fail).</summary>
    internal static string? TryGetParentIdentifier(string? identifier)
        => IsValid(identifier) ? ParentOf(new Data(identifier)) : null;

    static string? ParentOf(Data d)
    {
        bool hasScript = !string.IsNullOrEmpty(d.ScriptCode);
        bool hasCountry = !string.IsNullOrEmpty(d.CountryCode);
        if (hasCountry && !hasScript) return d.LanguageCode;
        if (hasCountry && hasScript) return d.LanguageCode + "-" + d.ScriptCode;
        return null;
    }

    public bool Equals(Data other)
        => string.Equals(Identifier, other.Identifier, StringComparison.Ordinal)
        && string.Equals(CountryCode, other.CountryCode, StringComparison.Ordinal)
        && string.Equals(LanguageCode, other.LanguageCode, StringComparison.Ordinal)
        && string.Equals(ScriptCode, other.ScriptCode, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is Data d && Equals(d);

    public override int GetHashCode() => HashCode.Combine(
        Identifier == null ? 0 : StringComparer.Ordinal.GetHashCode(Identifier),
        CountryCode == null ? 0 : StringComparer.Ordinal.GetHashCode(CountryCode),
        LanguageCode == null ? 0 : StringComparer.Ordinal.GetHashCode(LanguageCode),
        ScriptCode == null ? 0 : StringComparer.Ordinal.GetHashCode(ScriptCode));

    public static bool operator ==(Data left, Data right) => left.Equals(right);

    public static bool operator !=(Data left, Data right) => !left.Equals(right);

    public override string ToString() => Identifier ?? "";
}
