namespace Engine;

/// <summary>
/// The 2D collision and trigger handlers among one object's components, in component order. Kept on the
/// object and rebuilt only when its components change, so a step neither scans components nor records
/// contacts that nobody listens to.
/// </summary>
internal sealed class PhysicsHandlers2D
{
    int m_Version = -1;
    Component[] m_Collision = Array.Empty<Component>();
    Component[] m_Trigger = Array.Empty<Component>();

    /// <summary>Moves on whenever a handler is added or removed anywhere, so per-collider answers know to be asked again.</summary>
    internal static int s_Epoch;

    /// <summary>Called by the object when a component comes or goes.</summary>
    public static void ComponentChanged(Component c)
    {
        if (c is ICollisionHandler2D or ITriggerHandler2D) s_Epoch++;
    }

    public static PhysicsHandlers2D Of(SceneObject obj)
    {
        var h = obj.m_Handlers2D ??= new PhysicsHandlers2D();
        if (h.m_Version != obj.m_ComponentsVersion) h.Rebuild(obj);
        return h;
    }

    public static bool HasCollisionHandler(SceneObject? obj) => obj != null && Of(obj).m_Collision.Length > 0;

    public static bool HasTriggerHandler(SceneObject? obj) => obj != null && Of(obj).m_Trigger.Length > 0;

    /// <summary>The handlers as they were when the list was last built; callers skip destroyed ones.</summary>
    public Component[] Collision => m_Collision;

    public Component[] Trigger => m_Trigger;

    void Rebuild(SceneObject obj)
    {
        m_Version = obj.m_ComponentsVersion;
        var comps = obj.m_Components;
        int collisions = 0, triggers = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ICollisionHandler2D) collisions++;
            if (comps[i] is ITriggerHandler2D) triggers++;
        }
        m_Collision = Fill(collisions, comps, static c => c is ICollisionHandler2D);
        m_Trigger = Fill(triggers, comps, static c => c is ITriggerHandler2D);
    }

    // A new array each time: a dispatch may still be walking the old one.
    static Component[] Fill(int count, List<Component> comps, Func<Component, bool> wanted)
    {
        var into = count == 0 ? Array.Empty<Component>() : new Component[count];
        int n = 0;
        for (int i = 0; i < comps.Count && n < count; i++)
            if (wanted(comps[i])) into[n++] = comps[i];
        return into;
    }
}
