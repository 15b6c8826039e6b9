namespace Engine;

/// <summary>An asynchronous bundle load; when done, <see cref="Bundle"/> is the bundle or <see cref="Error"/> says why there is none.</summary>
public sealed class BundleLoadOperation : AsyncOperation
{
    internal BundleLoadOperation() { }

    public AssetBundle? Bundle { get; private set; }

    public string? Error { get; private set; }

    internal void Report(float progress) => SetProgress(progress);

    internal void Finish(AssetBundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = error;
        Complete();
    }
}
