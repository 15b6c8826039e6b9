namespace WendleCore.Scenes;

/// <summary>The content tools' form of the scene map; in the running app every call fails.</summary>
public static class SceneMapEditorAdaptor
{
    public static SceneMap Instance => throw new InvalidOperationException();
    public static bool Contains(string? guid) => throw new InvalidOperationException();
    public static string? GetAssetBundleName(string? guid) => throw new InvalidOperationException();
    public static string? GetAssetPath(string? guid) => throw new InvalidOperationException();
    public static string? GetScenePath(string? guid) => throw new InvalidOperationException();
    public static SceneReference GetSceneReference(string? assetPath) => throw new InvalidOperationException();
}
