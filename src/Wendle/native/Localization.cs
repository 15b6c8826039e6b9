using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Wendle.Native;

/// <summary>
/// Desktop stand-in of the native locale class: the machine's locale as the JSON record the locale
/// provider reads. The message locale comes from LC_ALL, LC_MESSAGES or LANG (the first one set wins, as on
/// POSIX systems; "C" and "POSIX" mean no language), else from the .NET current UI culture.
/// </summary>
[NativeClass(Localization.JavaClassName)]
public sealed class Localization
{
    public const string JavaClassName = "com.wendlewendle.WendleLocalization.Localization";

    static readonly string[] s_Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    static Localization()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            EnvironmentReader = null;
            CultureReader = null;
        });
    }

    /// <summary>Reads an environment variable in place of the process environment (tests, or a desktop setting).</summary>
    public static Func<string, string?>? EnvironmentReader { get; set; }

    /// <summary>Answers in place of <see cref="CultureInfo.CurrentUICulture"/>.</summary>
    public static Func<CultureInfo>? CultureReader { get; set; }

    /// <summary>{"localeIdentifier": "de-DE", "preferredLanguageIdentifiers": ["de-DE"]}; both empty when no language is known.</summary>
    public static string _WendleLocalization_currentLocaleJson()
    {
        var id = CurrentIdentifier();
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            if (id != null) w.WriteString("localeIdentifier", id);
            w.WriteStartArray("preferredLanguageIdentifiers");
            if (id != null) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The machine's message locale as an identifier ("pt-BR", "zh-Hans-CN"), or none.</summary>
    public static string? CurrentIdentifier()
    {
        var read = EnvironmentReader ?? Environment.GetEnvironmentVariable;
        foreach (var name in s_Variables)
        {
            var value = read(name);
            // The first variable that is set decides, also when it names no language.
            if (!string.IsNullOrEmpty(value)) return FromPosix(value);
        }
        var culture = CultureReader?.Invoke() ?? CultureInfo.CurrentUICulture;
        return string.IsNullOrEmpty(culture.Name) ? null : FromPosix(culture.Name);
    }

    /// <summary>
    /// "de_DE.UTF-8" → "de-DE", "sr_RS@latin" → "sr-Latn-RS", "zh_TW" → "zh-Hant-TW"; none for "C", "POSIX" and
    /// texts without a language. Also reads culture names ("en-US").
    /// </summary>
    public static string? FromPosix(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        string modifier = "";
        int at = value.IndexOf('@');
        if (at >= 0)
        {
            modifier = value[(at + 1)..];
            value = value[..at];
        }
        int dot = value.IndexOf('.');
        if (dot >= 0) value = value[..dot];
        if (value is "C" or "POSIX") return null;

        var parts = value.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetterLower)) return null;
        string? script = null, country = null;
        foreach (var part in parts.Skip(1))
        {
            if (part.Length == 4 && part.All(char.IsAsciiLetter)) script = char.ToUpperInvariant(part[0]) + part[1..].ToLowerInvariant();
            else if (part.Length == 2 && part.All(char.IsAsciiLetter)) country = part.ToUpperInvariant();
        }
        script ??= modifier.ToLowerInvariant() switch
        {
            "latin" => "Latn",
            "cyrillic" => "Cyrl",
            _ => null,
        };
        // Chinese texts are authored per script; the country implies it.
        if (language == "zh" && script == null)
            script = country is "TW" or "HK" or "MO" ? "Hant" : "Hans";

        var sb = new StringBuilder(language);
        if (script != null) sb.Append('-').Append(script);
        if (country != null) sb.Append('-').Append(country);
        return sb.ToString();
    }
}
