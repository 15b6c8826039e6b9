/*
 * Forwards web requests and bundle cache calls to the engine in one-line wrappers. The cache calls
 * also turn an ArgumentException into false; other exceptions reach the caller.
 */
using Engine;

namespace WendleCore.AssetBundles;

/// <summary>The one place the libraries call the engine's web requests and bundle download cache.</summary>
internal static class WebAccess
{
    /// <summary>
    /// Only creates the request: the host lookup sets its size limit, then sends it and disposes
    /// it.
    /// </summary>
    public static WebRequest Get(string url) => WebRequest.Get(url);

    public static bool Succeeded(WebRequest request) => request.Result == WebRequestResult.Success;
    public static long StatusCode(WebRequest request) => request.StatusCode;
    public static string? ErrorText(WebRequest request) => request.Error;
    public static string? BodyText(WebRequest request) => request.Text;

    public static BundleDownload DownloadBundle(string url, AssetBundleMetadata metadata, bool load) => new(url, metadata, load);

    /// <summary>
    /// A name or hash the cache rejects counts as not cached.
    /// </summary>
    public static bool IsCached(string name, Hash128 hash)
    {
        try { return BundleCache.IsVersionCached(name, hash); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>
    /// False also covers arguments the cache rejects, so it does not tell why nothing was cleared.
    /// </summary>
    public static bool ClearOtherCachedVersions(string name, Hash128 keep)
    {
        try { return BundleCache.ClearOtherCachedVersions(name, keep); }
        catch (ArgumentException) { return false; }
    }
}
