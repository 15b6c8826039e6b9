/*
 * Turns a string into vertex, colour, uv and index lists by running one layout walk twice. The
 * first walk gets null lists and only records the width of each line; the second reads those
 * widths to align lines, apply the anchor and write quads. Both must see the same text, settings
 * and font, or the recorded widths no longer match the lines. The widths live in a per-thread list
 * that is reused between calls. Rich text tags are consumed during the walk and change a small
 * style state that lasts until a closing tag or the end of the text.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Lays out text into quads (two triangles per visible character) in a local space where y is up, the anchor point is
/// the origin and one font pixel is <see cref="TextSettings.Scale"/> units. Rich text tags: &lt;b&gt;, &lt;i&gt;,
/// &lt;color=#RRGGBB[AA] or a name&gt;, &lt;size=N&gt; and their closing tags; a tag that does not parse shows as text.
/// Laying out allocates nothing once the lists have room.
/// </summary>
public static class TextGenerator
{
    /// <summary>
    /// Sideways shift per pixel of height above the baseline: a glyph top at 10 moves 2 right, a
    /// bottom at -5 moves 1 left.
    /// </summary>
    const float Slant = 0.2f;
    /// <summary>
    /// Room in the colour and size stacks; a 17th open tag of one kind is refused and shows as
    /// text.
    /// </summary>
    const int MaxNesting = 16;

    /// <summary>
    /// A field initializer would run on one thread only, so callers create the list on first use.
    /// </summary>
    [ThreadStatic] static List<float>? s_LineWidths;

    /// <summary>The size of the laid-out block in output units.</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var font = settings.Font.Exists() ? settings.Font : Font.Default;
        var widths = s_LineWidths ??= new List<float>();
        Layout(text, settings, font, widths, null, null, null, null, out var size);
        return size;
    }

    /// <summary>Appends the text's quads to the lists and returns the block's rectangle in output units.</summary>
    public static Rect Populate(ReadOnlySpan<char> text, TextSettings settings, List<Vector3> vertices, List<Color32> colors, List<Vector2> uvs, List<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(triangles);
        var font = settings.Font.Exists() ? settings.Font : Font.Default;
        var widths = s_LineWidths ??= new List<float>();
        // First pass measures each line (and rasterises new characters, which may grow the atlas); the second places quads.
        Layout(text, settings, font, widths, null, null, null, null, out var size);
        // Relies on the widths the measuring pass just left in the list.
        return Layout(text, settings, font, widths, vertices, colors, uvs, triangles, out _);
    }

    struct Style
    {
        /// <summary>
        /// Bold and Italic count open tags, so an inner closing tag does not end an outer one. The
        /// depths count used stack entries; the top is at depth - 1.
        /// </summary>
        public int Bold, Italic, ColorDepth, SizeDepth;
    }

    /// <summary>
    /// Null lists mean measuring: widths is refilled and the anchor ignored, so only size is of
    /// use. With lists, widths is input and is left unchanged.
    /// </summary>
    static Rect Layout(ReadOnlySpan<char> text, TextSettings s, Font font, List<float> widths,
        List<Vector3>? vertices, List<Color32>? colors, List<Vector2>? uvs, List<int>? triangles, out Vector2 size)
    {
        bool emit = vertices != null;
        int baseSize = s.FontSize > 0 ? Math.Min(s.FontSize, 512) : Font.DefaultSize;
        float scale = s.Scale;
        // The line step comes from the base size, so a size tag does not spread lines apart.
        float lineHeight = font.GetLineHeight(baseSize) * (s.LineSpacing > 0f ? s.LineSpacing : 1f);
        float ascent = font.GetAscent(baseSize), descent = font.GetDescent(baseSize);
        font.GetGlyph(' ', baseSize, FontStyle.Normal, out var space);
        float tab = Math.Max(1f, s.TabSize) * space.Advance;

        Span<Color32> colorStack = stackalloc Color32[MaxNesting];
        Span<int> sizeStack = stackalloc int[MaxNesting];
        var style = new Style();
        Color32 baseColor = s.Color;

        float blockWidth = 0f;
        int lines = 1;
        if (emit)
        {
            // There is at least one width even for empty text, because measuring adds the last
            // line after its loop.
            foreach (float w in widths) blockWidth = Math.Max(blockWidth, w);
            lines = widths.Count;
        }
        else widths.Clear();

        float blockHeight = 0f;
        float offsetX = 0f, offsetY = 0f;
        if (emit)
        {
            // With ascent 12, descent -4, line height 18 and 3 lines this is 36 + 16 = 52.
            blockHeight = (lines - 1) * lineHeight + ascent - descent;
            offsetX = s.Anchor switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => -blockWidth * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -blockWidth,
                _ => 0f,
            };
            // Unshifted text hangs from y = 0 down to -blockHeight, so middle anchors raise it by
            // half and lower anchors by all of it.
            offsetY = s.Anchor switch
            {
                TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => blockHeight * 0.5f,
                TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => blockHeight,
                _ => 0f,
            };
        }

        int line = 0;
        float pen = emit ? LineStart(widths[0], blockWidth, s.Alignment) : 0f;
        float baseline = -ascent;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<' && s.RichText && TryTag(text, i, ref style, colorStack, sizeStack, out int tagLength))
            {
                // The loop's own i++ takes the last step: a tag of length 3 adds 2 here and lands
                // on its '>'.
                i += tagLength - 1;
                continue;
            }
            if (ch == '\n')
            {
                // A trailing newline therefore yields one more line, of width 0.
                if (!emit) widths.Add(pen);
                line++;
                pen = emit && line < widths.Count ? LineStart(widths[line], blockWidth, s.Alignment) : 0f;
                baseline -= lineHeight;
                continue;
            }
            // Skipped so that "\r\n" makes one break.
            if (ch == '\r') continue;
            if (ch == '\t')
            {
                // Tab stops count from the line's aligned start, so both passes advance equally.
                // With stops every 20, a pen 23 in goes to 40, and one exactly at 20 also goes to
                // 40.
                float start = emit ? LineStart(widths[line], blockWidth, s.Alignment) : 0f;
                pen = start + (MathF.Floor((pen - start) / tab) + 1f) * tab;
                continue;
            }
            int cp = ch;
            // A surrogate pair becomes one code point and uses up both chars; an unpaired
            // surrogate is looked up as it is.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            // Tags only add to the settings' style, so a closing tag cannot remove bold or italic
            // set there.
            var fs = (style.Bold > 0 ? FontStyle.Bold : 0) | (style.Italic > 0 ? FontStyle.Italic : 0) | s.FontStyle;
            int charSize = style.SizeDepth > 0 ? sizeStack[style.SizeDepth - 1] : baseSize;
            font.GetGlyph(cp, charSize, fs, out var g);
            // A glyph without width, such as a blank, gets no quad but still moves the pen.
            if (emit && g.Width > 0f)
            {
                var color = style.ColorDepth > 0 ? colorStack[style.ColorDepth - 1] : baseColor;
                float x0 = pen + g.MinX, x1 = pen + g.MaxX, y0 = baseline + g.MinY, y1 = baseline + g.MaxY;
                float lean0 = g.Slanted ? (g.MinY) * Slant : 0f, lean1 = g.Slanted ? (g.MaxY) * Slant : 0f;
                // The lists may already hold other quads, so indices start from the current vertex
                // count.
                int first = vertices!.Count;
                float z = s.OffsetZ;
                // Corners go lower left, lower right, upper right, upper left; the uvs below must
                // keep this order. Scale applies to x and y but not to z.
                vertices.Add(new Vector3((x0 + lean0 + offsetX) * scale, (y0 + offsetY) * scale, z));
                vertices.Add(new Vector3((x1 + lean0 + offsetX) * scale, (y0 + offsetY) * scale, z));
                vertices.Add(new Vector3((x1 + lean1 + offsetX) * scale, (y1 + offsetY) * scale, z));
                vertices.Add(new Vector3((x0 + lean1 + offsetX) * scale, (y1 + offsetY) * scale, z));
                for (int k = 0; k < 4; k++) colors!.Add(color);
                uvs!.Add(g.UvMin);
                uvs.Add(new Vector2(g.UvMax.X, g.UvMin.Y));
                uvs.Add(g.UvMax);
                uvs.Add(new Vector2(g.UvMin.X, g.UvMax.Y));
                // With first = 4 the triangles are 4, 5, 6 and 4, 6, 7, sharing the diagonal.
                triangles!.Add(first);
                triangles.Add(first + 1);
                triangles.Add(first + 2);
                triangles.Add(first);
                triangles.Add(first + 2);
                triangles.Add(first + 3);
            }
            pen += g.Advance;
        }
        if (!emit)
        {
            // The last line has no newline to record it.
            widths.Add(pen);
            foreach (float w in widths) blockWidth = Math.Max(blockWidth, w);
            blockHeight = (widths.Count - 1) * lineHeight + ascent - descent;
        }
        size = new Vector2(blockWidth, blockHeight) * scale;
        // The rectangle's y is its bottom edge: a middle anchor with height 52 gives 26 - 52 =
        // -26, before scaling.
        return new Rect(offsetX * scale, (offsetY - blockHeight) * scale, blockWidth * scale, blockHeight * scale);
    }

    /// <summary>
    /// In a block 100 wide, a line of 60 starts at 20 when centred and at 40 when right-aligned.
    /// </summary>
    static float LineStart(float width, float blockWidth, TextAlignment alignment) => alignment switch
    {
        TextAlignment.Center => (blockWidth - width) * 0.5f,
        TextAlignment.Right => blockWidth - width,
        _ => 0f,
    };

    /// <summary>Reads a tag at text[start] ('&lt;'); false (shown as text) if it is not one of ours or does not parse.</summary>
    static bool TryTag(ReadOnlySpan<char> text, int start, ref Style style, Span<Color32> colors, Span<int> sizes, out int length)
    {
        length = 0;
        // The index is relative to start: "<b>" gives 2, so the tag is "b" and the length 3.
        // Callers use the length only on success.
        int end = text.Slice(start).IndexOf('>');
        if (end < 0) return false;
        var tag = text.Slice(start + 1, end - 1);
        length = end + 1;
        if (Is(tag, "b")) { style.Bold++; return true; }
        // A closing tag with nothing open is still consumed, so it never shows.
        if (Is(tag, "/b")) { if (style.Bold > 0) style.Bold--; return true; }
        if (Is(tag, "i")) { style.Italic++; return true; }
        if (Is(tag, "/i")) { if (style.Italic > 0) style.Italic--; return true; }
        if (Is(tag, "/color")) { if (style.ColorDepth > 0) style.ColorDepth--; return true; }
        if (Is(tag, "/size")) { if (style.SizeDepth > 0) style.SizeDepth--; return true; }
        if (StartsWith(tag, "color="))
        {
            var value = Unquote(tag.Slice(6));
            // Refusing before the push leaves the style as it was.
            if (!TryColor(value, out var c) || style.ColorDepth >= MaxNesting) return false;
            colors[style.ColorDepth++] = c;
            return true;
        }
        if (StartsWith(tag, "size="))
        {
            var value = Unquote(tag.Slice(5));
            // Digits only: "+20", "1.5" and " 20" are refused, and so is "0".
            if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int px)
                || px <= 0 || style.SizeDepth >= MaxNesting) return false;
            sizes[style.SizeDepth++] = Math.Min(px, 512);
            return true;
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays and is left to the
    /// value's parser.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value.Slice(1);
            if (hex.Length != 6 && hex.Length != 8) return false;
            Span<byte> b = stackalloc byte[4];
            // Six digits give no alpha, so it starts opaque; eight digits overwrite it.
            b[3] = 255;
            for (int i = 0; i < hex.Length / 2; i++)
            {
                int hi = Hex(hex[2 * i]), lo = Hex(hex[2 * i + 1]);
                if (hi < 0 || lo < 0) return false;
                // "80" gives 8 * 16 + 0 = 128.
                b[i] = (byte)(hi * 16 + lo);
            }
            color = new Color32(b[0], b[1], b[2], b[3]);
            return true;
        }
        // Names are rare; a small string here is fine.
        if (value.Length == 0 || value.Length > 16 || !Color.TryParseHtml(value.ToString(), out var named)) return false;
        color = named;
        return true;
    }

    /// <summary>
    /// Returns -1 for a character that is not a hex digit, which the caller tests before combining.
    /// </summary>
    static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
