using System.Collections;
using System.Globalization;
using Engine;
using WendleCore.Resources;

namespace WendleCore.AssetBundles;

/// <summary>
/// A reference-counted handle on one named bundle, and the operation that loads it. A new reference holds
/// itself for one frame and its load routine holds it until the load ends, so a bundle nobody retains is
/// disposed once its load has ended and a frame has passed since it was looked up. Each kind keeps its own
/// registry of names.
/// </summary>
public abstract class CountedAssetBundleReference : WaitObject, IDisposable
{
    IAssetBundleAdaptor? m_Adaptor;
    AssetBundle? m_AssetBundle;
    string? m_AssetBundleName;
    Routine? m_Coroutine;
    string? m_Error;
    bool m_KeepWaiting;
    float m_Progress;
    int m_ReferenceCount;
    bool m_Disposed;

    private protected CountedAssetBundleReference() { }

    /// <summary>The bundle's source: the registry's own hook, else the asset-bundle map.</summary>
    private protected abstract IAssetBundleAdaptor? CreateSource(string assetBundleName);

    /// <summary>Takes the reference out of its registry when it is the one registered under the name.</summary>
    private protected abstract void Unregister(string assetBundleName);

    /// <summary>The line logged on disposal, with the bundle name.</summary>
    private protected abstract string DisposeWarningFormat { get; }

    // Without a loader (the app is quitting) nothing starts: the reference reads as done, empty, count 0.
    private protected void Start(string assetBundleName)
    {
        var loader = AssetBundleLoader.Instance;
        if (loader == null) return;
        m_Adaptor = null;
        m_AssetBundle = null;
        m_Error = null;
        m_AssetBundleName = assetBundleName;
        m_KeepWaiting = true;
        m_ReferenceCount = 1;
        Autorelease();
        var routine = loader.StartRoutine(new GuardedRoutine(Load(assetBundleName), ex => Fail(assetBundleName, ex)));
        m_Coroutine = routine is { IsDone: false } ? routine : null;
    }

    public IAssetBundleAdaptor? adaptor => m_Adaptor;
    public AssetBundle? assetBundle => m_AssetBundle;
    public string? assetBundleName => m_AssetBundleName;
    public string? error => m_Error;
    // While its source still loads, the source's own figure: the copy below is a frame old.
    public float progress => m_KeepWaiting && m_Adaptor is { } source ? source.progress : m_Progress;
    public bool keepWaiting => m_KeepWaiting;
    public bool isDone => !m_KeepWaiting;

    /// <summary>Number of holds; -1 once disposed.</summary>
    public int ReferenceCount => m_ReferenceCount;

    public override bool KeepWaiting => m_KeepWaiting;

    public void Retain()
    {
        // A disposed reference stays disposed; the next lookup of its name makes a fresh one.
        if (m_ReferenceCount < 0) return;
        m_ReferenceCount++;
    }

    public void Release()
    {
        if (m_ReferenceCount <= 0) return;
        m_ReferenceCount--;
        if (m_ReferenceCount == 0)
        {
            m_ReferenceCount = -1;
            Dispose();
        }
    }

    /// <summary>Gives one hold back on the next frame.</summary>
    public void Autorelease() => AssetBundleLoader.Instance?.StartRoutine(ReleaseNextFrame());

    IEnumerator ReleaseNextFrame()
    {
        yield return null;
        Release();
    }

    IEnumerator Load(string name)
    {
        Retain();
        var source = CreateSource(name);
        if (source == null)
        {
            m_Error = string.Format(CultureInfo.InvariantCulture, "Could not create adaptor for asset bundle: {0}", name);
            m_KeepWaiting = false;
            m_Progress = -1f;
            m_Coroutine = null;
            Release();
            yield break;
        }
        m_Adaptor = source;
        while (!source.isDone)
        {
            m_Progress = source.progress;
            yield return null;
        }
        if (string.IsNullOrEmpty(source.error))
        {
            m_AssetBundle = source.assetBundle;
            m_KeepWaiting = false;
            m_Progress = 1f;
        }
        else
        {
            m_Error = source.error;
            source.Dispose();
            m_Adaptor = null;
            m_KeepWaiting = false;
            m_Progress = -1f;
        }
        m_Coroutine = null;
        Release();
    }

    // A fault in the load routine fails the reference like a failed source, and gives back the routine's hold.
    void Fail(string name, Exception ex)
    {
        m_Coroutine = null;
        if (m_Disposed) return;
        m_Error = string.Format(CultureInfo.InvariantCulture, "Could not load asset bundle {0}: {1}", name, ex.Message);
        var source = m_Adaptor;
        m_Adaptor = null;
        m_AssetBundle = null;
        m_KeepWaiting = false;
        m_Progress = -1f;
        try { source?.Dispose(); }
        catch (Exception disposeError) { Log.Exception(disposeError); }
        Release();
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_ReferenceCount = -1;
        // A bundle let go of is the normal end of its life (every exit lets go of the game's), not a warning.
        Log.Info(string.Format(CultureInfo.InvariantCulture, DisposeWarningFormat, m_AssetBundleName));
        if (m_AssetBundleName != null)
        {
            Unregister(m_AssetBundleName);
            m_AssetBundleName = null;
        }
        if (m_Coroutine != null)
        {
            AssetBundleLoader.Instance?.StopRoutine(m_Coroutine);
            m_Coroutine = null;
        }
        if (m_AssetBundle != null)
        {
            BundleAccess.Unload(m_AssetBundle);
            m_AssetBundle = null;
        }
        if (m_Adaptor != null)
        {
            m_Adaptor.Dispose();
            m_Adaptor = null;
        }
        m_KeepWaiting = false;
        m_Error = null;
    }

    public override string ToString() => $"{GetType().Name}({m_AssetBundleName}, count {m_ReferenceCount})";
}
