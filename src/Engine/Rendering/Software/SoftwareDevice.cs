/*
 * Draws lists into render textures and copies rectangles of them back out; both paths go through
 * PixelsOf, so a texture gets its pixel array on first use, whether drawn or read.
 */
namespace Engine;

/// <summary>The headless device: render textures are pixel arrays in memory, drawn by the software rasteriser.</summary>
internal sealed class SoftwareDevice : RenderDevice
{
    readonly SoftwareRasterizer m_Rasterizer = new();

    public override void Render(DrawList list)
    {
        var target = list.Target!;
        m_Rasterizer.Draw(list, PixelsOf(target), target.Width, target.Height);
    }

    public override void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<Color32> destination)
    {
        var pixels = PixelsOf(source);
        for (int row = 0; row < height; row++)
            pixels.AsSpan((y + row) * source.Width + x, width).CopyTo(destination.Slice(row * width, width));
    }

    static Color32[] PixelsOf(RenderTexture rt)
    {
        rt.EnsureCreated();
        // A changed pixel count replaces the array, which drops the old picture; the new one
        // starts zeroed.
        if (rt.m_SoftPixels == null || rt.m_SoftPixels.Length != rt.Width * rt.Height) rt.m_SoftPixels = new Color32[rt.Width * rt.Height];
        return rt.m_SoftPixels;
    }
}
