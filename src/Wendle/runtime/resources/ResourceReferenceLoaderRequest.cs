/*
 * Picks one adaptor in the constructor and forwards asset, error and waiting state to it, so the
 * request keeps no result of its own. The choice follows what the reference reports: a bundle name
 * first, then a resource path, otherwise an ErrorAdaptor with a message.
 */
using System.Globalization;
using Engine;

namespace WendleCore.Resources;

/// <summary>
/// One load of a referenced asset, waitable by a routine. Failures are never thrown: read <see cref="error"/>
/// first; a non-empty error means there is no asset.
/// </summary>
public sealed class ResourceReferenceLoaderRequest : WaitObject
{
    readonly IResourceReferenceAdaptor m_Adaptor;

    public ResourceReferenceLoaderRequest(IResourceReference? reference, Type assetType, bool loadAsync)
    {
        m_Adaptor = ChooseAdaptor(reference, assetType, loadAsync);
    }

    public EngineObject? asset => m_Adaptor?.asset;
    public string? error => m_Adaptor?.error;
    public bool keepWaiting => m_Adaptor != null && m_Adaptor.keepWaiting;
    public bool isDone => !keepWaiting;

    public override bool KeepWaiting => keepWaiting;

    static IResourceReferenceAdaptor ChooseAdaptor(IResourceReference? reference, Type assetType, bool loadAsync)
    {
        try
        {
            if (reference == null)
                return new ErrorAdaptor(string.Format(CultureInfo.InvariantCulture, "Invalid resource reference: {0}", (object?)null));
            if (string.IsNullOrEmpty(reference.Guid))
                return new ErrorAdaptor(string.Format(CultureInfo.InvariantCulture, "Invalid resource reference: guid = {0}", reference.Guid));
            // The bundle is tested before the resource path, so an asset that has both is loaded
            // from its bundle.
            if (!string.IsNullOrEmpty(reference.AssetBundleName))
                return new AssetBundleAdaptor(reference, assetType, loadAsync);
            if (!string.IsNullOrEmpty(reference.ResourcePath))
                return new ResourcesAdaptor(reference, assetType, loadAsync);
            return new ErrorAdaptor("The referenced asset is not in an asset bundle or resources folder.");
        }
        catch (Exception ex)
        {
            // Adaptor constructors can throw, as ResourcesAdaptor does for a null asset type.
            // Catching here turns that into error text, so creating a request does not throw to
            // its caller.
            return new ErrorAdaptor(string.Format(CultureInfo.InvariantCulture, "Could not create adaptor: {0}", ex));
        }
    }
}
