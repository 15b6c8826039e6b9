using Engine;

namespace WendleBiz;

/// <summary>
/// The desktop's notification layer: a scheduled notification is armed in the running program and shown by the
/// desktop notifier at its time. Nothing outlives the program: a time that passes while it is closed shows nothing.
/// </summary>
public sealed class NotificationUtilDesktopPlatform : INotificationUtilPlatform
{
    readonly List<WendleNotification> m_Armed = new();
    readonly Dictionary<WendleNotification, int> m_Shown = new();

    /// <summary>Notifications waiting for their time.</summary>
    public IReadOnlyList<WendleNotification> Armed => m_Armed;

    /// <summary>Called with each notification when it is shown.</summary>
    public event Action<WendleNotification>? Fired;

    public void RequestAuthorizationWithOptions() { }

    public void ScheduleNotification(WendleNotification notification)
    {
        if (!m_Armed.Contains(notification)) m_Armed.Add(notification);
    }

    public void CancelNotification(WendleNotification notification)
    {
        m_Armed.Remove(notification);
        // A cancelled notification that is already on the desktop goes away too.
        if (m_Shown.Remove(notification, out int handle)) DesktopNotifier.Close(handle);
    }

    /// <summary>Shows every armed notification whose time has come; the service calls it once a frame.</summary>
    public void Poll(DateTime now)
    {
        for (int i = m_Armed.Count - 1; i >= 0; i--)
        {
            var n = m_Armed[i];
            if (n.ScheduledTime.ToLocalTime() > now) continue;
            m_Armed.RemoveAt(i);
            m_Shown[n] = DesktopNotifier.Show(Application.ProductName, n.BodyText, n.ImageFile);
            Fired?.Invoke(n);
        }
    }
}
