/*
 * Turns strings into one draw call per visible character and keeps the character quads in step
 * with the font's atlas. Draw queues the text, gives its characters cache entries, then walks the
 * string placing quads. When the font reports a rebuilt atlas, the cached quads are refreshed
 * first and the queued texts drawn again after that. Both paths share the cache and the queue,
 * without locking. Label only holds a lazily made renderer, which its own Draw methods do not use.
 */
using System.Numerics;
using Engine;

namespace WendleDebug;

/// <summary>
/// Short debug texts in the scene, one shared quad per distinct character of an installed font, each drawn with its
/// own colour. Text space: one line height is one unit, x along the line, y up, the first character at the origin.
/// </summary>
public class TextRenderer
{
    public const string DefaultFontName = "Courier";

    public sealed class CharMesh
    {
        public GlyphInfo CharInfo { get; set; }
        /// <summary>
        /// Null when the font had no glyph for the character; DrawMessage then skips it.
        /// </summary>
        public Mesh? Mesh { get; set; }
    }

    public readonly record struct Message(string Text, Matrix4x4 Placement, Color Color);

    readonly Dictionary<char, CharMesh> m_Chars = new();
    readonly List<Message> m_Waiting = new();
    readonly int m_FontSize;
    int m_WaitingFrame = -1;

    public TextRenderer(int fontSize) : this(DefaultFontName, fontSize) { }

    public TextRenderer(string fontName, int fontSize)
    {
        m_FontSize = fontSize > 0 ? fontSize : Font.DefaultSize;
        Font = MakeFont(fontName);
        Font.AtlasRebuilt += OnFontTextureRebuilt;
        FontMaterialPropertyBlock = new MaterialPropertyBlock();
        ColorPropertyId = Shader.PropertyToId("_Color");
    }

    /// <summary>The named family, else the default family, else the engine's default font.</summary>
    static Font MakeFont(string fontName)
    {
        if (!string.IsNullOrEmpty(fontName) && Font.CreateFromFamily(fontName) is { } named) return named;
        // Reached for a null or empty name too; the test avoids asking again for the default
        // family when that lookup has just failed.
        if (fontName != DefaultFontName && Font.CreateFromFamily(DefaultFontName) is { } fallback) return fallback;
        return Font.Default;
    }

    public Font Font { get; }
    public MaterialPropertyBlock FontMaterialPropertyBlock { get; }
    public int ColorPropertyId { get; }
    public int FontSize => m_FontSize;
    public IReadOnlyDictionary<char, CharMesh> Characters => m_Chars;
    public IReadOnlyList<Message> WaitingMessages => m_Waiting;

    /// <summary>
    /// Row-vector order: the text is scaled about its origin first, then moved, so size is the
    /// height of one line and position stays unscaled.
    /// </summary>
    public void Draw(string text, Vector3 position, Color color, float size)
        => Draw(text, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position), color);

    public void Draw(string text, Matrix4x4 mat, Color color)
    {
        text ??= "";
        // The waiting list only serves a rebuild within the frame its texts were drawn in.
        if (m_WaitingFrame != Clock.FrameCount)
        {
            m_Waiting.Clear();
            m_WaitingFrame = Clock.FrameCount;
        }
        var message = new Message(text, mat, color);
        // Queued before its characters are requested, so a rebuild raised during that request
        // finds this text in the list as well.
        m_Waiting.Add(message);
        AddCharacters(text);
        DrawMessage(message);
    }

    /// <summary>
    /// Font units to text units: a line height of 40 gives 0.025. The floor of 1 prevents a
    /// division by zero.
    /// </summary>
    float Scale => 1f / MathF.Max(1f, Font.GetLineHeight(m_FontSize));

    void AddCharacters(string text)
    {
        Font.RequestCharacters(text, m_FontSize);
        float s = Scale;
        foreach (char ch in text)
        {
            if (m_Chars.ContainsKey(ch)) continue;
            var entry = new CharMesh();
            if (Info(ch, out var info))
            {
                entry.CharInfo = info;
                entry.Mesh = CreateMesh(info, s);
            }
            // Stored even without a glyph, so a missing character is not looked up again on each
            // draw.
            m_Chars[ch] = entry;
        }
    }

    bool Info(char ch, out GlyphInfo info)
    {
        // The out value must be set here because a false CanDraw skips GetGlyph.
        info = default;
        return Font.CanDraw(ch) && Font.GetGlyph(ch, m_FontSize, FontStyle.Normal, out info);
    }

    static Mesh CreateMesh(GlyphInfo ch, float s)
    {
        var mesh = new Mesh("Debug text character");
        UpdateMesh(mesh, ch, s);
        // Two triangles sharing the top-left to bottom-right diagonal; the indices rely on the
        // corner order in UpdateMesh.
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    static void UpdateMesh(Mesh mesh, GlyphInfo ch, float s)
    {
        mesh.SetVertices(new[]
        {
            new Vector3(ch.MinX * s, ch.MaxY * s, 0f),
            new Vector3(ch.MaxX * s, ch.MaxY * s, 0f),
            new Vector3(ch.MaxX * s, ch.MinY * s, 0f),
            new Vector3(ch.MinX * s, ch.MinY * s, 0f),
        });
        // Top-left, top-right, bottom-right, bottom-left of the character in the atlas (v grows upward).
        mesh.SetUVs(new[]
        {
            new Vector2(ch.UvMin.X, ch.UvMax.Y),
            new Vector2(ch.UvMax.X, ch.UvMax.Y),
            new Vector2(ch.UvMax.X, ch.UvMin.Y),
            new Vector2(ch.UvMin.X, ch.UvMin.Y),
        });
    }

    void DrawMessage(in Message message)
    {
        var pen = Vector3.Zero;
        float s = Scale;
        foreach (char ch in message.Text)
        {
            if (!m_Chars.TryGetValue(ch, out var entry) || entry.Mesh == null) continue;
            FontMaterialPropertyBlock.SetColor(ColorPropertyId, message.Color);
            // The pen offset applies in text space, before the placement, so spacing scales and
            // turns with the text.
            var matrix = Matrix4x4.CreateTranslation(pen) * message.Placement;
            Graphics.DrawMesh(entry.Mesh, matrix, Font.Material, 0, null, FontMaterialPropertyBlock);
            // With a scale of 0.025, an advance of 20 moves the pen by 0.5.
            pen.X += entry.CharInfo.Advance * s;
        }
    }

    void DrawMessages()
    {
        foreach (var m in m_Waiting) DrawMessage(m);
        // Emptied so that a second rebuild in the same frame redraws only texts queued since.
        m_Waiting.Clear();
    }

    public void OnFontTextureRebuilt(Font changedFont)
    {
        if (changedFont != Font) return;
        RebuildMeshes();
        DrawMessages();
    }

    void RebuildMeshes()
    {
        float s = Scale;
        var gone = new List<char>();
        foreach (var (ch, entry) in m_Chars)
        {
            if (!Info(ch, out var info))
            {
                // Dropped after the loop, not during enumeration; the next text using the
                // character looks it up afresh.
                gone.Add(ch);
                continue;
            }
            entry.CharInfo = info;
            // A character cached without a mesh gets one here if the font now has its glyph;
            // existing meshes are updated in place and keep their triangles.
            if (entry.Mesh == null) entry.Mesh = CreateMesh(info, s);
            else UpdateMesh(entry.Mesh, info, s);
        }
        foreach (var ch in gone) m_Chars.Remove(ch);
    }
}

/// <summary>Scene labels; switched off in this app, so the draw calls do nothing.</summary>
public static class Label
{
    static TextRenderer? s_DebugTextRenderer;

    static Label() => EngineHost.RegisterStaticReset(static () => s_DebugTextRenderer = null);

    /// <summary>
    /// Built on first read, and again on the first read after a static reset.
    /// </summary>
    public static TextRenderer DebugTextRenderer => s_DebugTextRenderer ??= new TextRenderer(TextRenderer.DefaultFontName, 36);

    public static void Draw(string text, Vector3 position) { }
    public static void Draw(string text, Vector3 position, Color color, float size) { }
    public static void Draw(string text, Matrix4x4 mat, Color color) { }
}
