/*
 * Adds two SDK levels, stored as given, and a URL scheme to the product info; the scheme's setter
 * turns null into an empty string.
 */
using Engine;

namespace WendlePlatform;

/// <summary>Product info with the Android build settings.</summary>
public class AndroidProductInfo : ProductInfo
{
    [Serialized, AndroidProductInfoSdk] int m_TargetSdkVersion;
    [Serialized, AndroidProductInfoSdk] int m_MinSdkVersion;
    /// <summary>
    /// Protected because AmazonProductInfo writes it directly, lower-casing it around
    /// serialization.
    /// </summary>
    [Serialized] protected string m_UrlScheme = "";

    public int TargetSdkVersion
    {
        get => m_TargetSdkVersion;
        set => m_TargetSdkVersion = value;
    }

    public int MinSdkVersion
    {
        get => m_MinSdkVersion;
        set => m_MinSdkVersion = value;
    }

    public virtual string UrlScheme
    {
        get => m_UrlScheme;
        set => m_UrlScheme = value ?? "";
    }
}
