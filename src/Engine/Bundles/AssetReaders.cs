namespace Engine;

/// <summary>
/// Readers for asset kinds stored as raw files in bundles (sounds, images): the bytes of an entry whose
/// manifest type is that asset type become the asset. Other kinds are stored as serialized JSON.
/// </summary>
public static class AssetReaders
{
    static readonly Dictionary<Type, Func<byte[], EngineObject?>> s_Readers = new();

    public static void Register(Type assetType, Func<byte[], EngineObject?> read)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(read);
        if (!typeof(EngineObject).IsAssignableFrom(assetType))
            throw new ArgumentException($"{assetType.Name} is not an engine object type.", nameof(assetType));
        lock (s_Readers) s_Readers[assetType] = read;
    }

    internal static bool TryGet(Type assetType, out Func<byte[], EngineObject?> read)
    {
        lock (s_Readers) return s_Readers.TryGetValue(assetType, out read!);
    }
}
