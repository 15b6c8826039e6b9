namespace Engine;

/// <summary>A sent web request as an async operation: done, and the download progress, as of the current frame.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    internal void Publish(float progress) => SetProgress(progress);

    internal void Finish() => Complete();
}
