/*
 * Binds content, layer lookups and the main-scene root to this app; lookups go through Map to the
 * shared layer helper.
 */
namespace WendleMarket;

/// <summary>This app's content description.</summary>
public sealed class ContentInfo : WendleApp.Content.ContentInfo
{
}

/// <summary>Layer lookups through this app's own layer table.</summary>
public static class LayerMask
{
    const string Folder = "WendleMarket";

    /// <summary>
    /// Loads the table again on each read and throws when the description is missing; hold the
    /// array for repeated lookups.
    /// </summary>
    public static string[] Map => StandaloneProject.OtherAppLayers.Map<ContentInfo>(Folder);

    public static int GetMask(params string[] names) => WendleApp.Content.LayerMask.GetMask(Map, names);

    public static string LayerToName(int layer) => WendleApp.Content.LayerMask.LayerToName(Map, layer);

    public static int NameToLayer(string name) => WendleApp.Content.LayerMask.NameToLayer(Map, name);
}

public sealed class MainSceneController : StandaloneProject.MainSceneControllerBase
{
}
