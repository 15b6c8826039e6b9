namespace Engine;

/// <summary>
/// A backend that rasterises every screen list in software into a pixel array, for headless tests that want to look
/// at the frame. Set it as <see cref="Graphics.Backend"/>; render textures are drawn by the engine either way.
/// </summary>
public sealed class SoftwareRenderer : IRenderBackend
{
    readonly SoftwareRasterizer m_Rasterizer = new();
    Color32[] m_Pixels = Array.Empty<Color32>();

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The last presented frame, rows bottom to top.</summary>
    public ReadOnlySpan<Color32> Pixels => m_Pixels;

    public void Present(FrameDrawList frame)
    {
        if (frame.ScreenWidth != Width || frame.ScreenHeight != Height)
        {
            Width = frame.ScreenWidth;
            Height = frame.ScreenHeight;
            m_Pixels = new Color32[Width * Height];
        }
        Array.Fill(m_Pixels, new Color32(0, 0, 0, 255));
        for (int i = 0; i < frame.Count; i++)
        {
            var list = frame[i];
            if (list.Target == null) m_Rasterizer.Draw(list, m_Pixels, Width, Height);
        }
    }

    /// <summary>The pixel at (x, y), origin bottom left.</summary>
    public Color32 GetPixel(int x, int y) => m_Pixels[y * Width + x];

    /// <summary>The last frame as a PNG file.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(m_Pixels, Width, Height, withAlpha: false);
}
