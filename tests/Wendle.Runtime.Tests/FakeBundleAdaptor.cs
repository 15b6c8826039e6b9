/*
 * Stands in for a bundle source without loading anything. A test sets Progress and CanSkip
 * directly, and the source keeps waiting until Succeed, Fail or Dispose is called.
 */
using Engine;
using WendleCore.AssetBundles;

namespace Wendle.Runtime.Tests;

/// <summary>A bundle source a test finishes by hand, to watch a reference frame by frame.</summary>
public sealed class FakeBundleAdaptor : IAssetBundleAdaptor
{
    AssetBundle? m_Bundle;
    string? m_Error;
    bool m_Working = true;

    public FakeBundleAdaptor(string name) => assetBundleName = name;

    public bool Disposed { get; private set; }
    public float Progress { get; set; }
    public bool CanSkip { get; set; }

    public AssetBundle? assetBundle => m_Bundle;
    public string? assetBundleName { get; }
    public string? error => m_Error;
    public bool isDone => !keepWaiting;
    /// <summary>
    /// Disposal ends the wait too, so a source disposed early is done with neither a bundle nor an
    /// error.
    /// </summary>
    public bool keepWaiting => m_Working && !Disposed;
    public float progress => Progress;
    public bool canSkipLowDiskSpaceCheck => CanSkip;

    public void Succeed(AssetBundle? bundle = null)
    {
        m_Bundle = bundle;
        m_Working = false;
        Progress = 1f;
    }

    public void Fail(string error)
    {
        m_Error = error;
        m_Working = false;
        // Failure is reported as progress -1, as the packed adaptor does for a missing file.
        Progress = -1f;
    }

    public void Dispose() => Disposed = true;
}
