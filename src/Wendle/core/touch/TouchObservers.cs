using Engine;

namespace WendleTouch;

/// <summary>Helpers shared by the handlers: presence of an observer, and calls that survive a failing observer.</summary>
internal static class TouchObservers
{
    /// <summary>A component counts while its object is active in the hierarchy (its own enabled flag does not matter); anything else always counts.</summary>
    public static bool IsPresent(object? observer)
    {
        if (observer == null) return false;
        if (observer is Component c) return !c.IsDestroyed && c.SceneObject != null && c.SceneObject.ActiveInHierarchy;
        return true;
    }

    /// <summary>A failing observer is logged and treated as having declined, so one broken observer cannot stall touch for all.</summary>
    public static void Report(Exception ex, object observer) => Log.Exception(ex, observer as EngineObject);
}
