namespace Engine;

/// <summary>One face of a font (regular, bold, ...) that can measure and rasterise characters.</summary>
internal abstract class FontFace : IDisposable
{
    public abstract bool HasGlyph(int codepoint);

    /// <summary>Ascent (above the baseline, positive), descent (below, negative) and line gap, in pixels at this size.</summary>
    public abstract void VerticalMetrics(int size, out float ascent, out float descent, out float lineGap);

    public abstract float Advance(int codepoint, int size);

    /// <summary>
    /// Coverage (0..255) of one character, rows top to bottom, or null when it has no pixels (a space). left is the
    /// pixel offset of the bitmap from the pen, top the height of its first row above the baseline.
    /// </summary>
    public abstract byte[]? Rasterize(int codepoint, int size, out int width, out int height, out int left, out int top);

    public virtual void Dispose() { }
}
