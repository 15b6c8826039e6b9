/*
 * Tests the texel storage of textures: PNG encoding and decoding, refusal of bad or oversized
 * images, reads outside the edges or between texels, and the version number. Most tests start from
 * Sample, a 3 x 2 picture whose rows are given from the bottom up, whereas a PNG file runs from
 * the top down. Image data that cannot be loaded makes LoadImage return false and leaves the
 * texture alone, while invalid arguments throw.
 */
using Engine;
using StbImageSharp;

namespace Engine.Tests.Rendering;

public class TextureTests : WorldTest
{
    /// <summary>
    /// Green is half transparent and white fully so, which shows whether a format keeps alpha.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 128), Blue = new(0, 0, 255, 255), White = new(255, 255, 255, 0);

    /// <summary>3 x 2: bottom row red, green, blue; top row white, red, green.</summary>
    static Texture2D Sample(TextureFormat format = TextureFormat.RGBA32)
    {
        var t = new Texture2D(3, 2, format);
        t.SetPixels32(new[] { Red, Green, Blue, White, Red, Green });
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, 4)]
    [InlineData(TextureFormat.RGB24, 3)]
    public void PNG_files_keep_the_texels_with_the_top_row_first_and_decode_back(TextureFormat format, int channels)
    {
        var texture = Sample(format);
        var png = texture.EncodeToPNG();

        // A separate decoder looks at the file first, because a mistake made alike in encoding and
        // decoding would cancel out in the round trip below.
        var image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2, channels), (image.Width, image.Height, (int)image.SourceComp));
        // The file's first row is the texture's top row (y = 1): white, red, green.
        byte alpha = format == TextureFormat.RGB24 ? (byte)255 : (byte)0;
        Assert.Equal(new byte[] { 255, 255, 255, alpha, 255, 0, 0, 255 }, image.Data[..8]);

        var back = new Texture2D(1, 1);
        // Loading replaces the size and the format as well: the 1 x 1 texture takes both from the
        // file.
        Assert.True(back.LoadImage(png));
        Assert.Equal((3, 2, format), (back.Width, back.Height, back.Format));
        Assert.Equal(texture.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Bad_image_data_leaves_the_texture_as_it_was()
    {
        var t = Sample();
        int version = t.Version;
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }));
        Assert.Equal((3, 2, version), (t.Width, t.Height, t.Version));
        var ex = Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[5]));
        Assert.Contains("5 colours given for a block of 3 x 2 texels", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    /// <summary>
    /// The limit is 67108864 texels, and 16384 x 8192 is twice that. 65535 x 65535 would wrap to
    /// -131071 in 32 bits and slip under the limit, so the product needs a wider type.
    /// </summary>
    [Theory]
    // A small file whose header claims more texels than a texture may have: refused before decoding.
    [InlineData(16384, 8192)]
    [InlineData(65535, 65535)]
    [InlineData(1, int.MaxValue)]
    public void An_image_whose_header_claims_too_many_texels_is_refused_before_it_is_decoded(int width, int height)
    {
        var png = Sample().EncodeToPNG();
        // In a PNG the width follows the 8-byte signature and the 4-byte length and type of the
        // first chunk, hence byte 16, with the height at byte 20. Both are big-endian; the pixel
        // data remains that of the small image.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        var t = Sample();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(t.LoadImage(png));
        // The smallest claimed image would need 512 MiB at 4 bytes a texel, far above the 16 MiB
        // allowed here. Counting this thread alone keeps other threads out of the sum.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16L << 20, "The claimed image was allocated.");
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Contains(Errors, m => m.Text.Contains($"the image is {width} x {height} texels, more than the 67108864 a texture may have", StringComparison.Ordinal));
    }

    /// <summary>
    /// Clamp takes x = 5 to the last column, 2. Repeat takes x = -1 to column 2, and (4, 3) to (1,
    /// 1), the red texel of the top row.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, -1, 0, 255, 0, 0)]
    [InlineData(TextureWrapMode.Clamp, 5, 1, 0, 255, 0)]
    [InlineData(TextureWrapMode.Repeat, -1, 0, 0, 0, 255)]
    [InlineData(TextureWrapMode.Repeat, 4, 3, 255, 0, 0)]
    public void Reads_outside_the_texture_wrap_or_clamp(TextureWrapMode wrap, int x, int y, int r, int g, int b)
    {
        var t = Sample();
        t.WrapMode = wrap;
        var c = t.GetPixel32(x, y);
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
    }

    [Fact]
    public void Bilinear_reads_blend_between_texel_centres_and_RGB24_stays_opaque()
    {
        var t = Sample();
        // Halfway between the centres of texels (0, 0) red and (1, 0) green.
        var c = t.GetPixelBilinear(1f / 3f, 0.25f);
        // Centres lie at (i + 0.5) / 3, so u = 1/3 is midway between 1/6 and 1/2, and v = 0.25 is
        // the centre of the bottom row. Alpha is blended like the colours.
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.G, 3);
        Assert.Equal((1f + 128f / 255f) / 2f, c.A, 3);

        var rgb = new Texture2D(2, 2, TextureFormat.RGB24);
        // RGB24 has no place for the alpha of 0.1, so it reads back as 1, and an untouched texel
        // reads as opaque black.
        rgb.SetPixel(1, 1, new Color(0.2f, 0.4f, 0.6f, 0.1f));
        Assert.Equal(1f, rgb.GetPixel(1, 1).A);
        Assert.Equal(new Color32(0, 0, 0, 255), rgb.GetPixel32(0, 0));
    }

    [Fact]
    public void Apply_bumps_the_version_a_backend_uploads_by_and_changes_alone_do_not()
    {
        var t = Sample();
        int v = t.Version;
        // Writing texels leaves the version alone, so many writes can share a single Apply.
        t.SetPixel(0, 0, Color.Blue);
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.Equal(v + 1, t.Version);
    }
}
