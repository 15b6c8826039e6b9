using System.Globalization;

namespace Dwellton.Desktop;

/// <summary>
/// Sets the process's culture before anything formats a number or looks up a message. The runtime derives its
/// default culture from LC_ALL, LC_MESSAGES and LANG; a malformed value there ("-", "de_DE.UTF-8@") makes the
/// runtime fail fast on its first message lookup, and a malformed charset breaks the console's first write. The
/// game's own locale choice reads those variables itself.
/// </summary>
public static class ProcessCulture
{
    static readonly string[] s_Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>Sets culture and UI culture (current and for new threads); returns the one chosen.</summary>
    public static CultureInfo Settle(Func<string, string?>? environment = null)
    {
        // Invariant first, so that even the lookups made while choosing cannot reach the broken default.
        Apply(CultureInfo.InvariantCulture);
        // The console would work out its encoding from the same variables; the game writes UTF-8 whatever they say.
        if (environment == null)
        {
            Console.OutputEncoding = new System.Text.UTF8Encoding(false);
            Console.InputEncoding = new System.Text.UTF8Encoding(false);
        }
        var chosen = FromEnvironment(environment ?? Environment.GetEnvironmentVariable);
        Apply(chosen);
        return chosen;
    }

    /// <summary>The culture the first set variable names, as POSIX reads them; invariant when it names none that exists.</summary>
    public static CultureInfo FromEnvironment(Func<string, string?> environment)
    {
        foreach (var name in s_Variables)
        {
            var value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            return Parse(value) ?? CultureInfo.InvariantCulture;
        }
        return CultureInfo.InvariantCulture;
    }

    /// <summary>"de_DE.UTF-8@euro" gives de-DE; "C", "POSIX" and anything malformed give null.</summary>
    static CultureInfo? Parse(string value)
    {
        int cut = value.IndexOfAny(new[] { '.', '@' });
        var tag = (cut >= 0 ? value[..cut] : value).Replace('_', '-');
        if (!IsTag(tag) || tag is "C" or "POSIX") return null;
        try
        {
            var culture = CultureInfo.GetCultureInfo(tag, predefinedOnly: true);
            return culture.Name.Length == 0 ? null : culture;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A language of 2-3 letters, optionally followed by a region or script of 2-4 letters or digits.</summary>
    static bool IsTag(string tag)
    {
        var parts = tag.Split('-');
        if (parts.Length > 2 || parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter)) return false;
        return parts.Length == 1 || (parts[1].Length is >= 2 and <= 4 && parts[1].All(char.IsAsciiLetterOrDigit));
    }

    static void Apply(CultureInfo culture)
    {
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
