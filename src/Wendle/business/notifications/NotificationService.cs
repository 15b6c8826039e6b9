/*
 * Keeps pending notifications in step between the preference store, which survives a restart, and
 * the platform behind NotificationUtil, which shows them. InitializeService has to run before
 * anything else touches the list, since the first access loads and caches it under the key built
 * there. From then on OnUpdate polls the desktop platform, its Fired event sets
 * LastFiredNotification, and OnTrackEvent uses that up. A notification that has fired stays in the
 * stored list until a check or a removal takes it out.
 */
using System.Globalization;
using Engine;

namespace WendleBiz;

/// <summary>
/// The list of scheduled local notifications, kept in the preference store: passed ones are dropped whenever the
/// service starts or the app comes back, and one that fired tags the next tracked event of its name.
/// </summary>
public sealed class NotificationService : Behaviour, IAnalyticsObserver
{
    public const string ObjectName = "[ Notification Service - Singleton ]";
    public const string KeyFormat = "{0}.Notifications.NotificationService";
    public const string CampaignProperty = "Notification Campaign";
    public const string ActionProperty = "Notification Action";

    static NotificationService? _Instance;

    WendleNotificationData? m_CurrentScheduledNotifications;
    string m_AnalyticsEventName = "";
    string m_PreferenceKey = "";
    [Serialized] int m_Priority;

    static NotificationService()
    {
        EngineHost.RegisterStaticReset(static () => _Instance = null);
    }

    public Action<string>? HandleDeepLinkAction;

    public WendleNotification? LastFiredNotification { get; set; }

    public int Priority
    {
        get => m_Priority;
        set => m_Priority = value;
    }

    /// <summary>
    /// Made on first use and kept across scenes. Callers have to accept null, which they get when
    /// there is no live instance and the application is not playing or is quitting.
    /// </summary>
    public static NotificationService? Instance
    {
        get
        {
            if (_Instance.Exists()) return _Instance;
            if (!Application.IsPlaying || Application.IsQuitting) return null;
            var go = new SceneObject(ObjectName);
            _Instance = go.AddComponent<NotificationService>();
            go.KeepAcrossScenes();
            return _Instance;
        }
    }

    public WendleNotificationData CurrentScheduledNotifications => m_CurrentScheduledNotifications ??= Load();

    /// <summary>
    /// Hands out the live list, not a copy: removing entries while enumerating it makes the
    /// enumeration throw, and direct changes are not saved by themselves.
    /// </summary>
    public List<WendleNotification> GetCurrentListOfWendleNotifications() => CurrentScheduledNotifications.notifications;

    public void InitializeService(string prefix, string analyticsEventName)
    {
        // The prefix keeps lists apart in the store: "abc" gives the key
        // "abc.Notifications.NotificationService".
        m_PreferenceKey = string.Format(CultureInfo.InvariantCulture, KeyFormat, prefix);
        m_AnalyticsEventName = analyticsEventName ?? "";
        AnalyticsController.AddObserver(this);
        m_CurrentScheduledNotifications ??= Load();
        NotificationUtil.RequestAuthorizationWithOptions();
        // Passed entries have to go before the loop below arms the rest, or the next poll would
        // show them late.
        PerformNotificationsCheck();
        // the program was closed in between: what is still ahead is armed again
        foreach (var n in m_CurrentScheduledNotifications.notifications) NotificationUtil.ScheduleNotification(n);
    }

    WendleNotificationData Load()
    {
        var text = string.IsNullOrEmpty(m_PreferenceKey) ? "" : Preferences.GetString(m_PreferenceKey, "");
        // FromJson gives null for text it rejects, so an unreadable store starts as an empty list
        // instead of failing.
        return (text.Length > 0 ? WendleNotificationData.FromJson(text) : null) ?? new WendleNotificationData();
    }

    void Save()
    {
        if (string.IsNullOrEmpty(m_PreferenceKey)) return;
        Preferences.SetString(m_PreferenceKey, CurrentScheduledNotifications.ToJson());
        Preferences.Save();
    }

    /// <summary>Drops and cancels every notification whose time has passed, then saves.</summary>
    public void PerformNotificationsCheck()
    {
        var list = CurrentScheduledNotifications.notifications;
        var now = DateTime.Now;
        // Runs backwards so that RemoveAt shifts only entries already visited. A time that does
        // not parse reads as DateTime.MinValue, so it counts as passed and is dropped here.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].ScheduledTime.ToLocalTime() >= now) continue;
            var n = list[i];
            list.RemoveAt(i);
            // On the desktop this also closes a notification that was shown and is still on
            // screen, so coming back to the app clears it.
            NotificationUtil.CancelNotification(n);
        }
        Save();
    }

    /// <summary>Stores and arms the notification; a past time or a known identifier is refused.</summary>
    public bool ScheduleNotification(WendleNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (notification.ScheduledTime.ToLocalTime() < DateTime.Now) return false;
        var list = CurrentScheduledNotifications.notifications;
        foreach (var n in list) if (string.Equals(n.ID, notification.ID, StringComparison.Ordinal)) return false;
        list.Add(notification);
        Save();
        NotificationUtil.ScheduleNotification(notification);
        return true;
    }

    /// <summary>Removes and cancels the notification; saved at once, so it cannot come back after a restart.</summary>
    public bool RemoveAndCancelNotification(WendleNotification notification)
    {
        // Remove compares by reference, so an equal identifier on another object is not found. The
        // platform is told to cancel either way; only a real removal is saved.
        bool removed = CurrentScheduledNotifications.notifications.Remove(notification);
        NotificationUtil.CancelNotification(notification);
        if (removed) Save();
        return removed;
    }

    /// <summary>
    /// Tags one event per fired notification, because LastFiredNotification is cleared at the end.
    /// The identifier is added even when the extra data is unusable or has no "Action" entry.
    /// </summary>
    public void OnTrackEvent(string eventName, Dictionary<string, object?> eventInfo)
    {
        if (eventName != m_AnalyticsEventName || LastFiredNotification == null) return;
        eventInfo[CampaignProperty] = LastFiredNotification.ID;
        var extra = LastFiredNotification.GetExtraData();
        if (extra != null && extra.TryGetValue("Action", out var action)) eventInfo[ActionProperty] = action;
        LastFiredNotification = null;
    }

    protected override void OnEnable()
    {
        if (NotificationUtil.Platform is NotificationUtilDesktopPlatform desktop) desktop.Fired += OnFired;
    }

    protected override void OnDisable()
    {
        if (NotificationUtil.Platform is NotificationUtilDesktopPlatform desktop) desktop.Fired -= OnFired;
    }

    /// <summary>
    /// Only the last one raised is kept. Poll walks the armed list backwards, so if A and then B
    /// were armed and both fall due in one frame, B fires first and A remains.
    /// </summary>
    void OnFired(WendleNotification notification) => LastFiredNotification = notification;

    protected override void OnUpdate()
    {
        if (NotificationUtil.Platform is NotificationUtilDesktopPlatform { Armed.Count: > 0 } desktop) desktop.Poll(DateTime.Now);
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) PerformNotificationsCheck();
    }
}
