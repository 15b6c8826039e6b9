/*
 * Forwards static calls to the controller, its analytics sender and the service, so that callers
 * need no reference to them. Scene events and web view subscriptions go to Controller.Instance,
 * and analytics calls go one step further to its Analytics child. FetchAppDataDelegate goes
 * straight to a static member of Service instead.
 */
using Engine;

namespace WendleBiz;

/// <summary>
/// The app shell's way into the business services. Every entry asks for the controller (made on first use) and does
/// nothing when there is none.
/// </summary>
public static class Facade
{
    /// <summary>
    /// Guards the web view subscriptions made through this class. It is held only while the handler
    /// list changes, not while the controller is fetched.
    /// </summary>
    public static readonly object Lock = new();

    public static void OnApplicationStart() => Controller.Instance?.OnApplicationStart();

    public static void OnSceneWillAppear(bool animated) => Controller.Instance?.OnSceneWillAppear(animated);

    public static void OnSceneDidAppear(bool animated) => Controller.Instance?.OnSceneDidAppear(false);

    public static void OnSceneWillDisappear(bool animated) => Controller.Instance?.OnSceneWillDisappear(animated);

    public static void OnSceneDidDisappear(bool animated) => Controller.Instance?.OnSceneDidDisappear(animated);

    /// <summary>
    /// Handlers live on the controller's own event. One added while there is no controller is
    /// dropped, not kept for a later one.
    /// </summary>
    public static event Action? OnWebViewWillAppear
    {
        add
        {
            var c = Controller.Instance;
            if (c == null) return;
            lock (Lock) c.OnWebViewWillAppear += value;
        }
        remove
        {
            var c = Controller.Instance;
            if (c == null) return;
            lock (Lock) c.OnWebViewWillAppear -= value;
        }
    }

    public static event Action? OnWebViewDidDisappear
    {
        add
        {
            var c = Controller.Instance;
            if (c == null) return;
            lock (Lock) c.OnWebViewDidDisappear += value;
        }
        remove
        {
            var c = Controller.Instance;
            if (c == null) return;
            lock (Lock) c.OnWebViewDidDisappear -= value;
        }
    }

    public static void TrackEvent(string eventName) => TrackEvent(eventName, null);

    public static void TrackEvent(string eventName, Dictionary<string, object?>? eventInfo)
    {
        // A missing controller or sender loses the event silently, as nothing is queued here; the
        // other analytics entries follow the same rule.
        if (Controller.Instance?.Analytics is { } analytics && analytics.Exists()) analytics.TrackEvent(eventName, eventInfo);
    }

    public static void TimeEvent(string eventName)
    {
        if (Controller.Instance?.Analytics is { } analytics && analytics.Exists()) analytics.TimeEvent(eventName);
    }

    public static void ArchiveEvents()
    {
        if (Controller.Instance?.Analytics is { } analytics && analytics.Exists()) analytics.ArchiveEvents();
    }

    public static void SaveEventInfoToNative(string eventName, Dictionary<string, object?>? eventInfo)
    {
        if (Controller.Instance?.Analytics is { } analytics && analytics.Exists()) analytics.SaveEventInfoToNative(eventName, eventInfo);
    }

    /// <summary>The service's app-data hook.</summary>
    public static Action<Action<object?>>? FetchAppDataDelegate
    {
        // Read and written on the type itself, so the hook can be set without a controller and
        // does not create one.
        get => Service.FetchAppDataDelegate;
        set => Service.FetchAppDataDelegate = value;
    }
}
