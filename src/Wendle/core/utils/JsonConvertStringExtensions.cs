using System.Text;

namespace WendleUtils;

/// <summary>The key conventions of <see cref="JsonConvert"/>.</summary>
public static class JsonConvertStringExtensions
{
    /// <summary>
    /// Every capital after the first character starts a word: AppId → app_id, URLScheme → u_r_l_scheme,
    /// Item2D → item2_d. Not .NET's snake case, which keeps runs of capitals together.
    /// </summary>
    public static string PascalToUnderscoreCase(this string words)
    {
        ArgumentNullException.ThrowIfNull(words);
        var sb = new StringBuilder(words.Length + 4);
        for (int i = 0; i < words.Length; i++)
        {
            char c = words[i];
            if (i > 0 && char.IsUpper(c)) sb.Append('_');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>app_id → AppId; empty pieces (doubled underscores) are dropped.</summary>
    public static string UnderscoreWordsToPascalCase(this string underscore_lowercase_words)
    {
        ArgumentNullException.ThrowIfNull(underscore_lowercase_words);
        var sb = new StringBuilder(underscore_lowercase_words.Length);
        foreach (var piece in underscore_lowercase_words.Split('_', StringSplitOptions.RemoveEmptyEntries))
            sb.Append(piece.SingleWordToPascalCase());
        return sb.ToString();
    }

    /// <summary>The first character in upper case, the rest as it is.</summary>
    public static string SingleWordToPascalCase(this string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        if (word.Length == 0) return word;
        return char.ToUpperInvariant(word[0]) + word[1..];
    }
}
