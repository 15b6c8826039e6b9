namespace Engine;

/// <summary>
/// A texture whose texels live in memory: get and set them, then <see cref="Apply"/> so backends show the change.
/// Rows run bottom to top (texel (0, 0) is the bottom left); PNG files are flipped on the way in and out.
/// Stored (embedded in a document, copied, or as an asset) as its format, filter and wrap modes and its texels as a PNG.
/// </summary>
public sealed class Texture2D : Texture, ISerializationHooks, IAfterSerialize
{
    internal static Texture2D? s_White, s_Black, s_Clear;

    Color32[] m_Pixels;
    int m_Width, m_Height;
    [Serialized] TextureFormat m_Format;
    // Filled only while the texture is written or copied, and while it is being read.
    [Serialized] byte[]? m_PackedPng;

    static Texture2D()
    {
        EngineHost.RegisterStaticReset(static () => s_White = s_Black = s_Clear = null);
    }

    // For the serializer: a texture that reading fills.
    Texture2D() : this(1, 1) { }

    /// <summary>A new texture of clear black texels (opaque black for RGB24).</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        CheckSize(width, height);
        m_Width = width;
        m_Height = height;
        m_Format = format;
        m_Pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24) Array.Fill(m_Pixels, new Color32(0, 0, 0, 255));
    }

    public override int Width => m_Width;
    public override int Height => m_Height;
    public TextureFormat Format => m_Format;

    /// <summary>A shared 4 x 4 white texture.</summary>
    public static Texture2D WhiteTexture => s_White.Exists() ? s_White : s_White = Filled("White", new Color32(255, 255, 255, 255));

    /// <summary>A shared 4 x 4 opaque black texture.</summary>
    public static Texture2D BlackTexture => s_Black.Exists() ? s_Black : s_Black = Filled("Black", new Color32(0, 0, 0, 255));

    /// <summary>A shared 4 x 4 fully transparent texture.</summary>
    public static Texture2D ClearTexture => s_Clear.Exists() ? s_Clear : s_Clear = Filled("Clear", new Color32(0, 0, 0, 0));

    static Texture2D Filled(string name, Color32 c)
    {
        var t = new Texture2D(4, 4) { Name = name };
        Array.Fill(t.m_Pixels, c);
        t.Apply();
        return t;
    }

    // ---- texels ----

    /// <summary>The texel at (x, y); coordinates outside the texture wrap or clamp as <see cref="Texture.WrapMode"/> says.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y) => m_Pixels[Index(Wrap(x, m_Width), Wrap(y, m_Height))];

    /// <summary>Sets one texel; outside the texture does nothing. RGB24 keeps alpha at 1.</summary>
    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)m_Width || (uint)y >= (uint)m_Height) return;
        m_Pixels[Index(x, y)] = Store(color);
    }

    /// <summary>The colour at uv with bilinear filtering (texel centres at (i + 0.5) / size), wrapping as set.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * m_Width - 0.5f, fy = v * m_Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = GetPixel32(x0, y0), b = GetPixel32(x0 + 1, y0), c = GetPixel32(x0, y0 + 1), d = GetPixel32(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, tx), Color.LerpUnclamped(c, d, tx), ty);
    }

    /// <summary>Every texel, row by row from the bottom.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, m_Width, m_Height);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = m_Pixels[Index(x + col, y + row)];
        return result;
    }

    public Color32[] GetPixels32() => (Color32[])m_Pixels.Clone();

    public void SetPixels(Color[] colors) => SetPixels(0, 0, m_Width, m_Height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length != blockWidth * blockHeight)
            throw new ArgumentException($"Texture '{Name}': {colors.Length} colours given for a block of {blockWidth} x {blockHeight} texels.", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                m_Pixels[Index(x + col, y + row)] = Store(colors[row * blockWidth + col]);
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        SetPixels32(colors.AsSpan());
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != m_Pixels.Length)
            throw new ArgumentException($"Texture '{Name}': {colors.Length} colours given for {m_Width} x {m_Height} texels.", nameof(colors));
        colors.CopyTo(m_Pixels);
        if (m_Format == TextureFormat.RGB24) ForceOpaque();
    }

    /// <summary>The texels themselves, row by row from the bottom, to read or write in place; call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> GetRawPixels() => m_Pixels;

    internal ReadOnlySpan<Color32> PixelSpan => m_Pixels;

    /// <summary>Hands the texels to the backends (uploaded once per call).</summary>
    public void Apply() => Version++;

    /// <summary>Changes size and format; the texels become clear black.</summary>
    public void Reinitialize(int width, int height, TextureFormat? format = null)
    {
        CheckSize(width, height);
        m_Width = width;
        m_Height = height;
        m_Format = format ?? m_Format;
        m_Pixels = new Color32[width * height];
        if (m_Format == TextureFormat.RGB24) ForceOpaque();
        Apply();
    }

    // ---- PNG ----

    /// <summary>Replaces size and texels with a decoded PNG (or JPEG, BMP, TGA) and applies. False if it cannot be read; the texture is then unchanged.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ImageCodec.TryDecode(data, MaxTexels, out int width, out int height, out var pixels, out bool hasAlpha, out var refused))
        {
            if (refused != null) Log.Error($"Texture '{Name}': {refused}; it is left as it was.", this);
            return false;
        }
        m_Width = width;
        m_Height = height;
        m_Pixels = pixels;
        m_Format = hasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
        Apply();
        return true;
    }

    /// <summary>The size an image file (PNG, JPEG, BMP, TGA) says it has, read from its header only, so a caller can refuse a huge one before decoding it.</summary>
    public static bool TryReadImageSize(byte[] data, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(data);
        return ImageCodec.TryReadSize(data, out width, out height);
    }

    /// <summary>A PNG file of the texels: RGBA for RGBA32, RGB for RGB24.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(m_Pixels, m_Width, m_Height, m_Format == TextureFormat.RGBA32);

    // ---- reading a render target ----

    /// <summary>
    /// Copies a block of <see cref="RenderTexture.Active"/>'s pixels (source in its pixels, origin bottom left) into this
    /// texture at (destX, destY). Parts outside either are skipped. Call <see cref="Apply"/> to show the result.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var target = RenderTexture.Active;
        if (target == null)
        {
            Log.Error($"Texture '{Name}': ReadPixels reads the active render texture, and none is active; the screen cannot be read back.", this);
            return;
        }
        int sx = (int)MathF.Round(source.X), sy = (int)MathF.Round(source.Y);
        int w = (int)MathF.Round(source.Width), h = (int)MathF.Round(source.Height);
        // Clip against the source, then against this texture.
        if (sx < 0) { destX -= sx; w += sx; sx = 0; }
        if (sy < 0) { destY -= sy; h += sy; sy = 0; }
        w = Math.Min(w, target.Width - sx);
        h = Math.Min(h, target.Height - sy);
        if (destX < 0) { sx -= destX; w += destX; destX = 0; }
        if (destY < 0) { sy -= destY; h += destY; destY = 0; }
        w = Math.Min(w, m_Width - destX);
        h = Math.Min(h, m_Height - destY);
        if (w <= 0 || h <= 0) return;
        var block = new Color32[w * h];
        target.EnsureCreated();
        Graphics.Device.ReadPixels(target, sx, sy, w, h, block);
        for (int row = 0; row < h; row++)
            block.AsSpan(row * w, w).CopyTo(m_Pixels.AsSpan(Index(destX, destY + row), w));
        if (m_Format == TextureFormat.RGB24) ForceOpaque();
    }

    // ---- storing ----

    void ISerializationHooks.OnBeforeSerialize() => m_PackedPng = EncodeToPNG();

    void IAfterSerialize.OnAfterSerialize() => m_PackedPng = null;

    void ISerializationHooks.OnAfterDeserialize()
    {
        var png = m_PackedPng;
        m_PackedPng = null;
        if (!Enum.IsDefined(m_Format)) m_Format = TextureFormat.RGBA32;
        if (png != null)
        {
            var format = m_Format;
            if (!LoadImage(png)) Log.Error($"Texture '{Name}': its stored texels are not a PNG it can read; they are left as they were.", this);
            // A PNG without alpha still becomes an RGBA texture when it was stored as one.
            m_Format = format;
        }
        if (m_Format == TextureFormat.RGB24) ForceOpaque();
        Apply();
    }

    // ---- helpers ----

    int Index(int x, int y) => y * m_Width + x;

    int Wrap(int i, int size)
    {
        if ((uint)i < (uint)size) return i;
        if (WrapMode == TextureWrapMode.Clamp) return i < 0 ? 0 : size - 1;
        i %= size;
        return i < 0 ? i + size : i;
    }

    Color32 Store(Color32 c) => m_Format == TextureFormat.RGB24 ? new Color32(c.R, c.G, c.B, 255) : c;

    void ForceOpaque()
    {
        for (int i = 0; i < m_Pixels.Length; i++)
        {
            var c = m_Pixels[i];
            m_Pixels[i] = new Color32(c.R, c.G, c.B, 255);
        }
    }

    /// <summary>The most texels a texture may have (64 M).</summary>
    public const long MaxTexels = 1 << 26;

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxTexels)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a width and height of at least 1 (and at most 64 M texels); got {width} x {height}.");
    }

    void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > m_Width || y + h > m_Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Texture '{Name}': the block at ({x}, {y}) of {w} x {h} texels is outside its {m_Width} x {m_Height} texels.");
    }
}
