using Engine;

namespace WendleCore.AssetBundles;

/// <summary>
/// Wraps a remote source and cancels it when the host reports low disk space, unless the source needs no
/// space. With the hook unset it passes everything through unchanged.
/// </summary>
public sealed class LowDiskSpaceAssetBundleAdaptor : IAssetBundleAdaptor
{
    public const string LowDiskSpaceError = "WendleCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError";

    /// <summary>Asked whether the device is low on disk space; a host application may set it.</summary>
    public static Func<bool>? IsDiskSpaceLow;

    IAssetBundleAdaptor? m_Adaptor;
    bool m_IsCancelled;
    static readonly List<LowDiskSpaceAssetBundleAdaptor> m_LowDiskSpaceAssetBundleAdaptors = new();

    static LowDiskSpaceAssetBundleAdaptor() => EngineHost.RegisterStaticReset(static () =>
    {
        IsDiskSpaceLow = null;
        m_LowDiskSpaceAssetBundleAdaptors.Clear();
    });

    public LowDiskSpaceAssetBundleAdaptor(IAssetBundleAdaptor? adaptor)
    {
        if (adaptor == null)
        {
            Log.Warning("WendleCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor-> adaptor instance passed to constructor is null.");
            return;
        }
        m_Adaptor = adaptor;
        m_IsCancelled = false;
        if (!m_LowDiskSpaceAssetBundleAdaptors.Contains(this)) m_LowDiskSpaceAssetBundleAdaptors.Add(this);
    }

    [RunOnLoad(LoadTime.BeforeFirstScene)]
    static void OnRuntimeSetCallback() => Log.Info("WendleCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor-> OnRuntimeSetCallback");

    public bool isCancelled => m_IsCancelled;

    public AssetBundle? assetBundle => m_Adaptor?.assetBundle;
    public string? assetBundleName => m_Adaptor?.assetBundleName;
    public float progress => m_Adaptor?.progress ?? 0f;
    public bool canSkipLowDiskSpaceCheck => m_Adaptor?.canSkipLowDiskSpaceCheck ?? false;

    public string? error
    {
        get
        {
            if (m_Adaptor == null) return "";
            return m_IsCancelled ? LowDiskSpaceError : m_Adaptor.error;
        }
    }

    public bool keepWaiting
    {
        get
        {
            if (m_Adaptor == null) return false;
            if (!m_IsCancelled && !m_Adaptor.canSkipLowDiskSpaceCheck && IsDiskSpaceLow is { } low && low()) Cancel();
            return !m_IsCancelled && m_Adaptor.keepWaiting;
        }
    }

    public bool isDone => !keepWaiting;

    /// <summary>Fails the wrapper with the low-disk-space error; the wrapped source is disposed with the wrapper.</summary>
    public void Cancel()
    {
        Log.Info("WendleCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor-> Cancel");
        m_IsCancelled = true;
    }

    public void Dispose()
    {
        Log.Info("WendleCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor-> Dispose");
        var adaptor = m_Adaptor;
        m_Adaptor = null;
        adaptor?.Dispose();
        m_LowDiskSpaceAssetBundleAdaptors.Remove(this);
    }
}
