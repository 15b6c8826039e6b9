using System.Numerics;

namespace Engine;

/// <summary>
/// One character of a font at one pixel size and style. Distances are pixels from the pen position on the baseline
/// (y up). The uv rectangle points into <see cref="Font.Texture"/> and holds until <see cref="Font.AtlasVersion"/> changes.
/// </summary>
public readonly struct GlyphInfo
{
    internal GlyphInfo(int codepoint, int size, FontStyle style, float advance, float minX, float minY, float maxX, float maxY,
        Vector2 uvMin, Vector2 uvMax, bool slanted)
    {
        Codepoint = codepoint;
        Size = size;
        Style = style;
        Advance = advance;
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
        UvMin = uvMin;
        UvMax = uvMax;
        Slanted = slanted;
    }

    public int Codepoint { get; }
    public int Size { get; }
    public FontStyle Style { get; }

    /// <summary>How far the pen moves after this character.</summary>
    public float Advance { get; }

    public float MinX { get; }
    public float MinY { get; }
    public float MaxX { get; }
    public float MaxY { get; }

    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;

    /// <summary>Uv of the glyph's bottom left corner in the atlas.</summary>
    public Vector2 UvMin { get; }

    /// <summary>Uv of the glyph's top right corner in the atlas.</summary>
    public Vector2 UvMax { get; }

    /// <summary>The font has no italic face, so whoever draws it should lean it (TextGenerator shears x by 0.2 per unit of height).</summary>
    public bool Slanted { get; }
}
