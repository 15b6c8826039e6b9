using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the GUI's rectangles and text into screen lists: quads in absolute GUI coordinates (y down) are clipped,
/// put through the GUI matrix, flipped to screen pixels (y up) and packed into one mesh per run of one texture.
/// The list copies the mesh when an item is added, so one mesh serves every run.
/// </summary>
internal sealed class GuiRenderer
{
    static readonly TextSettings s_Settings = new();

    readonly List<Vector3> m_Vertices = new();
    readonly List<Color32> m_Colors = new();
    readonly List<Vector2> m_Uvs = new();
    readonly List<int> m_Triangles = new();
    readonly List<Vector3> m_TextVertices = new();
    readonly List<Color32> m_TextColors = new();
    readonly List<Vector2> m_TextUvs = new();
    readonly List<int> m_TextTriangles = new();
    readonly Mesh m_Mesh = new("Immediate GUI");
    readonly MaterialPropertyBlock m_Block = new();
    Material? m_Material;
    RenderSystem? m_Render;
    DrawList? m_List;
    Texture? m_Texture;
    long m_Serial;
    bool m_Active;

    public Material Material => m_Material.Exists() ? m_Material! : m_Material = new Material(ShaderNames.Texture) { Name = "Immediate GUI" };

    /// <summary>Screen pixels per GUI pixel vertically: the screen height flips y.</summary>
    public float ScreenHeight { get; private set; }

    public Matrix4x4 Matrix = Matrix4x4.Identity;

    public void Begin(RenderSystem render)
    {
        m_Render = render;
        m_List = null;
        m_Texture = null;
        ScreenHeight = Screen.Height;
        // Draw only into a frame that was begun this frame (a render system made during the GUI pass has none yet).
        m_Active = render.Frame.FrameCount == World.Current.FrameCount;
        Clear();
    }

    public void End()
    {
        Flush();
        m_List = null;
        m_Render = null;
    }

    void Clear()
    {
        m_Vertices.Clear();
        m_Colors.Clear();
        m_Uvs.Clear();
        m_Triangles.Clear();
    }

    void Use(Texture texture)
    {
        if (!ReferenceEquals(texture, m_Texture)) Flush();
        m_Texture = texture;
    }

    void Flush()
    {
        if (m_Vertices.Count == 0 || !m_Active || m_Render == null)
        {
            Clear();
            return;
        }
        if (m_List == null)
        {
            var frame = m_Render.Frame;
            m_List = frame.Next();
            float w = frame.ScreenWidth, h = frame.ScreenHeight;
            m_List.BeginImmediate(null, new Rect(0f, 0f, w, h), ImmediateDrawing.Ortho(0f, w, 0f, h));
        }
        m_Mesh.Clear();
        m_Mesh.SetVertices(m_Vertices);
        m_Mesh.SetColors(m_Colors);
        m_Mesh.SetUVs(m_Uvs);
        m_Mesh.SetTriangles(m_Triangles);
        m_Block.Clear();
        m_Block.SetTexture(Shader.MainTextureId, m_Texture ?? Texture2D.WhiteTexture);
        m_List.Add(null, m_Mesh, Matrix4x4.Identity, Material, m_Block, 0f, 0, ++m_Serial, (float)World.Current.Time);
        Clear();
    }

    Vector3 ToScreen(float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), Matrix);
        return new Vector3(p.X, ScreenHeight - p.Y, 0f);
    }

    /// <summary>A quad over <paramref name="rect"/> (absolute GUI coordinates), cut to <paramref name="clip"/> with its uv cut alike.</summary>
    public void AddQuad(Rect rect, Rect uv, Color32 color, Texture? texture, Rect clip)
    {
        var r = GuiClip.Intersect(rect, clip);
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0) return;
        Use(texture ?? Texture2D.WhiteTexture);
        // uv y runs up while GUI y runs down: the rect's top edge is uv.YMax.
        float u0 = uv.XMin + (r.XMin - rect.XMin) / rect.Width * uv.Width;
        float u1 = uv.XMin + (r.XMax - rect.XMin) / rect.Width * uv.Width;
        float v0 = uv.YMax - (r.YMin - rect.YMin) / rect.Height * uv.Height;
        float v1 = uv.YMax - (r.YMax - rect.YMin) / rect.Height * uv.Height;
        int start = m_Vertices.Count;
        m_Vertices.Add(ToScreen(r.XMin, r.YMax));
        m_Vertices.Add(ToScreen(r.XMin, r.YMin));
        m_Vertices.Add(ToScreen(r.XMax, r.YMin));
        m_Vertices.Add(ToScreen(r.XMax, r.YMax));
        m_Uvs.Add(new Vector2(u0, v1));
        m_Uvs.Add(new Vector2(u0, v0));
        m_Uvs.Add(new Vector2(u1, v0));
        m_Uvs.Add(new Vector2(u1, v1));
        for (int i = 0; i < 4; i++) m_Colors.Add(color);
        m_Triangles.Add(start);
        m_Triangles.Add(start + 1);
        m_Triangles.Add(start + 2);
        m_Triangles.Add(start + 2);
        m_Triangles.Add(start + 3);
        m_Triangles.Add(start);
    }

    /// <summary>A texture in nine slices: corners kept, edges and middle stretched.</summary>
    public void AddSliced(Rect rect, Texture texture, RectOffset border, Color32 color, Rect clip)
    {
        if (border.Horizontal == 0 && border.Vertical == 0)
        {
            AddQuad(rect, new Rect(0f, 0f, 1f, 1f), color, texture, clip);
            return;
        }
        float tw = MathF.Max(1, texture.Width), th = MathF.Max(1, texture.Height);
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + border.Left, rect.XMax - border.Right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + border.Top, rect.YMax - border.Bottom, rect.YMax };
        Span<float> us = stackalloc float[] { 0f, border.Left / tw, 1f - border.Right / tw, 1f };
        // Texture rows run bottom up: the top border is at the top of the texture.
        Span<float> vs = stackalloc float[] { 1f, 1f - border.Top / th, border.Bottom / th, 0f };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var cell = Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                if (cell.Width <= 0f || cell.Height <= 0f) continue;
                var uv = Rect.MinMaxRect(us[col], vs[row + 1], us[col + 1], vs[row]);
                AddQuad(cell, uv, color, texture, clip);
            }
    }

    /// <summary>Text laid out in <paramref name="rect"/> (absolute GUI coordinates) by the style's alignment; vertex colours from rich text times <paramref name="tint"/>.</summary>
    public void AddText(string text, Rect rect, GuiStyle style, Color tint, Rect clip)
    {
        if (string.IsNullOrEmpty(text) || tint.A <= 0f) return;
        var font = style.ResolvedFont;
        int size = style.ResolvedFontSize;
        var shown = style.WordWrap ? TextWrap.Wrap(text, font, size, style.FontStyle, style.RichText, rect.Width, 1f) : text;
        var s = s_Settings;
        s.Font = font;
        s.FontSize = size;
        s.FontStyle = style.FontStyle;
        s.Scale = 1f;
        s.Anchor = style.Alignment;
        s.Alignment = ((int)style.Alignment % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right };
        s.LineSpacing = 1f;
        s.Color = Color.White;
        s.RichText = style.RichText;
        m_TextVertices.Clear();
        m_TextColors.Clear();
        m_TextUvs.Clear();
        m_TextTriangles.Clear();
        TextGenerator.Populate(shown, s, m_TextVertices, m_TextColors, m_TextUvs, m_TextTriangles);

        var anchor = Text.AnchorPoint(new Rect(rect.X, -rect.YMax, rect.Width, rect.Height), style.Alignment);
        // The generator works y up; GUI space is y down: flip about the anchor.
        Use(font.Texture);
        for (int q = 0; q + 3 < m_TextVertices.Count; q += 4)
        {
            var a = m_TextVertices[q];
            var c = m_TextVertices[q + 2];
            var quad = Rect.MinMaxRect(anchor.X + MathF.Min(a.X, m_TextVertices[q + 3].X), -(anchor.Y + c.Y), anchor.X + MathF.Max(c.X, m_TextVertices[q + 1].X), -(anchor.Y + a.Y));
            var uv = Rect.MinMaxRect(m_TextUvs[q].X, m_TextUvs[q].Y, m_TextUvs[q + 2].X, m_TextUvs[q + 2].Y);
            Color vc = m_TextColors[q];
            Color32 color = vc * tint;
            if (Inside(quad, clip))
            {
                AddExact(anchor, q, color);
                continue;
            }
            AddQuad(quad, uv, color, font.Texture, clip);
        }
    }

    static bool Inside(Rect r, Rect clip) => r.XMin >= clip.XMin && r.XMax <= clip.XMax && r.YMin >= clip.YMin && r.YMax <= clip.YMax;

    /// <summary>A glyph quad wholly inside the clip keeps its exact shape (slanted italics included).</summary>
    void AddExact(Vector2 anchor, int q, Color32 color)
    {
        int start = m_Vertices.Count;
        for (int k = 0; k < 4; k++)
        {
            var v = m_TextVertices[q + k];
            m_Vertices.Add(ToScreen(anchor.X + v.X, -(anchor.Y + v.Y)));
            m_Uvs.Add(m_TextUvs[q + k]);
            m_Colors.Add(color);
        }
        m_Triangles.Add(start);
        m_Triangles.Add(start + 1);
        m_Triangles.Add(start + 2);
        m_Triangles.Add(start);
        m_Triangles.Add(start + 2);
        m_Triangles.Add(start + 3);
    }
}
