namespace Engine;

/// <summary>A list of callbacks (a button's click): add, remove, invoke. A listener that throws is logged; the others still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> m_Listeners = new();
    Action[]? m_Snapshot;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_Snapshot = null;
    }

    /// <summary>Removes one registration of the listener (the last one added).</summary>
    public void RemoveListener(Action listener)
    {
        int i = m_Listeners.LastIndexOf(listener);
        if (i < 0) return;
        m_Listeners.RemoveAt(i);
        m_Snapshot = null;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Snapshot = null;
    }

    /// <summary>Calls the listeners registered when it was invoked, in the order they were added.</summary>
    public void Invoke()
    {
        if (m_Listeners.Count == 0) return;
        var listeners = m_Snapshot ??= m_Listeners.ToArray();
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception ex) { Log.Exception(ex, listener.Target as EngineObject); }
        }
    }
}
