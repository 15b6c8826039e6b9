namespace Engine;

/// <summary>Finds the asset a stored reference names (by identifier first, then path).</summary>
internal interface IAssetResolver
{
    EngineObject? Resolve(string assetPath, string id);

    /// <summary>A binary entry that a document of this content names (see <see cref="CompactWriting"/>), or null.</summary>
    byte[]? ReadBlob(string name);
}
