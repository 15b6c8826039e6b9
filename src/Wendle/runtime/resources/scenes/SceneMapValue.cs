using Engine;

namespace WendleCore.Scenes;

/// <summary>One record of the scene map. Fields are null in the empty record returned for unknown keys.</summary>
[SerializedData]
public sealed class SceneMapValue
{
    public string? AssetPath;
    public string? Guid;
    public string? AssetBundleName;

    public SceneMapValue() { }

    public SceneMapValue(string? assetPath, string? guid, string? assetBundleName)
    {
        AssetPath = assetPath;
        Guid = guid;
        AssetBundleName = assetBundleName;
    }
}
