/*
 * Adds a provisioning profile and a URL scheme directly to ProductInfo, not to iOSProductInfo, so
 * a component lookup for the iOS type does not match it.
 */
using Engine;

namespace WendlePlatform;

/// <summary>Product info with the tvOS build settings.</summary>
public sealed class tvOSProductInfo : ProductInfo
{
    [Serialized] string m_AppStoreProvisioningProfile = "";
    [Serialized] string m_UrlScheme = "";

    public string AppStoreProvisioningProfile
    {
        get => m_AppStoreProvisioningProfile;
        set => m_AppStoreProvisioningProfile = value ?? "";
    }

    public string UrlScheme
    {
        get => m_UrlScheme;
        set => m_UrlScheme = value ?? "";
    }
}
