using System.Globalization;
using Engine;

namespace WendleUtils;

/// <summary>Date and time texts and epoch conversions. A text that ends in Z is in UTC: times of local kind are converted first.</summary>
public static class DateTimeUtil
{
    const string Iso8601Format = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>"yyyy-MM-dd HH:mm:ssZ" (the universal sortable pattern).</summary>
    public static string ToString(DateTime value) => AsUtc(value).ToString("u", CultureInfo.InvariantCulture);

    /// <summary>The universal sortable pattern exactly, else any invariant date text.</summary>
    public static bool TryParse(string value, out DateTime dateTime)
    {
        return DateTime.TryParseExact(value, "u", CultureInfo.InvariantCulture, DateTimeStyles.None, out dateTime)
            || DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.None, out dateTime);
    }

    /// <summary>The parsed time, or <see cref="DateTime.MinValue"/> when the text is not a date.</summary>
    public static DateTime ToDateTime(string value) => TryParse(value, out var dateTime) ? dateTime : DateTime.MinValue;

    public static DateTime ToUtcDateTime(double millisecondsSinceEpoch) => s_Epoch.AddMilliseconds(millisecondsSinceEpoch);

    public static double ToUtcMillisecondsSinceEpoch(DateTime dateTime) => (AsUtc(dateTime) - s_Epoch).TotalMilliseconds;

    public static double UtcNowMillisecondsSinceEpoch() => ToUtcMillisecondsSinceEpoch(DateTime.UtcNow);

    /// <summary>The date in the culture of the app's language ("en-US" for languages without their own), first letter capitalised by default.</summary>
    public static string ToLocalizedString(DateTime dateTime, string activeLanguageIdentifier, string dataTimeFormat = "MMMM dd, yyyy",
        bool capitalizeFirstLetter = true)
    {
        string text;
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(CultureName(activeLanguageIdentifier));
            text = dateTime.ToString(dataTimeFormat, culture);
        }
        catch (Exception ex) when (ex is FormatException or CultureNotFoundException or ArgumentException)
        {
            Log.Error(ex.Message);
            culture = CultureInfo.CurrentCulture;
            text = dateTime.ToString(dataTimeFormat, culture);
        }
        if (capitalizeFirstLetter && text.Length > 0)
            text = char.ToUpper(text[0], culture) + text[1..];
        return text;
    }

    static string CultureName(string? languageIdentifier) => languageIdentifier switch
    {
        "zh-Hant" => "zh-HK",
        "zh-Hans" => "zh-CN",
        "es" => "es-ES",
        "ru" => "ru-RU",
        "fr" => "fr-FR",
        "de" => "de-DE",
        "pt-BR" => "pt-BR",
        "ja" => "ja-JP",
        _ => "en-US",
    };

    public static bool TryParseIso8601StringToDateTime(string value, out DateTime result)
        => DateTime.TryParseExact(value, Iso8601Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out result);

    /// <summary>Throws a format error on text that is not "yyyy-MM-ddTHH:mm:ss.fffZ".</summary>
    public static DateTime Iso8601StringToDateTime(string value)
        => DateTime.ParseExact(value, Iso8601Format, CultureInfo.InvariantCulture, DateTimeStyles.None);

    public static string ToIso8601String(DateTime value) => AsUtc(value).ToString(Iso8601Format, CultureInfo.InvariantCulture);

    // Times of UTC or unspecified kind are taken as UTC already.
    static DateTime AsUtc(DateTime value) => value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value;
}
