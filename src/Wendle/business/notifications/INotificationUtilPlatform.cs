/*
 * Contract by which NotificationUtil asks permission for, arms and cancels notifications.
 */
namespace WendleBiz;

public interface INotificationUtilPlatform
{
    void RequestAuthorizationWithOptions();

    void ScheduleNotification(WendleNotification notification);

    void CancelNotification(WendleNotification notification);
}
