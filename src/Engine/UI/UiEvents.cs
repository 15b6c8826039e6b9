namespace Engine;

/// <summary>Sends event-system events to the handler components of objects.</summary>
public static class UiEvents
{
    // A handler may send further events, so each send takes its own list.
    static readonly Stack<List<IEventSystemHandler>> s_Lists = new();

    /// <summary>Calls every enabled <typeparamref name="T"/> on the object, in component order; true if there was one.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler where TData : BaseEventData
    {
        if (!target.Exists() || !target!.ActiveInHierarchy) return false;
        var list = s_Lists.Count > 0 ? s_Lists.Pop() : new List<IEventSystemHandler>(4);
        try
        {
            Collect<T>(target, list);
            foreach (var handler in list)
            {
                try { call((T)handler, data); }
                catch (Exception ex) { Log.Exception(ex, handler as EngineObject); }
            }
            return list.Count > 0;
        }
        finally
        {
            list.Clear();
            s_Lists.Push(list);
        }
    }

    /// <summary>Sends to the nearest object, starting at <paramref name="start"/> and going up, that has a handler; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? start, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler where TData : BaseEventData
    {
        var target = GetEventHandler<T>(start);
        if (target != null) Execute(target, data, call);
        return target;
    }

    /// <summary>The nearest object, from <paramref name="start"/> up, with an enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        if (!start.Exists()) return null;
        for (Transform? t = start!.Transform; t != null; t = t.m_Parent)
            if (CanHandle<T>(t.m_Object)) return t.m_Object;
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        if (!obj.ActiveInHierarchy) return false;
        var comps = obj.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    static void Collect<T>(SceneObject obj, List<IEventSystemHandler> list) where T : class, IEventSystemHandler
    {
        var comps = obj.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T handler && IsLive(comps[i])) list.Add(handler);
    }

    static bool IsLive(Component c) => !c.m_IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
