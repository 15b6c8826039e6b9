namespace WendleCore.Resources;

/// <summary>The content tools' form of the resource map; in the running app every call fails.</summary>
public static class ResourceMapEditorAdaptor
{
    public static ResourceMap Instance => throw new InvalidOperationException();
    public static bool Contains(string? assetGuid) => throw new InvalidOperationException();
    public static string? GetAssetBundleName(string? assetGuid) => throw new InvalidOperationException();
    public static string? GetAssetPath(string? assetGuid) => throw new InvalidOperationException();
    public static string? GetResourcePath(string? assetGuid) => throw new InvalidOperationException();
    public static ResourceReference? GetResourceReference(string? assetPath) => throw new InvalidOperationException();
}
