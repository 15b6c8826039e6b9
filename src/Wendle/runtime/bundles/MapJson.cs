using System.Text.Json;

namespace WendleCore.AssetBundles;

/// <summary>JSON settings of the map file: fields by their exact names, unknown keys ignored.</summary>
internal static class MapJson
{
    static readonly JsonSerializerOptions s_Compact = new() { IncludeFields = true };
    static readonly JsonSerializerOptions s_Pretty = new() { IncludeFields = true, WriteIndented = true };

    public static JsonSerializerOptions Options(bool prettyPrint) => prettyPrint ? s_Pretty : s_Compact;
}
