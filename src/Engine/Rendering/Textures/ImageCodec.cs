using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>PNG (and other image file) decoding and PNG encoding, with rows flipped to bottom-up.</summary>
internal static class ImageCodec
{
    /// <summary>
    /// False when the data is not an image, or (with <paramref name="refused"/> saying why) when its header states
    /// more than <paramref name="maxTexels"/>: a small file can claim a huge image, so the header is read first.
    /// </summary>
    public static bool TryDecode(byte[] data, long maxTexels, out int width, out int height, out Color32[] pixels, out bool hasAlpha, out string? refused)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();
        hasAlpha = false;
        refused = null;
        ImageResult image;
        try
        {
            if (StatedSize(data) is var (w, h) && (long)w * h > maxTexels)
            {
                refused = $"the image is {w} x {h} texels, more than the {maxTexels} a texture may have";
                return false;
            }
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }
        if (image == null || image.Width <= 0 || image.Height <= 0) return false;
        width = image.Width;
        height = image.Height;
        hasAlpha = image.SourceComp is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha;
        pixels = new Color32[width * height];
        var src = image.Data;
        for (int y = 0; y < height; y++)
        {
            int from = (height - 1 - y) * width * 4;
            int to = y * width;
            for (int x = 0; x < width; x++, from += 4)
                pixels[to + x] = new Color32(src[from], src[from + 1], src[from + 2], src[from + 3]);
        }
        return true;
    }

    /// <summary>The size an image file says it has, read from its header without decoding it.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var stream = new MemoryStream(data, false);
            var info = ImageInfo.FromStream(stream);
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0) return false;
            width = info.Value.Width;
            height = info.Value.Height;
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException)
        {
            return false;
        }
    }

    /// <summary>The size a file's header states: a PNG's IHDR read here (whatever its value), other formats through the decoder's probe.</summary>
    static (long Width, long Height)? StatedSize(byte[] data)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data.AsSpan(0, 8).SequenceEqual(signature) && data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(20)));
        using var stream = new MemoryStream(data, false);
        return ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
    }

    public static byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height, bool withAlpha)
    {
        int comps = withAlpha ? 4 : 3;
        var data = new byte[width * height * comps];
        for (int y = 0; y < height; y++)
        {
            int from = (height - 1 - y) * width;
            int to = y * width * comps;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[from + x];
                data[to++] = c.R;
                data[to++] = c.G;
                data[to++] = c.B;
                if (withAlpha) data[to++] = c.A;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(data, width, height,
            withAlpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }
}
