using Engine;

namespace WendleCore.Resources;

/// <summary>
/// Identifier to place: for each asset its project path, its bundle and its built-in resource path.
/// Read-only at run time; the content build writes it into the built-in resources as "ResourceMap".
/// </summary>
public sealed class ResourceMap : OptionAsset
{
    public const string ResourceName = "ResourceMap";

    [Serialized] ResourceMapValue[] m_Values = Array.Empty<ResourceMapValue>();

    Dictionary<string, int>? m_Indexes;
    string? m_IndexError;

    public ResourceMap() { }

    /// <summary>For the content build: a map of these records with its index built.</summary>
    public ResourceMap(ResourceMapValue[] values)
    {
        m_Values = values ?? Array.Empty<ResourceMapValue>();
        BuildIndex();
    }

    protected override void OnLoaded() => BuildIndex();

    void BuildIndex()
    {
        m_Indexes = MapIndex.Build(m_Values, static v => v.AssetPath, static v => v.Guid, out m_IndexError);
        if (m_IndexError != null) Log.Error($"[ResourceMap] The map is unusable: {m_IndexError}.");
    }

    /// <summary>The resource map; an invalid-operation error when it is missing, of another type or unusable.</summary>
    public static ResourceMap Instance
    {
        get
        {
            var map = MapAccess.Load<ResourceMap>(ResourceName, "Could not load resource map.");
            if (map.m_Indexes == null && map.m_IndexError == null) map.BuildIndex();
            if (map.m_IndexError != null) throw new InvalidOperationException($"The resource map is unusable: {map.m_IndexError}.");
            return map;
        }
    }

    public static ResourceMapMode Mode
    {
        get => ResourceMapMode.Player;
        set => throw new InvalidOperationException("The resource map is read-only in the app.");
    }

    public static bool Contains(string? assetGuid) => Instance.HasValueForGuid(assetGuid);

    public static string? GetAssetBundleName(string? assetGuid) => Instance.Find(assetGuid)?.AssetBundleName;

    public static string? GetAssetPath(string? assetGuid) => Instance.Find(assetGuid)?.AssetPath;

    public static string? GetResourcePath(string? assetGuid) => Instance.Find(assetGuid)?.ResourcePath;

    /// <summary>A new in-memory reference to the asset at the path; null when the path is not in the map.</summary>
    public static ResourceReference? GetResourceReference(string? assetPath)
    {
        var guid = Instance.Find(assetPath)?.Guid;
        return guid == null ? null : new ResourceReference(guid);
    }

    public static bool IsResourcePath(string? path) => IsCustomResourcePath(path) || IsKernoResourcePath(path);

    public static bool IsCustomResourcePath(string? path) => ContainsFolder(path, ResourceFolderName.Custom);

    public static bool IsKernoResourcePath(string? path) => ContainsFolder(path, ResourceFolderName.Kerno);

    static bool ContainsFolder(string? path, string folder)
    {
        if (string.IsNullOrEmpty(path)) return false;
        char sep = Path.DirectorySeparatorChar;
        return path.Contains(sep + folder + sep, StringComparison.Ordinal);
    }

    public ResourceMapValue[] Values => m_Values;

    public ResourceMapValue ValueForAssetPath(string? assetPath) => Find(assetPath) ?? new ResourceMapValue();

    public ResourceMapValue ValueForGuid(string? guid) => Find(guid) ?? new ResourceMapValue();

    public bool HasValueForAssetPath(string? assetPath) => !string.IsNullOrEmpty(Find(assetPath)?.Guid);

    public bool HasValueForGuid(string? guid) => !string.IsNullOrEmpty(Find(guid)?.Guid);

    // Paths and identifiers share one index, so either kind of key finds the record.
    ResourceMapValue? Find(string? key)
    {
        if (key == null || m_Indexes == null) return null;
        return m_Indexes.TryGetValue(key, out int i) ? m_Values[i] : null;
    }
}
