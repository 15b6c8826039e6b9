using System.Collections;
using System.Globalization;
using Engine;
using WendleCore.Resources;

namespace WendleCore.AssetBundles;

/// <summary>
/// Downloads a bundle from its server through the engine's versioned bundle cache (checked against the
/// map's checksum, and its SHA-256 when the map gives one), then loads it. The server comes from the
/// shared host lookup, or the default host when the lookup gives none.
/// </summary>
public sealed class HostedAssetBundleAdaptor : IAssetBundleAdaptor
{
    AssetBundle? m_AssetBundle;
    string? m_AssetBundleName;
    Routine? m_Coroutine;
    string? m_Error;
    bool m_KeepWaiting;
    readonly bool m_DownloadOnly;
    float m_Progress;
    BundleDownload? m_WebRequest;
    bool m_IsCached;

    static HostedAssetBundleHostProvider? _HostedAssetBundleHostProvider;

    static HostedAssetBundleAdaptor() => EngineHost.RegisterStaticReset(static () => _HostedAssetBundleHostProvider = null);

    public HostedAssetBundleAdaptor(AssetBundleMetadata metadata, bool downloadOnly)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        m_DownloadOnly = downloadOnly;
        var loader = AssetBundleLoader.Instance;
        if (loader == null) return;
        var routine = loader.StartRoutine(new GuardedRoutine(Load(metadata), Fail));
        m_Coroutine = routine is { IsDone: false } ? routine : null;
    }

    public AssetBundle? assetBundle => m_AssetBundle;
    public string? assetBundleName => m_AssetBundleName;
    public string? error => m_Error;
    public bool isDone => !m_KeepWaiting;
    public bool keepWaiting => m_KeepWaiting;
    public float progress => m_Progress;

    /// <summary>True when the map's version of the bundle is already in the cache, so no disk space is needed.</summary>
    public bool canSkipLowDiskSpaceCheck => m_IsCached;

    /// <summary>The parts joined with single slashes; null and empty parts are skipped.</summary>
    public static string CombineUrl(params string?[] parts)
    {
        string result = "";
        bool first = true;
        foreach (var part in parts)
        {
            if (string.IsNullOrEmpty(part)) continue;
            if (first)
            {
                result = part;
                first = false;
            }
            else
            {
                result = result.TrimEnd('/') + "/" + part.TrimStart('/');
            }
        }
        return result;
    }

    /// <summary>The shared host lookup; a new one is started when none is held or the held one has expired.</summary>
    public static HostedAssetBundleHostProvider GetHostProvider(Behaviour? routineHost)
    {
        var held = _HostedAssetBundleHostProvider;
        if (held != null && held.HasExpiredData)
        {
            held.Cancel();
            _HostedAssetBundleHostProvider = held = null;
        }
        if (held != null) return held;
        var url = HostedAssetBundleHostProvider.GetRequestUrl(HostedAssetBundlePrefs_Generated.Instance.HostProviderUrl);
        return _HostedAssetBundleHostProvider = new HostedAssetBundleHostProvider(routineHost, url);
    }

    IEnumerator Load(AssetBundleMetadata metadata)
    {
        m_AssetBundle = null;
        m_Error = null;
        m_AssetBundleName = metadata.Name;
        m_KeepWaiting = true;
        m_IsCached = true;
        if (string.IsNullOrEmpty(metadata.Name))
        {
            End("[HAB] Missing asset bundle name");
            yield break;
        }
        if (!metadata.Hash.IsValid)
        {
            End("[HAB] Missing asset bundle hash");
            yield break;
        }
        m_IsCached = AssetBundleCache.IsAssetBundleCached(metadata);
        var provider = GetHostProvider(AssetBundleLoader.Instance);
        while (provider.keepWaiting) yield return null;

        var host = provider.State == HostProviderState.Complete && !string.IsNullOrEmpty(provider.HostName)
            ? provider.HostName
            : HostedAssetBundlePrefs_Generated.Instance.DefaultHost;
        var url = CombineUrl(host, metadata.Path, metadata.Name);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[HostedAssetBundleAdaptor] KernoWebRequest for url {0}", url));

        var request = WebAccess.DownloadBundle(url, metadata, !m_DownloadOnly);
        m_WebRequest = request;
        request.Send();
        while (!request.IsDone)
        {
            m_Progress = request.Progress;
            yield return null;
        }
        if (!string.IsNullOrEmpty(request.Error))
        {
            m_AssetBundle = null;
            End("[HAB] " + request.Error);
            yield break;
        }
        if (m_DownloadOnly)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[HostedAssetBundleAdaptor] Bundle loading skipped : {0}", metadata.Name));
        }
        else
        {
            var bundle = request.AssetBundle;
            if (bundle == null)
            {
                Log.Info("[HostedAssetBundleAdaptor] Asset Bundle cannot be loaded.");
                End("[HAB] Asset Bundle cannot be loaded");
                yield break;
            }
            m_AssetBundle = bundle;
        }
        if (!WebAccess.ClearOtherCachedVersions(metadata.Name, metadata.Hash))
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[HostedAssetBundleAdaptor] Failed to clear cash for asset bundle name = {0}, hash = {1}", metadata.Name, metadata.Hash));
        m_Error = null;
        m_KeepWaiting = false;
        m_Progress = 1f;
        m_Coroutine = null;
        DisposeRequest();
    }

    void End(string error)
    {
        m_Error = error;
        m_KeepWaiting = false;
        m_Progress = -1f;
        m_Coroutine = null;
        DisposeRequest();
    }

    // Missing settings or any other fault must end the load with an error, never leave it waiting.
    void Fail(Exception ex) => End("[HAB] " + ex.Message);

    void DisposeRequest()
    {
        var request = m_WebRequest;
        m_WebRequest = null;
        request?.Dispose();
    }

    public void Dispose()
    {
        if (m_Coroutine != null)
        {
            AssetBundleLoader.Instance?.StopRoutine(m_Coroutine);
            m_Coroutine = null;
        }
        var request = m_WebRequest;
        m_WebRequest = null;
        if (request != null)
        {
            // A download that finished loading its bundle before the routine took it would leave that bundle loaded with no owner.
            if (request.IsDone && request.AssetBundle is { } orphan && orphan != m_AssetBundle) BundleAccess.Unload(orphan);
            request.Dispose();
        }
        m_AssetBundle = null;
        m_AssetBundleName = null;
        m_Error = null;
        m_KeepWaiting = false;
    }
}
