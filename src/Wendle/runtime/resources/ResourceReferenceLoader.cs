using Engine;
using WendleUtils;

namespace WendleCore.Resources;

/// <summary>
/// Loads referenced assets from their bundle or the built-in resources. The component only hosts the load
/// routines; it lives on its own object, kept across scenes, and is not re-created once the app quits.
/// </summary>
public sealed class ResourceReferenceLoader : Behaviour
{
    static ResourceReferenceLoader? _Instance;

    static ResourceReferenceLoader() => EngineHost.RegisterStaticReset(static () => _Instance = null);

    /// <summary>The singleton; null once the app began to quit.</summary>
    public static ResourceReferenceLoader? Instance => PersistentSingleton.Get(ref _Instance);

    /// <summary>Loads at once; the request is finished when this returns.</summary>
    public static ResourceReferenceLoaderRequest Load(IResourceReference? reference, Type assetType)
        => new(reference, assetType, false);

    /// <summary>Starts a load to be waited on.</summary>
    public static ResourceReferenceLoaderRequest LoadAsync(IResourceReference? reference, Type assetType)
        => new(reference, assetType, true);

    public static ResourceReferenceLoaderRequest Load<T>(IResourceReference? reference) where T : class
        => Load(reference, typeof(T));

    public static ResourceReferenceLoaderRequest LoadAsync<T>(IResourceReference? reference) where T : class
        => LoadAsync(reference, typeof(T));

    protected override void OnCreate()
    {
        if (_Instance.Exists() && _Instance != this) Destroy(SceneObject);
        else _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

}
