using System.Numerics;

namespace Engine;

/// <summary>
/// Text laid out in its rect: font, size, style, alignment (which corner, edge or centre of the rect the block sits
/// at, lines aligned the same way), wrapping at the rect's width, truncation at its height, line spacing and rich-text
/// tags. On a screen-space canvas the characters are rasterised at the canvas's pixel size, so scaled text stays sharp.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    static readonly TextSettings s_Settings = new();
    static readonly List<Vector3> s_Vertices = new();
    static readonly List<Color32> s_Colors = new();
    static readonly List<Vector2> s_Uvs = new();
    static readonly List<int> s_Triangles = new();

    [Serialized] string m_Value = "";
    [Serialized] Font? m_Font;
    [Serialized] int m_FontSize = 14;
    [Serialized] FontStyle m_FontStyle;
    [Serialized] TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [Serialized] HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [Serialized] VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [Serialized] float m_LineSpacing = 1f;
    [Serialized] bool m_RichText = true;
    // What the vertices were built against: a change of any means a rebuild.
    Font? m_BuiltFont;
    int m_BuiltAtlas = -1;
    float m_BuiltScale = -1f;
    // Cached preferred sizes and what they were measured for.
    int m_Version;
    int m_MeasuredVersion = -1;
    float m_MeasuredWidthFor = float.NaN;
    float m_PreferredWidth, m_PreferredHeight;

    /// <summary>The string shown (tags included when <see cref="RichText"/> is on).</summary>
    public string Value
    {
        get => m_Value;
        set => Set(ref m_Value, value ?? "");
    }

    /// <summary>The font; <see cref="Engine.Font.Default"/> unless set.</summary>
    public Font Font
    {
        get => m_Font.Exists() ? m_Font! : Font.Default;
        set => Set(ref m_Font, value);
    }

    /// <summary>Character size in canvas units (1 to 512).</summary>
    public int FontSize
    {
        get => m_FontSize;
        set => Set(ref m_FontSize, Math.Clamp(value, 1, 512));
    }

    public FontStyle FontStyle
    {
        get => m_FontStyle;
        set => Set(ref m_FontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => m_Alignment;
        set => Set(ref m_Alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => m_HorizontalOverflow;
        set => Set(ref m_HorizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => m_VerticalOverflow;
        set => Set(ref m_VerticalOverflow, value);
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => m_LineSpacing;
        set => Set(ref m_LineSpacing, value);
    }

    public bool RichText
    {
        get => m_RichText;
        set => Set(ref m_RichText, value);
    }

    public override Texture? MainTexture => Font.Texture;

    private protected override void OnAfterRead()
    {
        base.OnAfterRead();
        m_Value ??= "";
        m_FontSize = Math.Clamp(m_FontSize, 1, 512);
        // Whatever was measured was for the old values.
        m_Version++;
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        m_Version++;
        SetVerticesDirty();
    }

    /// <summary>Screen pixels per canvas unit, which sets the size characters are rasterised at.</summary>
    float PixelScale()
    {
        var root = m_Batch?.Root;
        if (root == null || !root.Exists() || root.EffectiveRenderMode == CanvasRenderMode.WorldSpace) return 1f;
        return root.ScaleFactor;
    }

    /// <summary>Marks the text dirty when its font's atlas moved its characters or the canvas scale changed.</summary>
    internal void CheckBuild()
    {
        var font = Font;
        if (font != m_BuiltFont || font.AtlasVersion != m_BuiltAtlas || PixelScale() != m_BuiltScale) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexBuilder builder)
    {
        var font = Font;
        float pixelScale = PixelScale();
        m_BuiltFont = font;
        m_BuiltScale = pixelScale;
        int pixelSize = Math.Clamp((int)MathF.Round(m_FontSize * pixelScale), 1, 512);
        float unit = m_FontSize / (float)pixelSize;
        var rect = RectTransform.Rect;

        var shown = Prepare(font, pixelSize, unit, rect, truncate: true);
        var s = Settings(font, pixelSize, unit);
        s_Vertices.Clear();
        s_Colors.Clear();
        s_Uvs.Clear();
        s_Triangles.Clear();
        if (shown.Length > 0) TextGenerator.Populate(shown, s, s_Vertices, s_Colors, s_Uvs, s_Triangles);
        // Rasterising may have grown the atlas; the generator measured first, so these uv are current.
        m_BuiltAtlas = font.AtlasVersion;

        var origin = AnchorPoint(rect, m_Alignment);
        int start = builder.VertexCount;
        for (int i = 0; i < s_Vertices.Count; i++)
            builder.AddVertex(s_Vertices[i] + new Vector3(origin, 0f), s_Colors[i], s_Uvs[i]);
        for (int i = 0; i + 2 < s_Triangles.Count; i += 3)
            builder.AddTriangle(start + s_Triangles[i], start + s_Triangles[i + 1], start + s_Triangles[i + 2]);
    }

    string Prepare(Font font, int pixelSize, float unit, Rect rect, bool truncate)
    {
        var text = m_Value;
        if (m_HorizontalOverflow == HorizontalWrapMode.Wrap)
            text = TextWrap.Wrap(text, font, pixelSize, m_FontStyle, m_RichText, rect.Width, unit);
        if (truncate && m_VerticalOverflow == VerticalWrapMode.Truncate)
        {
            int fit = TextWrap.LinesThatFit(font, pixelSize, m_LineSpacing, unit, rect.Height);
            if (fit < TextWrap.CountLines(text)) text = TextWrap.KeepLines(text, fit);
        }
        return text;
    }

    TextSettings Settings(Font font, int pixelSize, float unit)
    {
        var s = s_Settings;
        s.Font = font;
        s.FontSize = pixelSize;
        s.FontStyle = m_FontStyle;
        s.Scale = unit;
        s.Anchor = m_Alignment;
        s.Alignment = ((int)m_Alignment % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right };
        s.LineSpacing = m_LineSpacing;
        s.Color = Color;
        s.RichText = m_RichText;
        s.OffsetZ = 0f;
        return s;
    }

    /// <summary>The point of the rect the block's matching point sits on.</summary>
    internal static Vector2 AnchorPoint(Rect rect, TextAnchor anchor)
    {
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float x = column == 0 ? rect.XMin : column == 1 ? rect.Center.X : rect.XMax;
        float y = row == 0 ? rect.YMax : row == 1 ? rect.Center.Y : rect.YMin;
        return new Vector2(x, y);
    }

    // ---- layout ----

    void Measure()
    {
        float width = RectTransform.Rect.Width;
        if (m_MeasuredVersion == m_Version && m_MeasuredWidthFor == width) return;
        var font = Font;
        var s = Settings(font, m_FontSize, 1f);
        m_PreferredWidth = m_Value.Length == 0 ? 0f : TextGenerator.Measure(m_Value, s).X;
        var wrapped = m_HorizontalOverflow == HorizontalWrapMode.Wrap
            ? TextWrap.Wrap(m_Value, font, m_FontSize, m_FontStyle, m_RichText, width, 1f)
            : m_Value;
        m_PreferredHeight = wrapped.Length == 0 ? 0f : TextGenerator.Measure(wrapped, s).Y;
        m_MeasuredVersion = m_Version;
        m_MeasuredWidthFor = width;
    }

    public float MinWidth => 0f;

    /// <summary>The width of the text on one line (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            Measure();
            return m_PreferredWidth;
        }
    }

    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;

    /// <summary>The height of the text wrapped at the rect's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Measure();
            return m_PreferredHeight;
        }
    }

    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
