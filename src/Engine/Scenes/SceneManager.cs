namespace Engine;

/// <summary>Loads scenes additively into one hierarchy.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> s_Builders = new(StringComparer.Ordinal);
    static readonly List<Func<string, Action<Scene>?>> s_Sources = new();

    /// <summary>Registers code that builds the scene at an asset path.</summary>
    public static void RegisterBuilder(string path, Action<Scene> builder) => s_Builders[path] = builder;

    /// <summary>Adds a source that can supply a builder for a path (bundles, serialized scenes).</summary>
    public static void AddSource(Func<string, Action<Scene>?> source) => s_Sources.Add(source);

    public static bool CanLoad(string path) => FindBuilder(path) != null;

    internal static Action<Scene>? FindBuilder(string path)
    {
        for (int i = s_Sources.Count - 1; i >= 0; i--)
        {
            var b = s_Sources[i](path);
            if (b != null) return b;
        }
        return s_Builders.TryGetValue(path, out var builder) ? builder : null;
    }

    public static Scene ActiveScene => World.Current.ActiveScene;

    public static bool SetActiveScene(Scene scene) => World.Current.SetActiveScene(scene);

    /// <summary>Loaded scenes in load order, not counting the persistent scene.</summary>
    public static int SceneCount => World.Current.Scenes.Count;

    public static Scene GetSceneAt(int index) => World.Current.Scenes[index];

    public static Scene? GetSceneByPath(string path)
    {
        foreach (var s in World.Current.Scenes)
            if (s.Path == path) return s;
        return null;
    }

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in World.Current.Scenes)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Builds the scene in the next frame, before its update hooks. Loading a loaded path builds a second copy.</summary>
    public static SceneLoadOperation LoadSceneAsync(string path) => World.Current.QueueSceneLoad(path);

    /// <summary>Destroys the scene's objects; done at once.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene) => World.Current.UnloadScene(scene);

    /// <summary>Moves a root object (and its subtree) into the persistent scene that is never unloaded.</summary>
    public static void KeepAcrossScenes(EngineObject obj) => World.Current.KeepAcrossScenes(obj);

    /// <summary>Releases cached assets no live object references any more.</summary>
    public static AsyncOperation UnloadUnusedAssetsAsync()
    {
        UnusedAssetsRequested?.Invoke();
        return AsyncOperation.Done();
    }

    /// <summary>Asset caches free what is unused when this is raised.</summary>
    public static event Action? UnusedAssetsRequested;

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    internal static void RaiseLoaded(Scene s) => Raise(() => SceneLoaded?.Invoke(s));
    internal static void RaiseUnloaded(Scene s) => Raise(() => SceneUnloaded?.Invoke(s));
    internal static void RaiseActiveChanged(Scene a, Scene b) => Raise(() => ActiveSceneChanged?.Invoke(a, b));

    static void Raise(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    internal static void Reset()
    {
        s_Sources.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        UnusedAssetsRequested = null;
    }
}
