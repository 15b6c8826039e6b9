/*
 * Walks the transform tree recursively, by queue or up the parent links, to find components
 * assignable to T, skipping destroyed ones. The single-result searches stop at the first match,
 * while the list versions append to the caller's list without clearing it.
 */
namespace Engine;

/// <summary>Component searches in hierarchy order: the object, then each child subtree depth-first in sibling order.</summary>
internal static class Search
{
    public static T? InChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        // An object below an inactive one is inactive in the hierarchy too, so the whole subtree
        // can be skipped here.
        if (!includeInactive && !obj.m_ActiveInHierarchy) return null;
        var found = obj.GetComponent<T>();
        if (found != null || obj.m_Transform.m_Children is not { } children) return found;
        foreach (var child in children)
        {
            found = InChildren<T>(child.m_Object, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public static void AllInChildren<T>(SceneObject obj, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !obj.m_ActiveInHierarchy) return;
        foreach (var c in obj.m_Components)
            if (c is T t && !c.m_IsDestroyed) results.Add(t);
        if (obj.m_Transform.m_Children is { } children)
            foreach (var child in children)
                AllInChildren(child.m_Object, includeInactive, results);
    }

    /// <summary>Every object of the subtree whose own switch is on, whatever its parents' state.</summary>
    public static void AllActiveSelfInChildren<T>(SceneObject obj, List<T> results) where T : class
    {
        // Being switched off skips only this object's components, not its children: with A on, B
        // off under A and C on under B, the results come from A and C.
        if (obj.m_ActiveSelf)
            foreach (var c in obj.m_Components)
                if (c is T t && !c.m_IsDestroyed) results.Add(t);
        if (obj.m_Transform.m_Children is { } children)
            foreach (var child in children)
                AllActiveSelfInChildren(child.m_Object, results);
    }

    /// <summary>
    /// Returns the shallowest match: with children B and C, a match on C is found before one on B's
    /// child, where the depth-first search would return B's child.
    /// </summary>
    public static T? BreadthFirst<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.m_ActiveInHierarchy) return null;
        var queue = new Queue<SceneObject>();
        queue.Enqueue(obj);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            var found = o.GetComponent<T>();
            if (found != null) return found;
            if (o.m_Transform.m_Children is { } children)
                foreach (var child in children)
                    if (includeInactive || child.m_Object.m_ActiveInHierarchy) queue.Enqueue(child.m_Object);
        }
        return null;
    }

    public static T? InParents<T>(SceneObject obj, bool includeInactive, bool includeSelf) where T : class
    {
        // Without the object itself the walk starts at its parent, so a root yields null at once.
        for (var t = includeSelf ? obj.m_Transform : obj.m_Transform.m_Parent; t != null; t = t.m_Parent)
        {
            // Moves on instead of stopping, since an inactive object can still have active
            // ancestors.
            if (!includeInactive && !t.m_Object.m_ActiveInHierarchy) continue;
            var found = t.m_Object.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Results run from the nearest object up to the root, and in component order within each
    /// object.
    /// </summary>
    public static void AllInParents<T>(SceneObject obj, bool includeInactive, bool includeSelf, List<T> results) where T : class
    {
        for (var t = includeSelf ? obj.m_Transform : obj.m_Transform.m_Parent; t != null; t = t.m_Parent)
        {
            if (!includeInactive && !t.m_Object.m_ActiveInHierarchy) continue;
            foreach (var c in t.m_Object.m_Components)
                if (c is T x && !c.m_IsDestroyed) results.Add(x);
        }
    }
}
