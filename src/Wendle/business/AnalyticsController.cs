/*
 * Runs the app-wide event path. Init makes the lasting instance, counts the launch, sends "App
 * Started" and begins timing "App Exit". TrackEvent gathers observers from the instance, the
 * current scene controller and the static list, lets them extend the event, then passes it to
 * Facade and the log. The pause and quit callbacks send "App Exit" the same way, while "App
 * Started" goes straight to Facade, so observers do not see it.
 */
using System.Globalization;
using System.Text;
using Engine;
using WendleCore.Resources;
using WendleNavigation;

namespace WendleBiz;

/// <summary>
/// The app's analytics front: made by the bootstrap first thing, it counts launches, tracks "App Started", times
/// and tracks "App Exit" around every pause (closing the window counts as one), and lets observers add properties.
/// </summary>
public sealed class AnalyticsController : Behaviour
{
    public const string AppStartedEvent = "App Started";
    public const string AppExitEvent = "App Exit";
    public const string InstallTimeKey = "appInstallTime";
    public const string LaunchCounterKey = "numberOfLaunches";
    public const string CountKey = "count";

    static AnalyticsController? s_Instance;
    /// <summary>
    /// Set when the app quits; CreateInstance then makes no new instance until the static reset
    /// clears it.
    /// </summary>
    static bool s_DidQuit;
    static List<IAnalyticsObserver>? s_Observers;

    /// <summary>
    /// True from a tracked exit until the app resumes, so a pause followed by a quit sends one "App
    /// Exit".
    /// </summary>
    bool m_ExitTracked;

    static AnalyticsController()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            s_Instance = null;
            s_DidQuit = false;
            s_Observers = null;
        });
    }

    /// <summary>
    /// Gives plain null once the stored instance no longer exists, so callers can use an ordinary
    /// null test.
    /// </summary>
    public static AnalyticsController? Instance => s_Instance.Exists() ? s_Instance : null;

    public static int AppInstallTime
    {
        get => Preferences.GetInt(InstallTimeKey);
        private set => Preferences.SetInt(InstallTimeKey, value);
    }

    public static int AppLaunchCounter
    {
        get => Preferences.GetInt(LaunchCounterKey);
        private set => Preferences.SetInt(LaunchCounterKey, value);
    }

    /// <summary>Makes the front from its template, tracks "App Started" and starts timing "App Exit".</summary>
    public static void Init(IResourceReference? template)
    {
        // A template that fails to load does not stop the launch from being counted and sent, as
        // those steps need no instance. Call Init once per run: each call raises the counter.
        CreateInstance(template);
        TrackAppStarted();
        Facade.TimeEvent(AppExitEvent);
    }

    static void CreateInstance(IResourceReference? template)
    {
        if (s_DidQuit || Application.IsQuitting || Instance != null) return;
        var request = ResourceReferenceLoader.Load<ObjectTemplate>(template);
        if (!string.IsNullOrEmpty(request.error))
        {
            Log.Error(request.error, DebugContext.WendleBiz);
            return;
        }
        if (request.asset is not ObjectTemplate asset) return;
        var copy = EngineObject.Instantiate(asset);
        copy.Name = asset.Name;
        copy.KeepAcrossScenes();
        s_Instance = copy.GetComponent<AnalyticsController>();
    }

    static void TrackAppStarted()
    {
        // Zero stands for not yet stored. The first launch writes the time in Unix seconds, and
        // later launches leave it alone.
        if (AppInstallTime == 0) AppInstallTime = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // With 4 stored, this launch stores 5 and sends "count" = 5; the value is saved before the
        // event goes out.
        int count = AppLaunchCounter + 1;
        AppLaunchCounter = count;
        Preferences.Save();
        Facade.TrackEvent(AppStartedEvent, new Dictionary<string, object?> { [CountKey] = count });
    }

    /// <summary>
    /// An observer added twice is called twice per event, and RemoveObserver takes out one entry at
    /// a time.
    /// </summary>
    public static void AddObserver(IAnalyticsObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        (s_Observers ??= new List<IAnalyticsObserver>()).Add(observer);
    }

    public static void RemoveObserver(IAnalyticsObserver observer)
    {
        if (s_Observers != null && s_Observers.Contains(observer)) s_Observers.Remove(observer);
    }

    /// <summary>Lets the observers add to the event, sends it and writes it to the log.</summary>
    public static void TrackEvent(string eventName, Dictionary<string, object?> eventInfo)
    {
        // Observers write into this dictionary, so it must not be null, and the caller's own
        // object is the one changed.
        ArgumentNullException.ThrowIfNull(eventInfo);
        var observers = new List<IAnalyticsObserver>();
        if (Instance is { } instance) Collect(instance.SceneObject, observers);
        var navigator = SceneNavigator.Instance;
        if (navigator.Exists() && navigator.CurrentSceneController is { } scene && scene.Exists()) Collect(scene.SceneObject, observers);
        if (s_Observers != null) observers.AddRange(s_Observers);

        // A stable sort: equal priorities keep the order they were found in.
        var ordered = observers.Select(static (o, i) => (o, i)).OrderBy(static p => p.o.Priority).ThenBy(static p => p.i);
        // Lower priorities run first: 5, 1, 5 becomes 1, then the two fives as found. This works
        // on a copy, so an observer may add or remove others while being called.
        foreach (var (observer, _) in ordered.ToArray())
        {
            // A throwing observer is logged and the rest still run; whatever it had already added
            // stays in the event.
            try { observer.OnTrackEvent(eventName, eventInfo); }
            catch (Exception ex) { Log.Exception(ex, DebugContext.WendleBiz); }
        }

        Facade.TrackEvent(eventName, eventInfo);

        var sb = new StringBuilder();
        sb.Append(string.Format(CultureInfo.InvariantCulture, "Analytics - eventName: {0}", eventName));
        foreach (var (key, value) in eventInfo)
            sb.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, "{0} : {1}", key, value));
        Log.Info(sb.ToString(), DebugContext.WendleBiz);
    }

    static void Collect(SceneObject root, List<IAnalyticsObserver> into)
    {
        // An observer that is a Behaviour counts only while enabled; other components have no such
        // switch and are taken as they are.
        foreach (var component in root.GetComponentsInChildren<Component>())
            if (component is IAnalyticsObserver observer && (component is not Behaviour b || b.Enabled)) into.Add(observer);
    }

    /// <summary>Forgets the stored launch count.</summary>
    public static void ResetLaunchCounter() => Preferences.DeleteKey(LaunchCounterKey);

    protected override void OnPause(bool paused)
    {
        if (paused) TrackExit();
        else
        {
            // Resuming allows the next exit to be tracked and restarts its timing, so time spent
            // paused is not counted.
            m_ExitTracked = false;
            Facade.TimeEvent(AppExitEvent);
        }
    }

    // Closing the window is the pause before the app ends: "App Exit" goes out and the batch is flushed.
    protected override void OnQuit()
    {
        // Tracked before the archive call, so that the exit event belongs to what is flushed.
        TrackExit();
        Facade.ArchiveEvents();
        s_DidQuit = true;
    }

    void TrackExit()
    {
        if (m_ExitTracked) return;
        m_ExitTracked = true;
        TrackEvent(AppExitEvent, new Dictionary<string, object?>());
    }
}
