using Engine;

namespace WendleApp.Content;

/// <summary>A content's tag and layer names; its layer table is what <see cref="LayerMask"/> reads.</summary>
public sealed class TagManager : OptionAsset
{
    public string[] layers = BuiltInLayers();
    public string[] tags = Array.Empty<string>();

    [Serialized] ContentInfo? m_ContentInfo;

    public ContentInfo? ContentInfo { get => m_ContentInfo; set => m_ContentInfo = value; }

    /// <summary>Layer names by layer number.</summary>
    public string[] Layers => layers;

    public string[] Tags => tags;

    /// <summary>The engine's built-in layer names.</summary>
    public static string[] BuiltInLayers()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
