using Engine;

namespace WendleUtils;

/// <summary>
/// The long-lived services: one component on its own object, kept across scenes, made on first use and never
/// made again once the app is quitting.
/// </summary>
public static class PersistentSingleton
{
    /// <summary>
    /// The live instance, else one found in the loaded scenes, else a new one. The new component is the instance
    /// before its creation hook runs, so code it calls may already ask for it.
    /// </summary>
    public static T? Get<T>(ref T? instance) where T : Behaviour, new()
    {
        if (Application.IsQuitting) return null;
        if (instance.Exists()) return instance;
        instance = EngineObject.FindFirst<T>();
        if (instance.Exists()) return instance;
        var go = new SceneObject(typeof(T).Name);
        go.SetActive(false);
        instance = go.AddComponent<T>();
        go.KeepAcrossScenes();
        go.SetActive(true);
        return instance;
    }
}
