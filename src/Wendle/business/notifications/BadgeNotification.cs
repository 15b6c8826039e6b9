/*
 * Gives callers one static entry to the app badge and forwards to a platform object created on
 * first use. EventAppExit has to be set before OnTrackEvent can forward anything.
 */
using Engine;

namespace WendleBiz;

/// <summary>The app badge's front; it forwards to its platform.</summary>
public static class BadgeNotification
{
    static IBadgeNotificationPlatform? m_Platform;

    static BadgeNotification()
    {
        // Dropping the platform here makes the next call create a new one.
        EngineHost.RegisterStaticReset(static () =>
        {
            m_Platform = null;
            EventAppExit = null;
        });
    }

    static IBadgeNotificationPlatform Platform => m_Platform ??= new BadgeNotificationMockPlatform();

    public static string? EventAppExit { get; set; }

    public static int Priority => Platform.Priority;

    public static void OnTrackEvent(string eventName, Dictionary<string, object?> eventInfo)
    {
        // A matching name is forwarded and other names are dropped silently; while EventAppExit is
        // unset, each call logs the warning instead.
        if (!string.IsNullOrEmpty(EventAppExit) && eventName == EventAppExit) Platform.OnTrackEvent(eventName, eventInfo);
        else if (string.IsNullOrEmpty(EventAppExit))
            Log.Warning("[Badge Notification] Unable to track Analytic event AppExit because BadgeNotification.EventAppExit was never set.");
    }

    public static void RegisterForBadgeNotifications() => Platform.RegisterForBadgeNotifications();

    public static void ScheduleBadgeNotification(int number, DateTime date) => Platform.ScheduleBadgeNotification(number, date);

    public static void OnApplicationPause(bool paused) => Platform.OnApplicationPause(paused);

    public static void OnDestroy() => Platform.OnDestroy();
}
