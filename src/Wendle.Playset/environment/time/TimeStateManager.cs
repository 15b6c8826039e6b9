/*
 * Holds the current time of day and passes SetTime calls on to the registered listeners. Adding a
 * listener does not tell it the current time; it first hears of the next SetTime. The static
 * Instance is cached and looked up in the scene when missing.
 */
using Engine;

namespace WendlePlayset.Time;

/// <summary>The scene's day or night, told to every listener in the order they were enabled.</summary>
public class TimeStateManager : Behaviour
{
    static TimeStateManager? s_Instance;

    List<ITimeStateListener>? m_Listeners;
    [Serialized] TimeState m_TimeState;

    static TimeStateManager() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    public static TimeStateManager? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            s_Instance = FindFirst<TimeStateManager>();
            return s_Instance;
        }
    }

    public TimeState TimeState => m_TimeState;

    public IReadOnlyList<ITimeStateListener> Listeners => m_Listeners ??= new List<ITimeStateListener>();

    protected override void OnCreate()
    {
        s_Instance = this;
        // Replaces the serialized value, so the manager starts at Day without telling the
        // listeners.
        m_TimeState = TimeState.Day;
    }

    protected override void OnDestroy()
    {
        // Another manager may have taken the slot since, and must keep it.
        if (s_Instance == this) s_Instance = null;
    }

    public void Add(ITimeStateListener listener) => (m_Listeners ??= new List<ITimeStateListener>()).Add(listener);

    public void Remove(ITimeStateListener listener) => m_Listeners?.Remove(listener);

    public void SetTime(TimeState timeState)
    {
        m_TimeState = timeState;
        if (m_Listeners == null) return;
        // A listener may switch itself or another off while being told.
        for (var i = 0; i < m_Listeners.Count; i++)
        {
            var listener = m_Listeners[i];
            listener.TimeStateChanged(timeState);
            // When a listener removes itself, its successor slides into slot i, and stepping back
            // visits it. With A, B, C and B leaving at i = 1, C is told next, again at 1.
            if (i < m_Listeners.Count && !ReferenceEquals(m_Listeners[i], listener)) i--;
        }
    }
}
