/*
 * Passes install attribution on to analytics. Initialize subscribes TrackConversionEvent to the
 * wrapper and at once restores super properties from a cached answer; the next answer then sends
 * the event if it is the first, and sets the properties again. Organic installs are left out on
 * both paths. TrackCustomEvent is separate: it sends a caller's event to the attribution SDK and,
 * if asked, to analytics.
 */
using Wendle.Native;

namespace WendleBiz;

/// <summary>Reports the attribution answer to analytics: one event on a first, non-organic answer, and super properties.</summary>
public static class InstallAttributionAnalyticsBridge
{
    public const string AttributionEvent = "Install Attribution";
    public const string ClickTimeKey = "InstallAttribution-ClickTime";
    public const string StatusKey = "InstallAttribution-Status";
    public const string ClickIdKey = "InstallAttribution-ClickId";
    public const string CostCentsKey = "InstallAttribution-CostCents";
    public const string InstallTimeKey = "InstallAttribution-InstallTime";
    public const string CampaignNameKey = "InstallAttribution-Campaign";
    public const string MediaSourceKey = "InstallAttribution-MediaSource";
    public const string OriginalCostKey = "InstallAttribution-OriginalCost";
    public const string RedirectUrlKey = "InstallAttribution-RedirectUrl";

    public static void Initialize(ConversionData? cachedConversionData)
    {
        // Removing before adding keeps a single subscription when Initialize is called again, so
        // one answer is not reported twice.
        InstallAttributionWrapper.OnConversionDataReceived -= TrackConversionEvent;
        InstallAttributionWrapper.OnConversionDataReceived += TrackConversionEvent;
        if (cachedConversionData != null) SetSuperProperties(cachedConversionData);
    }

    public static void SetSuperProperties(ConversionData conversionData)
    {
        if (conversionData.IsOrganicInstall) return;
        var analytics = Controller.Instance?.Analytics;
        // Without a controller or its analytics the properties are skipped, with no later retry
        // from here.
        if (analytics == null) return;
        foreach (var (key, value) in BuildAnalyticParametersFromData(conversionData)) analytics.SetProperty(key, value);
    }

    public static void TrackConversionEvent(bool isFirstDataResponse, ConversionData conversionData)
    {
        // Handles one answer per Initialize; a later answer in the same run is not reported unless
        // Initialize subscribes again.
        InstallAttributionWrapper.OnConversionDataReceived -= TrackConversionEvent;
        if (conversionData.IsOrganicInstall) return;
        // A repeated answer refreshes the super properties but sends no second event.
        if (isFirstDataResponse)
            AnalyticsController.TrackEvent(AttributionEvent, BuildAnalyticParametersFromData(conversionData).ToDictionary(p => p.Key, p => (object?)p.Value));
        SetSuperProperties(conversionData);
    }

    public static Dictionary<string, string> BuildAnalyticParametersFromData(ConversionData data)
    {
        var map = new Dictionary<string, string>();
        void Add(string key, string value)
        {
            // Fields the answer lacks read as empty text and are left out, so they neither appear
            // in the event nor overwrite a property with nothing.
            if (!string.IsNullOrEmpty(value)) map[key] = value;
        }
        Add(ClickTimeKey, data.ClickTime);
        Add(StatusKey, data.Status);
        Add(ClickIdKey, data.ClickId);
        Add(CostCentsKey, data.CostCentsUSD);
        Add(InstallTimeKey, data.InstallTime);
        Add(CampaignNameKey, data.CampaignName);
        Add(MediaSourceKey, data.MediaSource);
        Add(OriginalCostKey, data.OriginalCost);
        Add(RedirectUrlKey, data.RedirectUrl);
        return map;
    }

    public static void TrackCustomEvent(string eventName, Dictionary<string, object?> eventParameters, bool sendAnalyticEvent)
    {
        // The SDK takes text only, so values are written culture-independently: 1.5 becomes "1.5"
        // on a device that uses decimal commas, and null becomes empty. Analytics below gets the
        // values with their own types.
        var values = eventParameters.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        InstallAttributionSdk.sendEvent(eventName, values);
        if (sendAnalyticEvent) AnalyticsController.TrackEvent(eventName, eventParameters);
    }
}
