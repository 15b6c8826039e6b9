using System.Numerics;

namespace Engine;

/// <summary>
/// Text in the scene: lays out its text into a mesh that the <see cref="MeshRenderer"/> on its object draws (a mesh
/// filter and renderer are added when missing, and a renderer without a material gets the font's). One font pixel
/// is <see cref="CharacterSize"/> / 10 units. The mesh is rebuilt before drawing whenever something changed; it is not
/// stored, only the settings are.
/// </summary>
public sealed class TextMesh : Component, ISerializationHooks
{
    readonly TextSettings m_Settings = new();
    readonly List<Vector3> m_Vertices = new();
    readonly List<Color32> m_Colors = new();
    readonly List<Vector2> m_Uvs = new();
    readonly List<int> m_Triangles = new();
    Mesh? m_Mesh;
    [Serialized] string m_Text = "";
    [Serialized] Font? m_Font;
    [Serialized] float m_CharacterSize = 1f;
    [Serialized] int m_FontSize;
    [Serialized] FontStyle m_FontStyle;
    [Serialized] float m_LineSpacing = 1f;
    [Serialized] TextAnchor m_Anchor = TextAnchor.UpperLeft;
    [Serialized] TextAlignment m_Alignment = TextAlignment.Left;
    [Serialized] Color m_Color = Color.White;
    [Serialized] bool m_RichText = true;
    [Serialized] float m_TabSize = 4f;
    [Serialized] float m_OffsetZ;
    // The renderer shows the font's material (the text's own choice, not one set by hand): a copy, whose font may be a
    // copy too, gives its renderer its own font's material.
    [Serialized] bool m_ShowsFontMaterial;
    bool m_Dirty = true;
    Font? m_BuiltFont;
    int m_BuiltAtlasVersion = -1;
    RenderSystem? m_System;

    public string Text
    {
        get => m_Text;
        set => Set(ref m_Text, value ?? "");
    }

    /// <summary>Null draws with <see cref="Engine.Font.Default"/>.</summary>
    public Font? Font
    {
        get => m_Font;
        set
        {
            m_Font = value;
            m_Dirty = true;
        }
    }

    /// <summary>Pixel size the characters are rasterised at; 0 means the font's default.</summary>
    public int FontSize
    {
        get => m_FontSize;
        set => Set(ref m_FontSize, Math.Max(0, value));
    }

    public FontStyle FontStyle
    {
        get => m_FontStyle;
        set => Set(ref m_FontStyle, value);
    }

    /// <summary>Scales the text: a font pixel is CharacterSize / 10 units.</summary>
    public float CharacterSize
    {
        get => m_CharacterSize;
        set => Set(ref m_CharacterSize, value);
    }

    public float LineSpacing
    {
        get => m_LineSpacing;
        set => Set(ref m_LineSpacing, value);
    }

    public TextAnchor Anchor
    {
        get => m_Anchor;
        set => Set(ref m_Anchor, value);
    }

    public TextAlignment Alignment
    {
        get => m_Alignment;
        set => Set(ref m_Alignment, value);
    }

    /// <summary>The colour of text outside colour tags.</summary>
    public Color Color
    {
        get => m_Color;
        set => Set(ref m_Color, value);
    }

    public bool RichText
    {
        get => m_RichText;
        set => Set(ref m_RichText, value);
    }

    public float TabSize
    {
        get => m_TabSize;
        set => Set(ref m_TabSize, value);
    }

    public float OffsetZ
    {
        get => m_OffsetZ;
        set => Set(ref m_OffsetZ, value);
    }

    /// <summary>The mesh the text was laid out into (rebuilt now if something changed).</summary>
    public Mesh Mesh
    {
        get
        {
            RefreshIfNeeded();
            return m_Mesh ??= new Mesh($"{Name} Text");
        }
    }

    /// <summary>The laid-out block in the object's space.</summary>
    public Rect TextRect { get; private set; }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        m_Dirty = true;
    }

    void ISerializationHooks.OnBeforeSerialize()
    {
        var renderer = m_Object != null ? GetComponent<MeshRenderer>() : null;
        if (m_BuiltFont != null) m_ShowsFontMaterial = renderer != null && ReferenceEquals(renderer.SharedMaterial, m_BuiltFont.m_Material);
    }

    void ISerializationHooks.OnAfterDeserialize()
    {
        m_Text ??= "";
        m_FontSize = Math.Max(0, m_FontSize);
        m_Dirty = true;
    }

    internal override void EngineCreate()
    {
        m_Mesh ??= new Mesh($"{Name} Text");
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = m_Mesh;
        if (GetComponent<MeshRenderer>() == null) SceneObject.AddComponent<MeshRenderer>();
        RefreshIfNeeded();
    }

    internal override void EngineActivated()
    {
        m_System = World.Current.System<RenderSystem>();
        m_System.AddText(this);
    }

    internal override void EngineDeactivated()
    {
        m_System?.RemoveText(this);
        m_System = null;
    }

    internal override void EngineDestroy()
    {
        m_System?.RemoveText(this);
        m_System = null;
        DestroyImmediate(m_Mesh);
    }

    /// <summary>Lays the text out again now instead of before the next draw.</summary>
    public void ForceUpdate()
    {
        m_Dirty = true;
        RefreshIfNeeded();
    }

    internal void RefreshIfNeeded()
    {
        var font = m_Font.Exists() ? m_Font : Engine.Font.Default;
        if (!m_Dirty && ReferenceEquals(font, m_BuiltFont) && font.AtlasVersion == m_BuiltAtlasVersion && m_Mesh.Exists()) return;
        m_Dirty = false;
        m_Mesh = m_Mesh.Exists() ? m_Mesh : new Mesh($"{Name} Text");
        m_Settings.Font = font;
        m_Settings.Scale = m_CharacterSize * 0.1f;
        m_Settings.FontSize = m_FontSize;
        m_Settings.FontStyle = m_FontStyle;
        m_Settings.LineSpacing = m_LineSpacing;
        m_Settings.Anchor = m_Anchor;
        m_Settings.Alignment = m_Alignment;
        m_Settings.Color = m_Color;
        m_Settings.RichText = m_RichText;
        m_Settings.TabSize = m_TabSize;
        m_Settings.OffsetZ = m_OffsetZ;
        m_Vertices.Clear();
        m_Colors.Clear();
        m_Uvs.Clear();
        m_Triangles.Clear();
        TextRect = TextGenerator.Populate(m_Text, m_Settings, m_Vertices, m_Colors, m_Uvs, m_Triangles);
        m_Mesh.Clear();
        m_Mesh.SetVertices(m_Vertices);
        m_Mesh.SetColors(m_Colors);
        m_Mesh.SetUVs(m_Uvs);
        m_Mesh.SetTriangles(m_Triangles);
        var renderer = m_Object != null ? GetComponent<MeshRenderer>() : null;
        if (renderer != null)
        {
            var current = renderer.SharedMaterial;
            bool followFont = !current.Exists()
                || (m_BuiltFont != null ? ReferenceEquals(current, m_BuiltFont.Material) : m_ShowsFontMaterial);
            if (followFont) renderer.SharedMaterial = font.Material;
            m_ShowsFontMaterial = ReferenceEquals(renderer.SharedMaterial, font.Material);
        }
        var filter = m_Object != null ? GetComponent<MeshFilter>() : null;
        if (filter != null && !ReferenceEquals(filter.SharedMesh, m_Mesh)) filter.SharedMesh = m_Mesh;
        m_BuiltFont = font;
        m_BuiltAtlasVersion = font.AtlasVersion;
    }
}
