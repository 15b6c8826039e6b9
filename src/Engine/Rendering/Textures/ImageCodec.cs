using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>PNG (and other image file) decoding and PNG encoding, with rows flipped to bottom-up.</summary>
internal static class ImageCodec
{
    public static bool TryDecode(byte[] data, out int width, out int height, out Color32[] pixels, out bool hasAlpha)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();
        hasAlpha = false;
        ImageResult image;
        try
        {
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
