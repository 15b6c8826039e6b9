using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace WendleLocalization;

/// <summary>
/// One entry of a string table: a key and one text, or the plural forms of a text in the order the
/// language's plural rule numbers them. The empty value stands for a missing entry.
/// </summary>
public readonly struct LocalizedString
{
    /// <summary>Maps a count to a form index; -1 when the language has no usable form.</summary>
    public delegate int PluralizationRule(float count);

    /// <summary>One entry as a string table's JSON holds it.</summary>
    public sealed class Json
    {
        public string? reference;
        public string? comment;
        public string? key;
        public bool plural;
        public string[]? values;
    }

    static readonly Regex s_NoPlural = Pattern("^(zh|ja|ko|th|tr)");
    static readonly Regex s_OneOther = Pattern("^(en|da|de|nl|no|se|fi|it|es|pt-PT)");
    static readonly Regex s_ZeroOneOther = Pattern("^(fr|pt-BR)");
    static readonly Regex s_Russian = Pattern("^(ru)");
    static readonly Regex s_TwoForms = Pattern("^(en|da|de|nl|no|se|fi|it|es|pt-PT|fr|pt-BR)");

    static readonly int[] s_One = { 1 };
    static readonly int[] s_ZeroOne = { 0, 1 };
    static readonly int[] s_Eleven = { 11 };
    static readonly int[] s_TwoToFour = { 2, 3, 4 };
    static readonly int[] s_TwelveToFourteen = { 12, 13, 14 };

    static Dictionary<string, int>? _PluralCounts;
    static Dictionary<string, PluralizationRule>? _PluralizationRules;

    public readonly string? Key;
    public readonly string[]? Values;

    static LocalizedString()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            _PluralCounts = null;
            _PluralizationRules = null;
        });
    }

    public LocalizedString(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Key = json.key;
        Values = json.values;
    }

    public LocalizedString(string? key, string[]? values)
    {
        Key = key;
        Values = values;
    }

    public bool IsEmpty => Key == null && Values == null;

    static Regex Pattern(string pattern) => new(pattern, RegexOptions.CultureInvariant | RegexOptions.Compiled);

    /// <summary>The first value when it is non-empty; else none.</summary>
    public string? GetString() => Values is { Length: > 0 } && !string.IsNullOrEmpty(Values[0]) ? Values[0] : null;

    /// <summary>The form the rule picks for the count when it exists and is non-empty; else none.</summary>
    public string? GetPluralString(int count, PluralizationRule? rule)
    {
        if (rule == null || Values == null) return null;
        int index = rule(count);
        return index >= 0 && index < Values.Length && !string.IsNullOrEmpty(Values[index]) ? Values[index] : null;
    }

    public static PluralizationRule GetPluralizationRule(Language language)
    {
        var id = language.Identifier ?? "";
        var rules = _PluralizationRules ??= new Dictionary<string, PluralizationRule>(StringComparer.Ordinal);
        if (!rules.TryGetValue(id, out var rule)) rules[id] = rule = DefaultRule(id);
        return rule;
    }

    public static void SetPluralizationRule(Language language, PluralizationRule rule) => throw new InvalidOperationException("Not implemented");

    public static int GetPluralCount(Language language)
    {
        var id = language.Identifier ?? "";
        var counts = _PluralCounts ??= new Dictionary<string, int>(StringComparer.Ordinal);
        if (!counts.TryGetValue(id, out int count)) counts[id] = count = DefaultCount(id);
        return count;
    }

    public static void SetPluralCount(Language language, int value)
        => (_PluralCounts ??= new Dictionary<string, int>(StringComparer.Ordinal))[language.Identifier ?? ""] = value;

    /// <summary>Whether the count is within 0.001 of one of the values.</summary>
    public static bool CountEquals(float count, int[]? values)
    {
        if (values == null) return false;
        foreach (var v in values)
            if (Math.Abs(count - v) < 0.001f) return true;
        return false;
    }

    /// <summary>Whether the last character of the count's text form is a digit equal to one of the values.</summary>
    public static bool CountEndsWith(float count, int[]? values)
    {
        if (values == null || values.Length == 0) return false;
        var text = count.ToString(CultureInfo.InvariantCulture);
        char last = text[^1];
        if (!char.IsAsciiDigit(last)) return false;
        return Array.IndexOf(values, last - '0') >= 0;
    }

    static PluralizationRule DefaultRule(string id)
    {
        if (s_NoPlural.IsMatch(id)) return static _ => 0;
        if (s_OneOther.IsMatch(id)) return static n => CountEquals(n, s_One) ? 0 : 1;
        if (s_ZeroOneOther.IsMatch(id)) return static n => CountEquals(n, s_ZeroOne) ? 0 : 1;
        if (s_Russian.IsMatch(id)) return static n => RussianForm(n);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Could not get pluralization rule for language: {0}", id));
        return static _ => -1;
    }

    static int RussianForm(float n)
    {
        if (CountEndsWith(n, s_One) && !CountEquals(n, s_Eleven)) return 0;
        if (!CountEndsWith(n, s_TwoToFour)) return 2;
        if (CountEquals(n, s_TwelveToFourteen)) return 2;
        return 1;
    }

    static int DefaultCount(string id)
    {
        if (s_TwoForms.IsMatch(id)) return 2;
        if (s_Russian.IsMatch(id)) return 3;
        return 1;
    }

    public override string ToString() => Key ?? "";
}
