/*
 * Keeps one hold on a shared bundle reference from construction to disposal and passes that
 * reference's load state through; once disposed it reads as done, with no bundle, no error and
 * progress 0.
 */
using Engine;

namespace WendleCore.AssetBundles;

/// <summary>One hold on a bundle's reference, waitable until the bundle has loaded; disposing gives the hold back.</summary>
public sealed class AssetBundleLoaderRequest : WaitObject, IDisposable
{
    AssetBundleReference? m_AssetBundleReference;

    public AssetBundleLoaderRequest(string assetBundleName)
    {
        m_AssetBundleReference = AssetBundleReference.FindOrCreateReference(assetBundleName);
        // The hold taken by the lookup lapses on the next frame, so this one keeps the bundle
        // alive.
        m_AssetBundleReference.Retain();
    }

    public AssetBundle? assetBundle => m_AssetBundleReference?.assetBundle;
    public string? error => m_AssetBundleReference?.error;
    public bool keepWaiting => m_AssetBundleReference != null && m_AssetBundleReference.keepWaiting;
    public float progress => m_AssetBundleReference?.progress ?? 0f;
    public bool isDone => !keepWaiting;

    public override bool KeepWaiting => keepWaiting;

    public void Dispose()
    {
        var reference = m_AssetBundleReference;
        if (reference == null) return;
        // Cleared before the release, so a second Dispose returns early and can't give back
        // another owner's hold.
        m_AssetBundleReference = null;
        reference.Release();
    }
}
