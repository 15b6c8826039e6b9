using Engine;

namespace WendleUtils;

/// <summary>Component searches in the children of a component's object.</summary>
public static class ComponentExtensions
{
    /// <summary>Depth-first, the object itself first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public static T? GetComponentInChildren<T>(this Component component, bool includeInactive) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject.GetComponentInChildren<T>(includeInactive);
    }

    /// <summary>Depth-first like the engine, or level by level with <paramref name="breadthFirst"/>.</summary>
    public static T? GetComponentInChildren<T>(this Component component, bool includeInactive, bool breadthFirst) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        var obj = component.SceneObject;
        if (!breadthFirst) return obj.GetComponentInChildren<T>(includeInactive);
        if (!obj.ActiveInHierarchy && !includeInactive) return null;
        var found = obj.GetComponent<T>();
        if (found != null) return found;
        var queue = new Queue<Transform>();
        EnqueueChildren(obj.Transform, queue);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue; // skipped, and not descended into
            found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
            EnqueueChildren(t, queue);
        }
        return null;
    }

    public static void EnqueueChildren(Transform parent, Queue<Transform> queue)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(queue);
        for (int i = 0; i < parent.ChildCount; i++) queue.Enqueue(parent.GetChild(i));
    }
}
