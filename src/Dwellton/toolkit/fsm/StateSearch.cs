using Engine;

namespace Dwellton.FSM;

/// <summary>
/// The component walk a state's lists are built with: the state's own object whatever its switch, then the
/// descendants that are switched on in themselves (the engine's own-switch search). A state is off while it is not current, and its lists must
/// still be the ones it will have once it is switched on.
/// </summary>
internal static class StateSearch
{
    public static List<T> InSubtree<T>(SceneObject root) where T : class
    {
        var results = new List<T>();
        for (int i = 0; i < root.ComponentCount; i++)
            if (root.GetComponentAt(i) is T t && !((EngineObject)(object)t).IsDestroyed) results.Add(t);
        var transform = root.Transform;
        var below = new List<T>();
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.GetComponentsInChildrenActiveSelf(below);
            results.AddRange(below);
        }
        return results;
    }

    /// <summary>The names of the object's ancestors from its parent upward, each followed by "&lt;&lt;&lt;".</summary>
    public static string AncestorTrail(Transform transform)
    {
        var text = new System.Text.StringBuilder();
        for (var p = transform.Parent; p != null; p = p.Parent) text.Append(p.SceneObject.Name).Append("<<<");
        return text.ToString();
    }
}
