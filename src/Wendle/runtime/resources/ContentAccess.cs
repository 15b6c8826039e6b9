using Engine;

namespace WendleCore.Resources;

/// <summary>The one place the libraries call the engine's built-in resources.</summary>
internal static class ContentAccess
{
    public static EngineObject? LoadBuiltIn(string path, Type type) => BuiltInResources.Load(path, type);

    public static AssetLoadOperation LoadBuiltInAsync(string path, Type type) => BuiltInResources.LoadAsync(path, type);

    public static string? LoadBuiltInText(string path) => BuiltInResources.Load<TextAsset>(path)?.Text;
}
