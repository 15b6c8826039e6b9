using Engine;

namespace WendleBiz;

/// <summary>A notification layer that only says it was asked.</summary>
public sealed class NotificationUtilMockPlatform : INotificationUtilPlatform
{
    public void RequestAuthorizationWithOptions() => Log.Info("Request Authorization With Options - Mock Platform");

    public void ScheduleNotification(WendleNotification notification) { }

    public void CancelNotification(WendleNotification notification) { }
}
