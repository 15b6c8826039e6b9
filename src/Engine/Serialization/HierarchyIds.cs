namespace Engine;

/// <summary>Local ids of a hierarchy in file order: each object, then its components, then its children.</summary>
internal static class HierarchyIds
{
    public static void Assign(SceneObject obj, Dictionary<EngineObject, int> ids, ref int next)
    {
        ids[obj] = next++;
        foreach (var c in obj.m_Components)
            if (!c.m_IsDestroyed) ids[c] = next++;
        if (obj.m_Transform.m_Children is { } children)
            foreach (var child in children)
                if (!child.m_Object.m_IsDestroyed) Assign(child.m_Object, ids, ref next);
    }
}
