using Engine;

namespace WendlePlatform;

/// <summary>Android product info whose URL scheme is kept in lower case.</summary>
public sealed class AmazonProductInfo : AndroidProductInfo, ISerializationHooks
{
    public override string UrlScheme
    {
        get => m_UrlScheme;
        set => m_UrlScheme = (value ?? "").ToLowerInvariant();
    }

    void ISerializationHooks.OnBeforeSerialize() => Validate();

    void ISerializationHooks.OnAfterDeserialize() => Validate();

    /// <summary>Brings stored data in line (the scheme in lower case).</summary>
    public void Validate() => m_UrlScheme = (m_UrlScheme ?? "").ToLowerInvariant();
}
