/*
 * Reads the two project tokens from the business settings on each access, so a token changed there
 * is seen at once, and fixes the names of the home-screen events.
 */
namespace WendleBiz;

/// <summary>The analytics project tokens (settings) and the tile events.</summary>
public static class AnalyticsConstants
{
    public static string TokenDebug => BusinessSettings.AnalyticsTokenDebug;

    public static string TokenRelease => BusinessSettings.AnalyticsTokenRelease;

    public const string ParentsClickedEvent = "For Parents - Clicked on Home Screen";
    public const string PromoClickedEvent = "X-Promo - Clicks Home Screen Icon";
    public const string PromoImpressionEvent = "X-Promo - Impression Icon on Home Screen";
}
