using System.Numerics;

namespace Engine;

/// <summary>
/// A font: up to four faces (regular, bold, italic, bold italic) read from TTF files, or the built-in bitmap font.
/// Characters are rasterised on the CPU on first use into one atlas texture per font (white, coverage in alpha).
/// A style without a face of its own is faked: bold by thickening, italic by slanting (see <see cref="GlyphInfo.Slanted"/>).
/// Stored as where its faces came from: the built-in font, its face files (found again by file name in the font
/// folders when moved), or the TrueType data it was made from. The engine's default font is stored by name.
/// </summary>
public sealed class Font : EngineObject, ISerializationHooks
{
    public const int DefaultSize = 32;
    const int Padding = 1;
    const int MaxAtlasSize = 4096;

    static readonly string[][] s_SystemFaces =
    {
        new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" },
        new[] { "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf", "NotoSans-BoldItalic.ttf" },
        new[] { "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf", "LiberationSans-Italic.ttf", "LiberationSans-BoldItalic.ttf" },
        new[] { "FreeSans.ttf", "FreeSansBold.ttf", "FreeSansOblique.ttf", "FreeSansBoldOblique.ttf" },
    };

    static readonly object s_FileLock = new();
    static Dictionary<string, string>? s_SystemFiles;
    static readonly Dictionary<string, byte[]> s_FileBytes = new(StringComparer.Ordinal);
    internal static Font? s_Default;

    // Faces by style: [regular, bold, italic, bold italic]; missing ones are null.
    readonly FontFace?[] m_Faces = new FontFace?[4];
    readonly Dictionary<long, GlyphInfo> m_Glyphs = new();
    readonly Dictionary<long, (int X, int Y, int W, int H)> m_Cells = new();
    Texture2D m_Atlas;
    internal Material? m_Material;
    int m_ShelfX, m_ShelfY, m_ShelfHeight;
    [Serialized] bool m_BuiltIn;
    // Where the faces came from, by style (regular, bold, italic, bold italic): files, or TrueType data in memory.
    [Serialized] string?[] m_FaceFiles = new string?[4];
    [Serialized] byte[]? m_RegularData;
    [Serialized] byte[]? m_BoldData;
    [Serialized] byte[]? m_ItalicData;
    [Serialized] byte[]? m_BoldItalicData;

    static Font()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            s_Default = null;
            FontLookup.Reset();
        });
    }

    /// <summary>
    /// The language whose faces are tried first for characters a font's faces lack (such as "ja", "zh-Hans",
    /// "zh-Hant"); null follows the user interface culture. Japanese and Chinese need such a face on the machine.
    /// </summary>
    public static string? FallbackLanguage
    {
        get => FontLookup.Language;
        set => FontLookup.Language = value;
    }

    /// <summary>A font of an installed family ("DejaVu Sans", "WenQuanYi Micro Hei"), found through fontconfig; null when there is none.</summary>
    public static Font? CreateFromFamily(string family)
    {
        ArgumentException.ThrowIfNullOrEmpty(family);
        var file = FontLookup.FindFamily(family);
        if (file == null)
        {
            Log.Warning($"No font of the family '{family}' is installed.");
            return null;
        }
        var font = CreateFromFile(file);
        if (font != null) font.Name = family;
        return font;
    }

    internal static FontFace? ReadFaceFile(string path) => ReadFace(path);

    Font(string name, FontFace regular, FontFace? bold, FontFace? italic, FontFace? boldItalic, bool builtIn)
    {
        Name = name;
        m_Faces[0] = regular;
        m_Faces[1] = bold;
        m_Faces[2] = italic;
        m_Faces[3] = boldItalic;
        m_BuiltIn = builtIn;
        m_Atlas = NewAtlas(256, 256);
    }

    // For the serializer: the built-in font until reading says where the faces are.
    Font() : this("", new BitmapFace(), null, null, null, builtIn: true) { }

    /// <summary>True for the built-in bitmap font.</summary>
    public bool IsBuiltIn => m_BuiltIn;

    /// <summary>The glyph atlas. Grows as characters are added; when it does, <see cref="AtlasVersion"/> goes up.</summary>
    public Texture2D Texture => m_Atlas;

    /// <summary>Draws text meshes of this font: the atlas times vertex colour, alpha blended.</summary>
    public Material Material
    {
        get
        {
            if (!m_Material.Exists())
            {
                m_Material = new Material(ShaderNames.Texture) { Name = $"{Name} Material" };
                m_Material.MainTexture = m_Atlas;
            }
            return m_Material;
        }
    }

    /// <summary>Goes up when the atlas was rebuilt, so earlier glyph uv are stale and text must be laid out again.</summary>
    public int AtlasVersion { get; private set; }

    /// <summary>Raised after the atlas was rebuilt.</summary>
    public event Action<Font>? AtlasRebuilt;

    // ---- making fonts ----

    /// <summary>
    /// The font text uses when given none: DejaVu Sans, Noto Sans, Liberation Sans or FreeSans from the machine's font
    /// folders, else the built-in bitmap font. One per host.
    /// </summary>
    public static Font Default
    {
        get
        {
            if (s_Default.Exists()) return s_Default;
            foreach (var set in s_SystemFaces)
            {
                var regular = FindSystemFont(set[0]);
                if (regular == null) continue;
                var font = CreateFromFiles(regular, FindSystemFont(set[1]), FindSystemFont(set[2]), FindSystemFont(set[3]));
                if (font != null) return s_Default = font;
            }
            return s_Default = CreateBuiltIn();
        }
    }

    public static Font CreateBuiltIn() => new("Built-in", new BitmapFace(), null, null, null, builtIn: true);

    /// <summary>A font from one TTF file (bold and italic faked), or null with an error logged if it cannot be read.</summary>
    public static Font? CreateFromFile(string path) => CreateFromFiles(path, null, null, null);

    /// <summary>A font from its face files; only the regular one is required.</summary>
    public static Font? CreateFromFiles(string regular, string? bold, string? italic, string? boldItalic)
    {
        ArgumentException.ThrowIfNullOrEmpty(regular);
        var main = ReadFace(regular, required: true);
        if (main == null) return null;
        var font = new Font(Path.GetFileNameWithoutExtension(regular), main, ReadFace(bold), ReadFace(italic), ReadFace(boldItalic), builtIn: false);
        font.m_FaceFiles = new[] { regular, bold, italic, boldItalic };
        return font;
    }

    /// <summary>A font from TTF data in memory, or null with an error logged if the regular face cannot be read.</summary>
    public static Font? CreateFromBytes(string name, byte[] regular, byte[]? bold = null, byte[]? italic = null, byte[]? boldItalic = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        var main = TrueTypeFace.TryCreate(regular);
        if (main == null)
        {
            Log.Error($"Font '{name}': the data is not a TrueType font.");
            return null;
        }
        return new Font(name, main, Face(bold), Face(italic), Face(boldItalic), builtIn: false)
        {
            m_RegularData = regular,
            m_BoldData = bold,
            m_ItalicData = italic,
            m_BoldItalicData = boldItalic,
        };

        static FontFace? Face(byte[]? data) => data == null ? null : TrueTypeFace.TryCreate(data);
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize()
    {
        var files = m_FaceFiles ?? new string?[4];
        if (files.Length != 4) Array.Resize(ref files, 4);
        m_FaceFiles = files;
        var faces = new FontFace?[4];
        if (!m_BuiltIn)
        {
            var data = new[] { m_RegularData, m_BoldData, m_ItalicData, m_BoldItalicData };
            for (int i = 0; i < 4; i++)
                faces[i] = data[i] != null ? TrueTypeFace.TryCreate(data[i]!) : ReadFace(Locate(files[i]), required: i == 0);
            if (faces[0] == null)
            {
                Log.Error($"Font '{Name}': its regular face cannot be read; it draws with the built-in font.", this);
                m_BuiltIn = true;
            }
        }
        if (m_BuiltIn) faces = new FontFace?[] { new BitmapFace(), null, null, null };
        foreach (var old in m_Faces) old?.Dispose();
        faces.CopyTo(m_Faces, 0);
        // Glyphs laid out from the old faces are gone: start a fresh atlas.
        m_Glyphs.Clear();
        m_Cells.Clear();
        m_ShelfX = m_ShelfY = m_ShelfHeight = 0;
        var pixels = m_Atlas.GetRawPixels();
        pixels.Fill(new Color32(255, 255, 255, 0));
        m_Atlas.Apply();
        AtlasVersion++;
        AtlasRebuilt?.Invoke(this);
    }

    /// <summary>A face file where it was, else one of that name in the font folders.</summary>
    static string? Locate(string? path)
    {
        if (string.IsNullOrEmpty(path) || File.Exists(path)) return path;
        return FindSystemFont(Path.GetFileName(path)) ?? path;
    }

    static FontFace? ReadFace(string? path, bool required = false)
    {
        if (string.IsNullOrEmpty(path)) return null;
        byte[] bytes;
        try
        {
            lock (s_FileLock)
            {
                if (!s_FileBytes.TryGetValue(path, out bytes!))
                {
                    bytes = File.ReadAllBytes(path);
                    s_FileBytes[path] = bytes;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (required) Log.Error($"Font file '{path}' cannot be read: {ex.Message}");
            return null;
        }
        var face = TrueTypeFace.TryCreate(bytes);
        if (face == null && required) Log.Error($"Font file '{path}' is not a TrueType font.");
        return face;
    }

    /// <summary>Folders searched for font files, in order.</summary>
    public static IReadOnlyList<string> SystemFontFolders
    {
        get
        {
            var home = Environment.GetEnvironmentVariable("HOME") ?? "";
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
            return new[] { Path.Combine(dataHome, "fonts"), Path.Combine(home, ".fonts"), "/usr/local/share/fonts", "/usr/share/fonts" };
        }
    }

    /// <summary>The full path of a font file with this name in the machine's font folders, or null.</summary>
    public static string? FindSystemFont(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        lock (s_FileLock)
        {
            if (s_SystemFiles == null)
            {
                s_SystemFiles = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var folder in SystemFontFolders)
                {
                    if (!Directory.Exists(folder)) continue;
                    try
                    {
                        foreach (var file in Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                        {
                            var ext = Path.GetExtension(file);
                            if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                                s_SystemFiles.TryAdd(Path.GetFileName(file), file);
                        }
                    }
                    catch (IOException) { }
                }
            }
            return s_SystemFiles.TryGetValue(fileName, out var path) ? path : null;
        }
    }

    // ---- metrics ----

    FontFace FaceFor(FontStyle style, out bool fakeBold, out bool fakeItalic)
    {
        int i = (int)style & 3;
        var face = m_Faces[i];
        if (face != null)
        {
            fakeBold = fakeItalic = false;
            return face;
        }
        // Nearest real face, then fake what it lacks.
        bool bold = (style & FontStyle.Bold) != 0, italic = (style & FontStyle.Italic) != 0;
        if (bold && italic && m_Faces[1] != null) { fakeBold = false; fakeItalic = true; return m_Faces[1]!; }
        if (bold && italic && m_Faces[2] != null) { fakeBold = true; fakeItalic = false; return m_Faces[2]!; }
        fakeBold = bold;
        fakeItalic = italic;
        return m_Faces[0]!;
    }

    static int CheckSize(int size) => size <= 0 ? DefaultSize : Math.Min(size, 512);

    /// <summary>Height above the baseline of the tallest characters, in pixels.</summary>
    public float GetAscent(int size)
    {
        m_Faces[0]!.VerticalMetrics(CheckSize(size), out float ascent, out _, out _);
        return ascent;
    }

    /// <summary>Depth below the baseline (negative), in pixels.</summary>
    public float GetDescent(int size)
    {
        m_Faces[0]!.VerticalMetrics(CheckSize(size), out _, out float descent, out _);
        return descent;
    }

    /// <summary>Distance between baselines of consecutive lines, in pixels.</summary>
    public float GetLineHeight(int size)
    {
        m_Faces[0]!.VerticalMetrics(CheckSize(size), out float ascent, out float descent, out float gap);
        return ascent - descent + gap;
    }

    public bool HasCharacter(int codepoint) => m_Faces[0]!.HasGlyph(codepoint);

    // ---- glyphs ----

    static long Key(int codepoint, int size, FontStyle style) => ((long)codepoint << 16) | ((long)size << 2) | ((long)style & 3);

    /// <summary>Measures and, on first use, rasterises one character. Sizes at or below 0 mean <see cref="DefaultSize"/>.</summary>
    public bool GetGlyph(int codepoint, int size, FontStyle style, out GlyphInfo glyph)
    {
        size = CheckSize(size);
        long key = Key(codepoint, size, style);
        if (m_Glyphs.TryGetValue(key, out glyph)) return true;
        if (m_IsDestroyed) return false;
        var face = FaceFor(style, out bool fakeBold, out bool fakeItalic);
        if (NeedsInk(codepoint) && !face.HasGlyph(codepoint) && !m_Faces[0]!.HasGlyph(codepoint))
        {
            // Per character: the first fallback face that has it, its style faked like a missing face's.
            foreach (var fallback in FontLookup.Fallbacks())
            {
                if (!fallback.HasGlyph(codepoint)) continue;
                face = fallback;
                fakeBold = (style & FontStyle.Bold) != 0;
                fakeItalic = (style & FontStyle.Italic) != 0;
                break;
            }
        }
        float advance = face.Advance(codepoint, size);
        var bitmap = face.Rasterize(codepoint, size, out int w, out int h, out int left, out int top);
        int extra = fakeBold ? Math.Max(1, size / 24) : 0;
        if (bitmap != null && extra > 0) bitmap = Thicken(bitmap, ref w, h, extra);
        advance += extra;
        var cell = (X: 0, Y: 0, W: 0, H: 0);
        if (bitmap != null && !Place(w, h, out cell))
        {
            Log.Error($"Font '{Name}': the glyph atlas is full ({MaxAtlasSize} x {MaxAtlasSize}); character U+{codepoint:X4} at {size} px is left out.", this);
            bitmap = null;
        }
        if (bitmap != null) Blit(bitmap, w, h, cell);
        m_Cells[key] = cell;
        glyph = Make(codepoint, size, style, advance, left, top, w, h, cell, fakeItalic);
        m_Glyphs[key] = glyph;
        return true;
    }

    static bool NeedsInk(int codepoint) => codepoint > 0x20 && !(codepoint is >= 0x7F and < 0xA0) && codepoint != 0xA0 && !(codepoint is >= 0x2000 and <= 0x200F) && codepoint != 0x3000;

    /// <summary>Whether this font draws the character: from its own faces or a fallback face.</summary>
    public bool CanDraw(int codepoint)
    {
        if (!NeedsInk(codepoint) || m_Faces[0]!.HasGlyph(codepoint)) return true;
        foreach (var fallback in FontLookup.Fallbacks())
            if (fallback.HasGlyph(codepoint)) return true;
        return false;
    }

    /// <summary>Rasterises the characters of a text ahead of drawing it.</summary>
    public void RequestCharacters(ReadOnlySpan<char> text, int size, FontStyle style = FontStyle.Normal)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            GetGlyph(cp, size, style, out _);
        }
    }

    GlyphInfo Make(int codepoint, int size, FontStyle style, float advance, int left, int top, int w, int h, (int X, int Y, int W, int H) cell, bool slanted)
    {
        if (cell.W == 0) return new GlyphInfo(codepoint, size, style, advance, 0f, 0f, 0f, 0f, Vector2.Zero, Vector2.Zero, slanted);
        float aw = m_Atlas.Width, ah = m_Atlas.Height;
        // The cell's bottom row in the atlas is the bitmap's last row.
        var uvMin = new Vector2(cell.X / aw, cell.Y / ah);
        var uvMax = new Vector2((cell.X + cell.W) / aw, (cell.Y + cell.H) / ah);
        return new GlyphInfo(codepoint, size, style, advance, left, top - h, left + w, top, uvMin, uvMax, slanted);
    }

    static byte[] Thicken(byte[] bitmap, ref int w, int h, int extra)
    {
        int nw = w + extra;
        var result = new byte[nw * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte v = bitmap[y * w + x];
                if (v == 0) continue;
                for (int d = 0; d <= extra; d++)
                {
                    ref byte dst = ref result[y * nw + x + d];
                    if (v > dst) dst = v;
                }
            }
        w = nw;
        return result;
    }

    void Blit(byte[] bitmap, int w, int h, (int X, int Y, int W, int H) cell)
    {
        var pixels = m_Atlas.GetRawPixels();
        int aw = m_Atlas.Width;
        for (int row = 0; row < h; row++)
        {
            // Bitmaps run top to bottom; the atlas bottom to top.
            int dstRow = cell.Y + (h - 1 - row);
            for (int x = 0; x < w; x++)
                pixels[dstRow * aw + cell.X + x] = new Color32(255, 255, 255, bitmap[row * w + x]);
        }
        m_Atlas.Apply();
    }

    bool Place(int w, int h, out (int X, int Y, int W, int H) cell)
    {
        while (true)
        {
            int aw = m_Atlas.Width, ah = m_Atlas.Height;
            if (m_ShelfX + w + Padding > aw)
            {
                m_ShelfY += m_ShelfHeight + Padding;
                m_ShelfX = Padding;
                m_ShelfHeight = 0;
            }
            if (m_ShelfY == 0) m_ShelfY = Padding;
            if (m_ShelfX == 0) m_ShelfX = Padding;
            if (w + 2 * Padding <= aw && m_ShelfY + h + Padding <= ah)
            {
                cell = (m_ShelfX, m_ShelfY, w, h);
                m_ShelfX += w + Padding;
                m_ShelfHeight = Math.Max(m_ShelfHeight, h);
                return true;
            }
            if (ah >= MaxAtlasSize && aw >= MaxAtlasSize)
            {
                cell = default;
                return false;
            }
            Grow();
        }
    }

    /// <summary>Doubles the atlas (height first, then width), keeping every glyph where it is; their uv change.</summary>
    void Grow()
    {
        int aw = m_Atlas.Width, ah = m_Atlas.Height;
        int nw = aw, nh = ah;
        if (ah < MaxAtlasSize) nh = ah * 2;
        else nw = aw * 2;
        var old = m_Atlas.GetRawPixels().ToArray();
        m_Atlas.Reinitialize(nw, nh);
        var pixels = m_Atlas.GetRawPixels();
        pixels.Fill(new Color32(255, 255, 255, 0));
        for (int y = 0; y < ah; y++) old.AsSpan(y * aw, aw).CopyTo(pixels.Slice(y * nw, aw));
        m_Atlas.Apply();
        foreach (var key in m_Cells.Keys.ToArray())
        {
            var g = m_Glyphs[key];
            var c = m_Cells[key];
            if (c.W == 0) continue;
            m_Glyphs[key] = new GlyphInfo(g.Codepoint, g.Size, g.Style, g.Advance, g.MinX, g.MinY, g.MaxX, g.MaxY,
                new Vector2(c.X / (float)nw, c.Y / (float)nh), new Vector2((c.X + c.W) / (float)nw, (c.Y + c.H) / (float)nh), g.Slanted);
        }
        AtlasVersion++;
        AtlasRebuilt?.Invoke(this);
    }

    static Texture2D NewAtlas(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "Font Atlas", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        // White everywhere so filtering at glyph edges blends towards white, not black.
        t.GetRawPixels().Fill(new Color32(255, 255, 255, 0));
        t.Apply();
        return t;
    }

    internal override void DestroyNow()
    {
        DestroyImmediate(m_Atlas);
        DestroyImmediate(m_Material);
        foreach (var f in m_Faces) f?.Dispose();
        base.DestroyNow();
    }
}
