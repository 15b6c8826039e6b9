/*
 * Runs one bundle load as a routine and exposes its progress through polled properties. The
 * constructor checks the reference, picks the asynchronous or synchronous routine and hands it to
 * the shared ResourceReferenceLoader inside a GuardedRoutine. Both routines start with Begin, pass
 * what they loaded to Take, which sets either the asset or the error, and clear m_KeepWaiting
 * last, so a caller that waits for isDone sees the final result. Exceptions end in Fail instead.
 */
using System.Collections;
using System.Globalization;
using Engine;
using WendleCore.AssetBundles;

namespace WendleCore.Resources;

/// <summary>
/// Loads an asset from the bundle that holds it. An asynchronous load holds the bundle while the asset
/// loads; a synchronous one never loads a bundle: someone else must already hold it.
/// </summary>
public sealed class AssetBundleAdaptor : IResourceReferenceAdaptor
{
    EngineObject? m_Asset;
    string? m_Error;
    bool m_KeepWaiting;

    public AssetBundleAdaptor(IResourceReference resourceReference, Type assetType, bool loadAsync)
    {
        ArgumentNullException.ThrowIfNull(resourceReference);
        ArgumentNullException.ThrowIfNull(assetType);
        var bundleName = resourceReference.AssetBundleName;
        if (string.IsNullOrEmpty(bundleName)) throw new ArgumentException("resourceReference.AssetBundleName cannot be null.", nameof(resourceReference));
        var assetPath = resourceReference.AssetPath ?? "";
        var loader = ResourceReferenceLoader.Instance;
        if (loader == null) return;
        var routine = loadAsync ? LoadAsync(bundleName, assetPath, assetType) : LoadSync(bundleName, assetPath, assetType);
        // An exception would otherwise skip the line that clears m_KeepWaiting and leave callers
        // waiting forever; the guard routes it to Fail, which clears the flag.
        loader.StartRoutine(new GuardedRoutine(routine, ex => Fail(bundleName, assetPath, assetType, ex)));
    }

    public EngineObject? asset => m_Asset;
    public string? error => m_Error;
    public bool isDone => !m_KeepWaiting;
    public bool keepWaiting => m_KeepWaiting;

    static bool IsComponentType(Type t) => typeof(Component).IsAssignableFrom(t);

    IEnumerator LoadAsync(string bundleName, string assetPath, Type assetType)
    {
        Begin();
        var request = AssetBundleLoader.LoadAsync(bundleName);
        try
        {
            while (request.keepWaiting) yield return null;
            if (!string.IsNullOrEmpty(request.error))
            {
                m_Error = request.error;
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to load AssetBundle {0}: {1}", bundleName, request.error));
                m_KeepWaiting = false;
                yield break;
            }
            var bundle = request.assetBundle;
            if (bundle == null)
            {
                m_Error = NotLoaded(bundleName);
                m_KeepWaiting = false;
                yield break;
            }
            var op = BundleAccess.LoadAssetAsync(bundle, assetPath, LoadType(assetType));
            while (!op.IsDone) yield return null;
            Take(BundleAccess.LoadedAsset(op), bundleName, assetPath, assetType);
            m_KeepWaiting = false;
        }
        finally
        {
            // Runs on success, on both early exits and on an exception, where it comes before
            // Fail. The request must stay undisposed until Take has finished, because it holds the
            // bundle while the asset loads.
            request.Dispose();
        }
    }

    IEnumerator LoadSync(string bundleName, string assetPath, Type assetType)
    {
        Begin();
        // Only looks up an existing reference and takes no hold of its own. With no yield return
        // in this method, the whole load completes in the routine's first step.
        var reference = AssetBundleReference.FindReference(bundleName);
        var bundle = reference?.assetBundle;
        if (bundle == null)
            m_Error = NotLoaded(bundleName);
        else
            Take(BundleAccess.LoadAsset(bundle, assetPath, LoadType(assetType)), bundleName, assetPath, assetType);
        m_KeepWaiting = false;
        yield break;
    }

    void Begin()
    {
        m_Asset = null;
        m_Error = null;
        m_KeepWaiting = true;
    }

    /// <summary>
    /// Bundles are asked for a template, not a component, so a component type is swapped here and
    /// Take then picks the component from the loaded template's root.
    /// </summary>
    static Type LoadType(Type assetType) => IsComponentType(assetType) ? BundleAccess.TemplateType : assetType;

    void Take(EngineObject? loaded, string bundleName, string assetPath, Type assetType)
    {
        // A template without the wanted component is as much a failed load as a missing asset.
        var asset = loaded != null && IsComponentType(assetType) ? BundleAccess.RootComponent(loaded, assetType) : loaded;
        if (asset == null)
        {
            m_Error = string.Format(CultureInfo.InvariantCulture,
                "Could not load asset from asset bundle: asset bundle name = {0}, asset path = {1}, asset type = {2}",
                bundleName, assetPath, assetType.FullName);
            Log.Error(m_Error);
        }
        else
        {
            m_Asset = asset;
        }
    }

    static string NotLoaded(string bundleName)
        => string.Format(CultureInfo.InvariantCulture, "Could not load asset from asset bundle: asset bundle not loaded: {0}", bundleName);

    /// <summary>
    /// Drops any asset already taken, so a faulted load reports only an error. It does not log,
    /// since GuardedRoutine has logged the exception before calling it.
    /// </summary>
    void Fail(string bundleName, string assetPath, Type assetType, Exception ex)
    {
        m_Asset = null;
        m_Error = string.Format(CultureInfo.InvariantCulture,
            "Could not load asset from asset bundle: asset bundle name = {0}, asset path = {1}, asset type = {2}: {3}",
            bundleName, assetPath, assetType.FullName, ex.Message);
        m_KeepWaiting = false;
    }
}
