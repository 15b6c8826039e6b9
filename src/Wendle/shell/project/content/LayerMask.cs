using System.Globalization;
using Engine;

namespace WendleApp.Content;

/// <summary>Layer lookups through a content's own layer table (a <see cref="TagManager"/>'s layers), not the engine's.</summary>
public static class LayerMask
{
    public static int NameToLayer(string[]? map, string? name) => map == null ? -1 : Array.IndexOf(map, name);

    public static string LayerToName(string[]? map, int layer)
    {
        if (layer < 0 || layer > 31)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Layer index is out of bounds: {0}", layer), DebugContext.WendleApp);
        if (layer < 0 || map == null || layer >= map.Length) return "";
        return map[layer] ?? "";
    }

    /// <summary>The engine's mask of the layers these names have in the content's table; a name the table or the engine lacks adds nothing.</summary>
    public static int GetMask(string[]? map, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var engineNames = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int layer = NameToLayer(map, names[i]);
            engineNames[i] = layer is >= 0 and <= 31 ? Engine.LayerMask.LayerToName(layer) : "";
        }
        return Engine.LayerMask.GetMask(engineNames);
    }
}
