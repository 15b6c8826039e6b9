/*
 * Fills the badge platform contract with empty methods and priority 0, so BadgeNotification can
 * forward without checking for a platform; creating it writes one info line.
 */
using Engine;

namespace WendleBiz;

/// <summary>A desktop window has no app badge: every slot does nothing.</summary>
public sealed class BadgeNotificationMockPlatform : IBadgeNotificationPlatform
{
    public BadgeNotificationMockPlatform() => Log.Info("Badge Notification - Mock Platform");

    public int Priority => 0;

    public void OnTrackEvent(string eventName, Dictionary<string, object?> eventInfo) { }

    public void RegisterForBadgeNotifications() { }

    public void ScheduleBadgeNotification(int number, DateTime date) { }

    public void OnApplicationPause(bool paused) { }

    public void OnDestroy() { }
}
