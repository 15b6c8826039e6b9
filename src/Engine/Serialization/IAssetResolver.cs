namespace Engine;

/// <summary>Finds the asset a stored reference names (by identifier first, then path).</summary>
internal interface IAssetResolver
{
    EngineObject? Resolve(string assetPath, string id);
}
