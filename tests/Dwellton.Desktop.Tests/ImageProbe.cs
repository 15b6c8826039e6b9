using StbImageSharp;

namespace Dwellton.Desktop.Tests;

/// <summary>Reads colours out of a screenshot (RGB, rows stored top first).</summary>
static class ImageProbe
{
    /// <summary>A saved screenshot as RGB; fails the test when there is none.</summary>
    public static ImageResult Read(string file)
    {
        Assert.True(File.Exists(file), $"No screenshot at {file}.");
        return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
    }

    /// <summary>The pixel at (x, y) counted from the bottom left.</summary>
    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = ((image.Height - 1 - y) * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>The mean colour of a block; rows are counted from the top, ends excluded.</summary>
    public static (double R, double G, double B) Average(ImageResult image, int fromColumn, int toColumn, int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        long n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = fromColumn; x < toColumn; x++)
            {
                int i = (y * image.Width + x) * 3;
                r += image.Data[i];
                g += image.Data[i + 1];
                b += image.Data[i + 2];
                n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>The mean colour of whole rows, counted from the top.</summary>
    public static (double R, double G, double B) Average(ImageResult image, int fromRow, int toRow)
        => Average(image, 0, image.Width, fromRow, toRow);

    /// <summary>Pixels in a block (rows from the top, ends excluded) within a distance (summed over R, G, B) of a colour.</summary>
    public static int Count(ImageResult image, int fromColumn, int toColumn, int fromRow, int toRow, (int R, int G, int B) target, int within)
    {
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = fromColumn; x < toColumn; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (Math.Abs(image.Data[i] - target.R) + Math.Abs(image.Data[i + 1] - target.G) + Math.Abs(image.Data[i + 2] - target.B) <= within) n++;
            }
        return n;
    }

    /// <summary>Pixels of a block (rows from the top, ends excluded) whose colour passes the test.</summary>
    public static int Count(ImageResult image, int fromColumn, int toColumn, int fromRow, int toRow, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = fromColumn; x < toColumn; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (test((image.Data[i], image.Data[i + 1], image.Data[i + 2]))) n++;
            }
        return n;
    }

    /// <summary>Pixels of a block (rows from the top, ends excluded) that differ clearly between two shots of one size.</summary>
    public static int Changed(ImageResult a, ImageResult b, int fromColumn, int toColumn, int fromRow, int toRow)
    {
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = fromColumn; x < toColumn; x++)
            {
                int i = (y * a.Width + x) * 3;
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 60) n++;
            }
        return n;
    }
}
