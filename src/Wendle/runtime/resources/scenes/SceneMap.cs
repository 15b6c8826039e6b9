using Engine;
using WendleCore.Resources;

namespace WendleCore.Scenes;

/// <summary>
/// Identifier to place for scenes: project path and bundle. Read-only at run time; the content build writes
/// it into the built-in resources as "SceneMap".
/// </summary>
public sealed class SceneMap : OptionAsset
{
    public const string ResourceName = "SceneMap";

    [Serialized] SceneMapValue[] m_Values = Array.Empty<SceneMapValue>();

    Dictionary<string, int>? m_Indexes;
    string? m_IndexError;

    public SceneMap() { }

    /// <summary>For the content build: a map of these records with its index built.</summary>
    public SceneMap(SceneMapValue[] values)
    {
        m_Values = values ?? Array.Empty<SceneMapValue>();
        BuildIndex();
    }

    protected override void OnLoaded() => BuildIndex();

    void BuildIndex()
    {
        m_Indexes = MapIndex.Build(m_Values, static v => v.AssetPath, static v => v.Guid, out m_IndexError);
        if (m_IndexError != null) Log.Error($"[SceneMap] The map is unusable: {m_IndexError}.");
    }

    /// <summary>The scene map; an invalid-operation error when it is missing, of another type or unusable.</summary>
    public static SceneMap Instance
    {
        get
        {
            var map = MapAccess.Load<SceneMap>(ResourceName, "Could not load scene map.");
            if (map.m_Indexes == null && map.m_IndexError == null) map.BuildIndex();
            if (map.m_IndexError != null) throw new InvalidOperationException($"The scene map is unusable: {map.m_IndexError}.");
            return map;
        }
    }

    public static SceneMapMode Mode
    {
        get => SceneMapMode.Player;
        set => throw new InvalidOperationException("The scene map is read-only in the app.");
    }

    public static bool Contains(string? guid) => Instance.HasValueForGuid(guid);

    public static string? GetAssetBundleName(string? guid) => Instance.Find(guid)?.AssetBundleName;

    public static string? GetAssetPath(string? guid) => Instance.Find(guid)?.AssetPath;

    public static string? GetScenePath(string? guid) => AssetPathToScenePath(GetAssetPath(guid));

    /// <summary>The reference recorded for the scene at the path; the empty reference when there is none.</summary>
    public static SceneReference GetSceneReference(string? assetPath)
    {
        var guid = Instance.Find(assetPath)?.Guid;
        return guid == null ? default : new SceneReference(guid);
    }

    /// <summary>"Top/a/b/name.ext" gives "a/b/name": the extension and the top asset folder are dropped.</summary>
    public static string? AssetPathToScenePath(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        char sep = Path.DirectorySeparatorChar;
        int lastSep = assetPath.LastIndexOf(sep);
        int dot = assetPath.LastIndexOf('.');
        var path = dot > lastSep ? assetPath[..dot] : assetPath;
        int first = path.IndexOf(sep);
        return first < 0 ? "" : path[(first + 1)..];
    }

    public SceneMapValue[] Values => m_Values;

    public SceneMapValue ValueForAssetPath(string? assetPath) => Find(assetPath) ?? new SceneMapValue();

    public SceneMapValue ValueForGuid(string? guid) => Find(guid) ?? new SceneMapValue();

    public bool HasValueForAssetPath(string? assetPath) => !string.IsNullOrEmpty(Find(assetPath)?.Guid);

    public bool HasValueForGuid(string? guid) => !string.IsNullOrEmpty(Find(guid)?.Guid);

    SceneMapValue? Find(string? key)
    {
        if (key == null || m_Indexes == null) return null;
        return m_Indexes.TryGetValue(key, out int i) ? m_Values[i] : null;
    }
}
