namespace Dwellton.Content.Maps;

/// <summary>
/// Where hosted bundles come from, baked into "HostedAssetBundlePrefs_Generated". These are settings of the
/// build: change them here for a real bundle server. The defaults name reserved ".example" hosts, so a
/// build that ships hosted bundles without setting them fails to download rather than reaching a stranger.
/// </summary>
public static class HostedBundleSettings
{
    /// <summary>The bundle server used when the host lookup gives none; bundle path and name are appended.</summary>
    public const string DefaultHost = "https://bundles.dwellton.example";

    /// <summary>The host-lookup service ("/config/hab?..." is appended); empty makes every lookup fail at once.</summary>
    public const string HostProviderUrl = "https://config.dwellton.example";
}
