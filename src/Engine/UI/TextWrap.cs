/*
 * Wrap walks the text once, copying it to a reused builder while a pen tracks the width of the
 * current line, and turns the last space into a line break when a character would overrun. TryTag
 * lets it copy tags without measuring them, while keeping the bold, italic and size state that
 * later glyphs are measured with. LinesThatFit, CountLines and KeepLines then serve truncation,
 * which has to run on wrapped text because they see only line breaks already present.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Breaks text into lines for a width, and cuts it to a number of lines, so the text generator can lay it out.
/// Rich-text tags take no width; a line breaks at its last space, or inside a word wider than the whole line.
/// </summary>
internal static class TextWrap
{
    const int MaxNesting = 16;

    [ThreadStatic] static StringBuilder? s_Builder;

    /// <summary>The text with line breaks put in so no line is wider than <paramref name="maxWidth"/> output units.</summary>
    public static string Wrap(string text, Font font, int size, FontStyle style, bool richText, float maxWidth, float scale)
    {
        // Null becomes an empty string; a zero, negative, infinite or NaN width leaves the text
        // unwrapped.
        if (string.IsNullOrEmpty(text) || maxWidth <= 0f || !float.IsFinite(maxWidth)) return text ?? "";
        var sb = s_Builder ??= new StringBuilder();
        sb.Clear();
        Span<int> sizes = stackalloc int[MaxNesting];
        int sizeDepth = 0, bold = 0, italic = 0;
        font.GetGlyph(' ', size, FontStyle.Normal, out var spaceGlyph);
        // Both are in output units; afterSpace is the pen just past the last space, so pen -
        // afterSpace is the width of the word in progress.
        float pen = 0f, afterSpace = 0f;
        // An index into the builder, not the text, since inserted breaks make the two drift apart.
        int lastSpace = -1;
        bool changed = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<' && richText && TryTag(text, i, ref bold, ref italic, sizes, ref sizeDepth, out int length))
            {
                sb.Append(text, i, length);
                i += length - 1;
                continue;
            }
            if (ch == '\n')
            {
                sb.Append('\n');
                pen = 0f;
                lastSpace = -1;
                continue;
            }
            int cp = ch;
            int units = 1;
            // A surrogate pair is measured as one code point and copied whole, so a break can't
            // split it.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                units = 2;
            }
            int charSize = sizeDepth > 0 ? sizes[sizeDepth - 1] : size;
            var fs = style | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            float advance;
            if (ch == '\t') advance = 4f * spaceGlyph.Advance * scale;
            else
            {
                font.GetGlyph(cp, charSize, fs, out var g);
                advance = g.Advance * scale;
            }
            // A space never triggers a break; it may hang past the edge, and the next visible
            // character wraps instead.
            if (ch == ' ')
            {
                sb.Append(' ');
                pen += advance;
                lastSpace = sb.Length - 1;
                afterSpace = pen;
                continue;
            }
            // Requiring pen > 0 keeps a glyph wider than the line from producing an empty line
            // before it.
            if (pen + advance > maxWidth && pen > 0f)
            {
                changed = true;
                if (lastSpace >= 0)
                {
                    // With width 50 and glyphs of 10, "aaa bbb" overruns at the second b: pen 50
                    // less afterSpace 40 leaves 10 for the b already carried down.
                    sb[lastSpace] = '\n';
                    pen -= afterSpace;
                    lastSpace = -1;
                    // The carried part may still leave no room for a wide glyph, so the word
                    // itself is split here.
                    if (pen + advance > maxWidth && pen > 0f)
                    {
                        sb.Append('\n');
                        pen = 0f;
                    }
                }
                else
                {
                    sb.Append('\n');
                    pen = 0f;
                }
            }
            sb.Append(text, i, units);
            i += units - 1;
            pen += advance;
        }
        return changed ? sb.ToString() : text;
    }

    /// <summary>How many whole lines fit in <paramref name="height"/> output units.</summary>
    public static int LinesThatFit(Font font, int size, float lineSpacing, float scale, float height)
    {
        float first = (font.GetAscent(size) - font.GetDescent(size)) * scale;
        // The small tolerance lets a height that equals the line size survive float rounding.
        if (height + 1e-3f < first) return 0;
        float line = font.GetLineHeight(size) * (lineSpacing > 0f ? lineSpacing : 1f) * scale;
        if (line <= 0f) return int.MaxValue;
        // The first line needs only its glyph height, later ones a full step: first 12, step 15
        // and height 42 give 1 + 30 / 15 = 3.
        return 1 + (int)MathF.Floor((height - first + 1e-3f) / line);
    }

    /// <summary>The first <paramref name="lines"/> lines of the text.</summary>
    public static string KeepLines(string text, int lines)
    {
        if (lines <= 0) return "";
        int at = -1;
        for (int n = 0; n < lines; n++)
        {
            // Ends on the break that closes the last kept line, which is dropped: two lines of
            // "a\nb\nc" give "a\nb".
            at = text.IndexOf('\n', at + 1);
            if (at < 0) return text;
        }
        return text.Substring(0, at);
    }

    /// <summary>
    /// Empty text counts as one line, and a trailing break adds another.
    /// </summary>
    public static int CountLines(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }

    /// <summary>Recognises the tags the text generator reads; others are text.</summary>
    static bool TryTag(string text, int start, ref int bold, ref int italic, Span<int> sizes, ref int sizeDepth, out int length)
    {
        length = 0;
        int end = text.IndexOf('>', start);
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        length = end - start + 1;
        if (Is(tag, "b")) { bold++; return true; }
        if (Is(tag, "/b")) { if (bold > 0) bold--; return true; }
        if (Is(tag, "i")) { italic++; return true; }
        if (Is(tag, "/i")) { if (italic > 0) italic--; return true; }
        // Closing tags are accepted even when nothing is open; colour needs no state because it
        // doesn't affect width.
        if (Is(tag, "/color") || Is(tag, "/size"))
        {
            if (Is(tag, "/size") && sizeDepth > 0) sizeDepth--;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag.Slice(6));
            return value.Length > 0 && value.Length <= 16 && Color.TryParseHtml(value.ToString(), out _);
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag.Slice(5));
            // Only plain digits pass, without sign or spaces. The depth test guards the write
            // below, so a size tag opened beyond 16 levels is measured as ordinary text.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int px) || px <= 0 || sizeDepth >= MaxNesting) return false;
            sizes[sizeDepth++] = Math.Min(px, 512);
            return true;
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
