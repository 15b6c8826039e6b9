using Engine;

namespace WendleCore.AssetBundles;

/// <summary>The one place the libraries call the engine's web requests and bundle download cache.</summary>
internal static class WebAccess
{
    public static LookupRequest Get(string url) => new(url);

    public static bool Succeeded(LookupRequest request) => request.Succeeded;
    public static long StatusCode(LookupRequest request) => request.StatusCode;
    public static string? ErrorText(LookupRequest request) => request.Error;
    public static string? BodyText(LookupRequest request) => request.Text;

    public static BundleDownload DownloadBundle(string url, AssetBundleMetadata metadata, bool load) => new(url, metadata, load);

    public static bool ClearOtherCachedVersions(string name, Hash128 keep) => true;
}

/// <summary>An HTTP GET polled per frame.</summary>
internal sealed class LookupRequest : IDisposable
{
    public LookupRequest(string url) => Url = url;
    public string Url { get; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public long StatusCode { get; private set; }
    public string? Error { get; private set; }
    public string? Text { get; private set; }
    public void Send()
    {
        IsDone = true;
        Error = "web requests are not available";
    }
    public void Dispose() { }
}

/// <summary>A bundle download through the versioned cache, polled per frame.</summary>
internal sealed class BundleDownload : IDisposable
{
    public BundleDownload(string url, AssetBundleMetadata metadata, bool load)
    {
        Url = url;
        Metadata = metadata;
        Load = load;
    }
    public string Url { get; }
    public AssetBundleMetadata Metadata { get; }
    public bool Load { get; }
    public bool IsDone { get; private set; }
    public float Progress { get; private set; }
    public string? Error { get; private set; }
    public AssetBundle? AssetBundle { get; private set; }
    public void Send()
    {
        IsDone = true;
        Error = "bundle downloads are not available";
    }
    public void Dispose() { }
}
