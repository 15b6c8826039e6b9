using Engine;

namespace WendleApp.Content;

/// <summary>A content's graphics settings; only data, the navigator does not push it.</summary>
public sealed class GraphicsSettings : OptionAsset
{
    [Serialized] ContentInfo? m_ContentInfo;
    [Serialized] Shader?[] m_AlwaysIncludedShaders = Array.Empty<Shader?>();

    public ContentInfo? ContentInfo { get => m_ContentInfo; set => m_ContentInfo = value; }

    public Shader?[] AlwaysIncludedShaders
    {
        get => m_AlwaysIncludedShaders;
        set => m_AlwaysIncludedShaders = value ?? Array.Empty<Shader?>();
    }
}
