/*
 * Contract for an analytics observer that also schedules numbered badge notifications and is told
 * of pause and destruction.
 */
using Engine;

namespace WendleBiz;

public interface IBadgeNotificationPlatform : IAnalyticsObserver
{
    void RegisterForBadgeNotifications();

    void ScheduleBadgeNotification(int number, DateTime date);

    void OnApplicationPause(bool paused);

    void OnDestroy();
}
