namespace Engine;

/// <summary>An asynchronous asset load from built-in resources or a bundle; <see cref="Asset"/> is set when done (none if missing).</summary>
public sealed class AssetLoadOperation : AsyncOperation
{
    internal AssetLoadOperation() { }

    public EngineObject? Asset { get; private set; }

    public T? GetAsset<T>() where T : EngineObject => Asset as T;

    /// <summary>Why the load gave up when it failed with an exception (other failures are only logged).</summary>
    public string? Error { get; private set; }

    internal void Finish(EngineObject? asset, string? error = null)
    {
        if (IsDone) return;
        Asset = asset;
        Error = error;
        Complete();
    }
}
