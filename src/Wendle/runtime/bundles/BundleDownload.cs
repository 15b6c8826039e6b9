using Engine;

namespace WendleCore.AssetBundles;

/// <summary>
/// A hosted bundle brought into the engine's versioned cache (its checksum, and SHA-256 when the map gives
/// one, checked before the file may be used), then opened from the checked file unless only the download
/// was asked for. Polled once per frame by the adaptor's routine.
/// </summary>
internal sealed class BundleDownload : IDisposable
{
    readonly BundleDownloadRequest m_Request;
    readonly bool m_Load;
    BundleLoadOperation? m_Open;
    AssetBundle? m_Bundle;
    bool m_Disposed;

    public BundleDownload(string url, AssetBundleMetadata metadata, bool load)
    {
        m_Request = new BundleDownloadRequest(url, metadata.Hash, metadata.Crc, metadata.Name) { Sha256 = metadata.Sha256 };
        m_Load = load;
    }

    public void Send() => m_Request.Send();

    public bool IsDone
    {
        get
        {
            if (!m_Request.IsDone) return false;
            if (!m_Load || m_Request.Result != WebRequestResult.Success || m_Request.BundleFile == null) return true;
            m_Open ??= BundleAccess.LoadFromFileAsync(m_Request.BundleFile);
            if (!m_Open.IsDone) return false;
            m_Bundle ??= BundleAccess.LoadedBundle(m_Open);
            return true;
        }
    }

    public float Progress => m_Open == null ? m_Request.DownloadProgress : m_Open.Progress;

    public string? Error => m_Request.IsDone && m_Request.Result != WebRequestResult.Success ? m_Request.Error ?? "Download failed" : null;

    public AssetBundle? AssetBundle => m_Bundle;

    /// <summary>Aborts a running download; a bundle still being opened is unloaded when it arrives.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Request.Dispose();
        if (m_Open is { IsDone: false } pending) BundleAccess.UnloadWhenLoaded(pending);
    }
}
