/*
 * Holds badge counters and two registration callbacks as plain settable values, which no method
 * here changes or invokes. The method bodies are empty, so a caller reads back what was assigned,
 * or 0, false and null before that.
 */
using Engine;

namespace WendleBiz;

/// <summary>Badge counters; on a desktop there is no badge, so the operations do nothing.</summary>
public static class AppIconBadgeUtility
{
    public static int ElapsedDaysSinceBadgeShown { get; set; }
    public static bool WasBadgeShown { get; set; }
    public static int NumberOfTimesBadgeShown { get; set; }
    public static Action? RegisterBadgeNotificationAction { get; set; }
    public static Action? DidRegisterForBadgeNotificationAction { get; set; }

    public static void ScheduleBadgeNotification(int number, DateTime date) { }
    public static void CacheEventInfoIfBadgeWasShown() { }
    public static void ResetBadgeCounters() { }
    public static void CancelAllScheduledBadgeNotifications() { }
    public static void OnApplicationPause(bool paused) { }
}
