/*
 * Runs one built-in load as a routine hosted by the ResourceReferenceLoader singleton. The
 * constructor checks its arguments and starts Load, which leaves either an asset or an error in
 * the fields behind the properties; Fail does the same when the load throws.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace WendleCore.Resources;

/// <summary>Loads an asset from the built-in resources by its resource path.</summary>
public sealed class ResourcesAdaptor : IResourceReferenceAdaptor
{
    EngineObject? m_Asset;
    string? m_Error;
    bool m_KeepWaiting;

    public ResourcesAdaptor(IResourceReference resourceReference, Type assetType, bool loadAsync)
    {
        ArgumentNullException.ThrowIfNull(resourceReference);
        ArgumentNullException.ThrowIfNull(assetType);
        var path = resourceReference.ResourcePath;
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("resourceReference.ResourcePath cannot be null.", nameof(resourceReference));
        var loader = ResourceReferenceLoader.Instance;
        // Without a host, as when the app is quitting, no routine starts: the adaptor reads as
        // done with neither asset nor error.
        if (loader == null) return;
        loader.StartRoutine(new GuardedRoutine(Load(path, assetType, loadAsync), ex => Fail(path, ex)));
    }

    public EngineObject? asset => m_Asset;
    public string? error => m_Error;
    public bool isDone => !m_KeepWaiting;
    public bool keepWaiting => m_KeepWaiting;

    /// <summary>
    /// Only the async branch yields. The other one runs from start to end in the routine's first
    /// step.
    /// </summary>
    IEnumerator Load(string path, Type assetType, bool loadAsync)
    {
        m_Asset = null;
        m_Error = null;
        m_KeepWaiting = true;
        EngineObject? asset;
        if (loadAsync)
        {
            var op = ContentAccess.LoadBuiltInAsync(path, assetType);
            while (!op.IsDone) yield return null;
            asset = op.Asset;
        }
        else
        {
            asset = ContentAccess.LoadBuiltIn(path, assetType);
        }
        if (asset == null)
            m_Error = string.Format(CultureInfo.InvariantCulture,
                "Could not load asset from resources: resource path = {0}, resource type = {1}", path, assetType.FullName);
        else
            m_Asset = asset;
        // Cleared last, so whoever sees the wait end finds the asset or the error already set.
        m_KeepWaiting = false;
    }

    /// <summary>
    /// Ends the wait as well as recording the message; otherwise a load that threw would keep its
    /// waiter waiting forever.
    /// </summary>
    void Fail(string path, Exception ex)
    {
        m_Asset = null;
        m_Error = string.Format(CultureInfo.InvariantCulture, "Could not load asset from resources: resource path = {0}: {1}", path, ex.Message);
        m_KeepWaiting = false;
    }
}
