namespace WendleCore.Resources;

/// <summary>Folder names that mark an asset path as lying in a built-in resources folder.</summary>
public static class ResourceFolderName
{
    public const string Custom = "_Resources_";
    public const string Kerno = "Resources";
}
