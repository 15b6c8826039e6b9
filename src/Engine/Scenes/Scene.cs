namespace Engine;

/// <summary>A loaded scene: a name, the asset path the content's scene map records, and its root objects.</summary>
public sealed class Scene
{
    static int s_NextHandle;
    internal readonly List<SceneObject> m_Roots = new();

    internal Scene(string name, string path)
    {
        Name = name;
        Path = path;
        Handle = Interlocked.Increment(ref s_NextHandle);
    }

    public string Name { get; }
    public string Path { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => m_Roots.Count;

    public SceneObject[] GetRootObjects() => m_Roots.ToArray();

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(m_Roots);
    }

    /// <summary>The scene name an asset path gives: the file name without its extension.</summary>
    public static string NameFromPath(string path)
    {
        var file = path.Replace('\\', '/');
        int slash = file.LastIndexOf('/');
        if (slash >= 0) file = file[(slash + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    public override string ToString() => $"{Name} ({Path})";
}
