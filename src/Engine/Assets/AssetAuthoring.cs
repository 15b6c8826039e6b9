namespace Engine;

/// <summary>
/// While content is authored (templates and scene assets built by code), new root objects go into a scene
/// that is not loaded, so they never become active and no hook runs.
/// </summary>
internal static class AssetAuthoring
{
    static readonly Stack<Scene> s_Scenes = new();

    public static Scene? CurrentScene => s_Scenes.Count > 0 ? s_Scenes.Peek() : null;

    public static Scope Begin(Scene scene)
    {
        s_Scenes.Push(scene);
        return new Scope(scene);
    }

    public static void Reset() => s_Scenes.Clear();

    public readonly struct Scope(Scene scene) : IDisposable
    {
        public void Dispose()
        {
            if (s_Scenes.Count > 0 && s_Scenes.Peek() == scene) s_Scenes.Pop();
        }
    }
}
