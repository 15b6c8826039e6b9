using Engine;

namespace Dwellton;

/// <summary>Layer lookups through the game's own layer table, kept in its content description.</summary>
public static class LayerMask
{
    public const string ContentInfoPath = "Template/ContentInfo";

    /// <summary>Layer names by index; empty, with a warning, when the content description or its table is missing.</summary>
    public static string[] Map
    {
        get
        {
            var layers = BuiltInResources.Load<ContentInfo>(ContentInfoPath)?.TagManager?.Layers;
            if (layers != null) return layers;
            Log.Warning($"There is no layer table: no {typeof(ContentInfo).FullName} with tag settings at '{ContentInfoPath}' in the built-in resources.");
            return Array.Empty<string>();
        }
    }

    public static int GetMask(params string[] names) => WendleApp.Content.LayerMask.GetMask(Map, names);

    public static string LayerToName(int layer) => WendleApp.Content.LayerMask.LayerToName(Map, layer);

    public static int NameToLayer(string name) => WendleApp.Content.LayerMask.NameToLayer(Map, name);
}
