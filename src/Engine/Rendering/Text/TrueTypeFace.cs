/*
 * Wraps stb_truetype to answer metric, coverage and bitmap queries for one font. TryCreate is the
 * way in: it finds the first face in the data, and null means the data could not be read as a
 * font. Vertical metrics are read once in font units, and each query scales to the pixel size it
 * is given.
 */
using StbTrueTypeSharp;

namespace Engine;

/// <summary>A face read from a TrueType (or OpenType) file, rasterised on the CPU.</summary>
internal sealed unsafe class TrueTypeFace : FontFace
{
    readonly byte[] m_Data;
    readonly StbTrueType.stbtt_fontinfo m_Info;
    /// <summary>
    /// Unscaled font units; multiply by Scale before use.
    /// </summary>
    readonly int m_Ascent, m_Descent, m_LineGap;

    TrueTypeFace(byte[] data, StbTrueType.stbtt_fontinfo info)
    {
        m_Data = data;
        m_Info = info;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(m_Info, &ascent, &descent, &lineGap);
        m_Ascent = ascent;
        m_Descent = descent;
        m_LineGap = lineGap;
    }

    /// <summary>A face from a TrueType or OpenType file; from a collection (.ttc), its first face.</summary>
    public static TrueTypeFace? TryCreate(byte[] data)
    {
        if (data.Length < 12) return null;
        try
        {
            int offset;
            fixed (byte* p = data) offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, 0);
            if (offset < 0 || offset >= data.Length) return null;
            var info = StbTrueType.CreateFont(data, offset);
            return info == null ? null : new TrueTypeFace(data, info);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            // Malformed data can surface as these exceptions, so they count as an unreadable font;
            // others reach the caller.
            return null;
        }
    }

    /// <summary>
    /// Maps the em square to size pixels: at 1000 units per em, size 20 gives 0.02, so an ascent of
    /// 800 becomes 16.
    /// </summary>
    float Scale(int size) => StbTrueType.stbtt_ScaleForMappingEmToPixels(m_Info, size);

    /// <summary>
    /// Index 0 is the font's missing-glyph entry.
    /// </summary>
    public override bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(m_Info, codepoint) != 0;

    public override void VerticalMetrics(int size, out float ascent, out float descent, out float lineGap)
    {
        float s = Scale(size);
        ascent = m_Ascent * s;
        descent = m_Descent * s;
        lineGap = m_LineGap * s;
    }

    public override float Advance(int codepoint, int size)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetCodepointHMetrics(m_Info, codepoint, &advance, &bearing);
        return advance * Scale(size);
    }

    public override byte[]? Rasterize(int codepoint, int size, out int width, out int height, out int left, out int top)
    {
        float s = Scale(size);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(m_Info, codepoint, s, s, &x0, &y0, &x1, &y1);
        width = x1 - x0;
        height = y1 - y0;
        left = x0;
        // The box has y pointing down, so y0 = -12 means the top is 12 above the baseline.
        top = -y0;
        // Blank characters have an empty box; null tells the caller there is nothing to draw.
        if (width <= 0 || height <= 0) return null;
        // One coverage byte per pixel, with rows packed at a stride of width.
        var bitmap = new byte[width * height];
        fixed (byte* p = bitmap) StbTrueType.stbtt_MakeCodepointBitmap(m_Info, p, width, height, width, s, s, codepoint);
        GC.KeepAlive(m_Data);
        return bitmap;
    }

    public override void Dispose() => m_Info.Dispose();
}
