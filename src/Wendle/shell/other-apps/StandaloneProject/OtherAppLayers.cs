using Engine;
using WendleApp.Content;

namespace StandaloneProject;

/// <summary>The layer table of another app, read from its content description in the built-in resources on every call.</summary>
public static class OtherAppLayers
{
    /// <summary>The 32 layer names of the description at "<paramref name="folder"/>/ContentInfo"; missing or of another type is an error.</summary>
    public static string[] Map<TInfo>(string folder) where TInfo : ContentInfo
    {
        var path = folder + "/ContentInfo";
        var info = BuiltInResources.Load<TInfo>(path)
            ?? throw new InvalidOperationException($"There is no {typeof(TInfo).FullName} at '{path}' in the built-in resources.");
        var tags = info.TagManager ?? throw new InvalidOperationException($"The content description at '{path}' has no tag settings.");
        return tags.Layers;
    }
}
