/*
 * Answers what is recorded for a bundle name and builds the adaptor that loads that bundle.
 * Instance reads the map on first use and keeps it until the engine's static reset. Both filling
 * constructors pass their entries through Add, which enforces the rules on names, and no method
 * adds or removes entries later. AssetBundleReference calls CreateAdaptor when no hook is set, and
 * AssetBundleCache takes its hashes from here.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using WendleCore.Resources;

namespace WendleCore.AssetBundles;

/// <summary>
/// Every bundle of the app by name: content hash, checksum, server folder and source kind. Read once from
/// the built-in text "AssetBundleMap"; a missing or broken file gives an empty map for the whole run.
/// </summary>
public sealed class AssetBundleMap
{
    public const string FileName = "AssetBundleMap.json";

    static AssetBundleMap? _Instance;

    /// <summary>
    /// Ordinal keys are case-sensitive, so "Menu" and "menu" are two different bundles.
    /// </summary>
    readonly Dictionary<string, AssetBundleMetadata> m_AssetBundleNamesToMetadata = new(StringComparer.Ordinal);

    static AssetBundleMap() => EngineHost.RegisterStaticReset(static () => _Instance = null);

    /// <summary>The map file's form.</summary>
    public sealed class Json
    {
        /// <summary>
        /// Null when the text has no such field; Read takes that as an empty list and logs nothing.
        /// </summary>
        public AssetBundleMetadata.Json[]? assetBundles;
    }

    public AssetBundleMap() { }

    /// <summary>From the file's entries; a repeated name is an error.</summary>
    public AssetBundleMap(AssetBundleMetadata.Json[] entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var entry in entries) Add(new AssetBundleMetadata(entry));
    }

    /// <summary>From metadata; a repeated name is an error.</summary>
    public AssetBundleMap(List<AssetBundleMetadata> metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        foreach (var m in metadata) Add(m);
    }

    /// <summary>
    /// Throws on a null, nameless or repeated entry, which aborts the constructor, so no partly
    /// filled map comes out of it.
    /// </summary>
    void Add(AssetBundleMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        if (string.IsNullOrEmpty(metadata.Name)) throw new ArgumentException("An asset bundle entry has no name.");
        if (!m_AssetBundleNamesToMetadata.TryAdd(metadata.Name, metadata))
            throw new ArgumentException($"The asset bundle name \"{metadata.Name}\" appears more than once.");
    }

    /// <summary>
    /// The result of Read is kept even when it is the empty fallback, so a failed read isn't tried
    /// again until the static reset clears the field.
    /// </summary>
    public static AssetBundleMap Instance => _Instance ??= Read();

    public IReadOnlyDictionary<string, AssetBundleMetadata> AssetBundleNamesToMetadata => m_AssetBundleNamesToMetadata;

    static AssetBundleMap Read()
    {
        var resourceName = Path.GetFileNameWithoutExtension(FileName);
        var text = ContentAccess.LoadBuiltInText(resourceName);
        if (text != null)
        {
            // One bad entry costs the whole map: a malformed hash or a repeated name throws out of
            // the constructor, and the catch drops the good entries too.
            try
            {
                // The JSON literal null deserializes to null without an exception, so it is thrown
                // here to take the same path as broken text.
                var json = JsonSerializer.Deserialize<Json>(text, MapJson.Options(false))
                    ?? throw new JsonException("The map text is empty.");
                return new AssetBundleMap(json.assetBundles ?? Array.Empty<AssetBundleMetadata.Json>());
            }
            catch (Exception ex)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[AssetBundleMap] Could not parse file {0} from resources.", resourceName));
                Log.Warning("[AssetBundleMap] " + ex.Message);
            }
        }
        // Reached both when there is no text and after a failed parse, because the catch block
        // doesn't return.
        Log.Warning("[AssetBundleMap] Could not load map. Using default empty map.");
        return new AssetBundleMap();
    }

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key; null and
    /// unlisted names both give null.
    /// </summary>
    public AssetBundleMetadata? GetAssetBundleMetadata(string? assetBundleName)
        => assetBundleName != null && m_AssetBundleNamesToMetadata.TryGetValue(assetBundleName, out var m) ? m : null;

    /// <summary>The recorded hash, or the all-zero hash.</summary>
    public Hash128 GetAssetBundleHash(string? assetBundleName) => GetAssetBundleMetadata(assetBundleName)?.Hash ?? default;

    /// <summary>
    /// A name without an entry logs a warning and gives Unknown; an entry recorded as Unknown gives
    /// the same value without the warning.
    /// </summary>
    public AssetBundleAdaptorType GetAdaptorType(string? assetBundleName)
    {
        var m = GetAssetBundleMetadata(assetBundleName);
        if (m != null) return m.AdaptorType;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[AssetBundleMap] No information found for asset bundle {0}.", assetBundleName));
        return AssetBundleAdaptorType.Unknown;
    }

    /// <summary>A new source for the bundle by its recorded kind, or null when there is none for it.</summary>
    public IAssetBundleAdaptor? CreateAdaptor(string? assetBundleName, bool downloadOnly, Func<string, string>? assetTagFunction)
    {
        var type = GetAdaptorType(assetBundleName);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[WendleCore.AssetBundles] Creating an adaptor type [{0}] for asset bundle: {1}", type, assetBundleName));
        switch (type)
        {
            // A kind other than Unknown can only come from a found entry, so the name isn't null
            // in these cases.
            case AssetBundleAdaptorType.StreamingAssets:
                return new StreamingAssetsAdaptor(assetBundleName!,
                    new StreamingAssetsAdaptorOptions { StreamingAssetsPath = Application.StreamingAssetsPath }, downloadOnly);
            // Both remote kinds are wrapped in the low-disk-space adaptor, and only this one uses
            // assetTagFunction.
            case AssetBundleAdaptorType.OnDemandResources:
                return new LowDiskSpaceAssetBundleAdaptor(new OnDemandResourcesAdaptor(assetBundleName!, downloadOnly, assetTagFunction));
            case AssetBundleAdaptorType.HostedAssetBundle:
                var metadata = GetAssetBundleMetadata(assetBundleName);
                return metadata == null ? null : new LowDiskSpaceAssetBundleAdaptor(new HostedAssetBundleAdaptor(metadata, downloadOnly));
            case AssetBundleAdaptorType.PlayAssetDelivery:
                Log.Error("[AssetBundleMap] Could not create PlayAssetDelivery adaptor, platform not supported or WENDLE_ANDROID_USE_PLAY_ASSET_DELIVERY needs to be set");
                return null;
            // Unknown and numbers outside the enum end here; a bundle reference turns the null
            // into its "Could not create adaptor" error.
            default:
                return null;
        }
    }

    public Json ToJson()
    {
        var entries = new AssetBundleMetadata.Json[m_AssetBundleNamesToMetadata.Count];
        int i = 0;
        // Entries come out in the dictionary's enumeration order, which .NET doesn't promise to
        // match the order they were added.
        foreach (var m in m_AssetBundleNamesToMetadata.Values) entries[i++] = m.ToJson();
        return new Json { assetBundles = entries };
    }

    public string ToJsonString(bool prettyPrint = false) => JsonSerializer.Serialize(ToJson(), MapJson.Options(prettyPrint));
}
