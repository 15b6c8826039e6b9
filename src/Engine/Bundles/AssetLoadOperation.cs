namespace Engine;

/// <summary>An asynchronous asset load from built-in resources or a bundle; <see cref="Asset"/> is set when done (none if missing).</summary>
public sealed class AssetLoadOperation : AsyncOperation
{
    internal AssetLoadOperation() { }

    public EngineObject? Asset { get; private set; }

    public T? GetAsset<T>() where T : EngineObject => Asset as T;

    internal void Finish(EngineObject? asset)
    {
        Asset = asset;
        Complete();
    }
}
