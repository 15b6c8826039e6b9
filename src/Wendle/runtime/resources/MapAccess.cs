using Engine;

namespace WendleCore.Resources;

/// <summary>Fetches a map option asset from the built-in resources on every call; the engine's cache makes that cheap.</summary>
internal static class MapAccess
{
    public static T Load<T>(string resourceName, string missingMessage) where T : EngineObject
        => ContentAccess.LoadBuiltIn(resourceName, typeof(T)) as T ?? throw new InvalidOperationException(missingMessage);
}
