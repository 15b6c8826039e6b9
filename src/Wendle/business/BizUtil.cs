using System.Text;
using System.Text.Json;
using Engine;

namespace WendleBiz;

/// <summary>Helpers of the business services.</summary>
public static class BizUtil
{
    public const string WebClientPreferencesKey = "wendleBizWebClientPreferences";

    /// <summary>Stored client preferences larger than this are not read.</summary>
    public const int MaxWebClientPreferencesChars = 64 * 1024;

    /// <summary>The web view's stored client preferences (Base64 of UTF-8 JSON); empty when missing or unreadable.</summary>
    public static Dictionary<string, string> WebClientPreferences
    {
        get
        {
            if (!Preferences.HasKey(WebClientPreferencesKey)) return new Dictionary<string, string>();
            var stored = Preferences.GetString(WebClientPreferencesKey);
            if (stored.Length > MaxWebClientPreferencesChars) return new Dictionary<string, string>();
            try
            {
                var json = Encoding.UTF8.GetString(Convert.FromBase64String(stored));
                return JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? new Dictionary<string, string>();
            }
            catch (Exception ex) when (ex is FormatException or JsonException or ArgumentException)
            {
                return new Dictionary<string, string>();
            }
        }
    }
}
