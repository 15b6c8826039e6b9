using Engine;

namespace WendleCore.Resources;

/// <summary>One record of the resource map. Fields are null in the empty record returned for unknown keys.</summary>
[SerializedData]
public sealed class ResourceMapValue
{
    public string? AssetPath;
    public string? Guid;
    public string? AssetBundleName;
    public string? ResourcePath;

    public ResourceMapValue() { }

    public ResourceMapValue(string? assetPath, string? guid, string? assetBundleName, string? resourcePath)
    {
        AssetPath = assetPath;
        Guid = guid;
        AssetBundleName = assetBundleName;
        ResourcePath = resourcePath;
    }
}
