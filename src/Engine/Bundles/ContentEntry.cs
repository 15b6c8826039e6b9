namespace Engine;

/// <summary>One asset listed in a content manifest.</summary>
internal sealed class ContentEntry
{
    public string Path = "";
    public string Id = "";
    public string Type = "";
    /// <summary>The file inside the bundle (or resources folder) that holds the asset.</summary>
    public string Entry = "";
    /// <summary>The path built-in resources are loaded by ("Prefabs/Fade"), if it is a resource.</summary>
    public string? Resource;
}
