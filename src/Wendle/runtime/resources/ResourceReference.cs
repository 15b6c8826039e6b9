using Engine;

namespace WendleCore.Resources;

/// <summary>
/// An asset addressed by its identifier. Only the identifier is stored; bundle name and paths are read
/// from the resource map on every access, so content never goes stale against a rebuilt map.
/// </summary>
public class ResourceReference : OptionAsset, IResourceReference
{
    [Serialized] string m_Guid = "";

    public ResourceReference() { }

    public ResourceReference(string guid) => m_Guid = guid ?? "";

    public string Guid
    {
        get => m_Guid;
        set
        {
            value ??= "";
            if (!string.Equals(m_Guid, value, StringComparison.Ordinal)) m_Guid = value;
        }
    }

    public string? AssetBundleName => ResourceMap.GetAssetBundleName(m_Guid);
    /// <summary>The referenced asset's project path (not this reference's own place in the content).</summary>
    public new string? AssetPath => ResourceMap.GetAssetPath(m_Guid);
    public string? ResourcePath => ResourceMap.GetResourcePath(m_Guid);

    public override string ToString() => $"ResourceReference({m_Guid})";
}
