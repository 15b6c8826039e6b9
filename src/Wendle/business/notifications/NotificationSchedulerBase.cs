/*
 * Pairs the service's stored notifications with definitions at start, so that this scheduler can
 * later cancel the ones it recognises. A subclass has to fill Notifications before OnInitialize
 * runs, because the match is made there once.
 */
using Engine;

namespace WendleBiz;

/// <summary>Matches the service's stored notifications to a host's own definitions by identifier.</summary>
public abstract class NotificationSchedulerBase<T> : Behaviour
{
    List<INotification<T>>? m_Notifications;
    List<WendleNotification>? m_ScheduledNotifications;

    protected List<INotification<T>> Notifications => m_Notifications ??= new List<INotification<T>>();

    protected List<WendleNotification> ScheduledNotifications => m_ScheduledNotifications ??= new List<WendleNotification>();

    protected override void OnStart() => OnInitialize();

    protected virtual void OnInitialize()
    {
        var service = NotificationService.Instance;
        if (service == null) return;
        foreach (var stored in service.GetCurrentListOfWendleNotifications())
            foreach (var definition in Notifications)
                if (definition.GetUniqueID() == stored.ID)
                {
                    // The same object as in the service's list is kept, not a copy, because the
                    // service later removes it by reference.
                    ScheduledNotifications.Add(stored);
                    // One stored entry is added once, even if two definitions share its
                    // identifier.
                    break;
                }
    }

    public void RemovePreviouslyScheduledNotifications()
    {
        var service = NotificationService.Instance;
        var list = ScheduledNotifications;
        for (int i = list.Count - 1; i >= 0; i--) service?.RemoveAndCancelNotification(list[i]);
        list.Clear();
    }
}
