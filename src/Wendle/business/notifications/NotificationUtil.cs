/*
 * Passes permission, scheduling and cancelling requests to one replaceable platform, created as
 * the desktop one when first needed. Null notifications are logged and dropped here, so the
 * platform methods need no null check of their own for calls made this way.
 */
using Engine;

namespace WendleBiz;

/// <summary>The front of the device's notification layer; on the desktop the notifications are armed in the running program.</summary>
public static class NotificationUtil
{
    static INotificationUtilPlatform? m_Platform;

    static NotificationUtil()
    {
        // After a reset the next read of Platform builds a new desktop platform with nothing
        // armed.
        EngineHost.RegisterStaticReset(static () => m_Platform = null);
    }

    public static INotificationUtilPlatform Platform
    {
        get => m_Platform ??= new NotificationUtilDesktopPlatform();
        set => m_Platform = value;
    }

    public static void RequestAuthorizationWithOptions() => Platform.RequestAuthorizationWithOptions();

    public static void ScheduleNotification(WendleNotification? notification)
    {
        if (notification == null)
        {
            Log.Warning("NotificationUtil.ScheduleNotification: notification = NULL");
            return;
        }
        Platform.ScheduleNotification(notification);
    }

    public static void CancelNotification(WendleNotification? notification)
    {
        if (notification == null)
        {
            Log.Warning("NotificationUtil.CancelNotification: notification = NULL");
            return;
        }
        Platform.CancelNotification(notification);
    }
}
