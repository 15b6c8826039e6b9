using Engine;

namespace WendleBiz;

/// <summary>The second analytics back end; it is switched off and only says so.</summary>
public static class SecondaryAnalyticsWrapper
{
    public static void Initialize() => Log.Info("[SecondaryAnalytics] Initializing - SecondaryAnalytics is disabled");

    public static void SendEvent(string eventName, SecondaryAnalyticsEvent analyticsEvent)
        => Log.Info("[SecondaryAnalytics] Sending Custom Event " + eventName + " - SecondaryAnalytics is disabled");

    public static void EnableAnalyticCollection() { }

    public static void DisableAnalyticCollection() { }
}
