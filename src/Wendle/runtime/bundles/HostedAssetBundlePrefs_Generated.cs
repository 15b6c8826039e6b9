using Engine;
using WendleCore.Resources;

namespace WendleCore.AssetBundles;

/// <summary>Build settings of hosted bundles: the default bundle server and the host-lookup service.</summary>
public sealed class HostedAssetBundlePrefs_Generated : OptionAsset
{
    public const string ResourceName = "HostedAssetBundlePrefs_Generated";

    static HostedAssetBundlePrefs_Generated? _Instance;

    [Serialized] string m_DefaultHost = "";
    [Serialized] string m_HostProviderUrl = "";

    static HostedAssetBundlePrefs_Generated() => EngineHost.RegisterStaticReset(static () => _Instance = null);

    public HostedAssetBundlePrefs_Generated() { }

    /// <summary>For the content build.</summary>
    public HostedAssetBundlePrefs_Generated(string defaultHost, string hostProviderUrl)
    {
        m_DefaultHost = defaultHost ?? "";
        m_HostProviderUrl = hostProviderUrl ?? "";
    }

    public string DefaultHost => m_DefaultHost;
    public string HostProviderUrl => m_HostProviderUrl;

    /// <summary>Read once from the built-in resources (again only if the engine released it); an invalid-operation error while it is missing.</summary>
    public static HostedAssetBundlePrefs_Generated Instance
    {
        get
        {
            if (_Instance.Exists()) return _Instance;
            _Instance = ContentAccess.LoadBuiltIn(ResourceName, typeof(HostedAssetBundlePrefs_Generated)) as HostedAssetBundlePrefs_Generated
                ?? throw new InvalidOperationException("Could not load HostedAssetBundlePrefs_Generated.");
            return _Instance;
        }
    }
}
