/*
 * Adds a provisioning profile, a URL scheme and a numeric store id to the shared product info; the
 * string setters turn null into an empty string, while the id is stored without a range check.
 */
using Engine;

namespace WendlePlatform;

/// <summary>Product info with the iOS build settings.</summary>
public sealed class iOSProductInfo : ProductInfo
{
    [Serialized] string m_AppStoreProvisioningProfile = "";
    [Serialized] string m_UrlScheme = "";
    [Serialized] long m_AppStoreId;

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

    public long AppStoreId
    {
        get => m_AppStoreId;
        set => m_AppStoreId = value;
    }
}
