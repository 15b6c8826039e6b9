/*
 * Supplies the two addresses that Service uses in Development mode. Each getter asks the
 * preferences on every read, so an address stored through the setter counts from the next request
 * on.
 */
using Engine;

namespace WendleBiz;

/// <summary>The development addresses of the service: stored overrides, else the local development server.</summary>
public static class ServiceDebug
{
    public const string ConfigUrlKey = "WendleBizConfigUrl";
    public const string PromoUrlKey = "WendleBizPromoUrl";
    public const string ConfigPath = "/appList";
    public const string PromoPath = "/api/titleTile";

    public static string ConfigUrl
    {
        // The presence of the key decides, not its content; without it the development host is
        // used.
        get => Preferences.HasKey(ConfigUrlKey) ? Preferences.GetString(ConfigUrlKey) : BusinessSettings.Join(BusinessSettings.ServiceDevelopmentHost, ConfigPath);
        set => Preferences.SetString(ConfigUrlKey, value);
    }

    public static string PromoUrl
    {
        get => Preferences.HasKey(PromoUrlKey) ? Preferences.GetString(PromoUrlKey) : BusinessSettings.Join(BusinessSettings.ServiceDevelopmentHost, PromoPath);
        set => Preferences.SetString(PromoUrlKey, value);
    }
}
