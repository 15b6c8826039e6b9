namespace Engine;

/// <summary>Base of the engine's own asset kinds: an engine object that has an asset path once it belongs to content.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>"Assets/..." for content assets; empty for ones made at run time.</summary>
    public string AssetPath => AssetIdentity.PathOf(this);

    /// <summary>The 32-hex-digit identifier; empty for assets made at run time.</summary>
    public string AssetId => AssetIdentity.IdOf(this);
}
