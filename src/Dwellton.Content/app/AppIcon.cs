/*
 * Paints the icon pixel by pixel from signed distances, which are negative inside a shape, and
 * encodes it as a PNG. Png asks Shade for the colour at each pixel centre; Shade stacks tile, sky,
 * hill and house from back to front, turning each distance into a soft edge with Cover and
 * blending it with Over. The coordinates in Shade are written for a 256-pixel square and do not
 * follow Size.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.App;

/// <summary>
/// The program's icon, a little house on a hill under a sunny sky, drawn into a PNG in the content folder
/// where the desktop's notifications and the window find it.
/// </summary>
public static class AppIcon
{
    public const string FileName = "AppIcon.png";
    public const int Size = 256;

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.File(FileName, Png);

    /// <summary>The icon's file in the running program's content folder.</summary>
    public static string PathInContent => System.IO.Path.Combine(Application.StreamingAssetsPath, FileName);

    public static byte[] Png()
    {
        var texture = new Texture2D(Size, Size, TextureFormat.RGBA32) { Name = "AppIcon" };
        var pixels = new Color[Size * Size];
        // y runs from the top but the rows are stored from the bottom up, so y = 0 goes to row
        // 255. The added half samples the middle of each pixel.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[(Size - 1 - y) * Size + x] = Shade(new Vector2(x + 0.5f, y + 0.5f));
        texture.SetPixels(pixels);
        return texture.EncodeToPNG();
    }

    // p in pixels from the top left.
    static Color Shade(Vector2 p)
    {
        var c = new Color(0f, 0f, 0f, 0f);
        float tile = RoundedBox(p - new Vector2(128f, 128f), new Vector2(120f, 120f), 52f);
        float t = Math.Clamp((p.Y - 8f) / 240f, 0f, 1f);
        c = Over(c, Palette.OutlineOf(Palette.SkyTop), Cover(tile));
        // Adding 6 to the distance pulls the edge in by 6 pixels, so the outline colour stays
        // visible as a rim.
        c = Over(c, Color.Lerp(Palette.SkyTop, Palette.SkyBottom, t), Cover(tile + 6f));

        // Everything inside the tile is clipped to it.
        float inside = Cover(tile + 6f);
        void Layer(float d, Color fill, float outline)
        {
            // Subtracting the outline width grows the shape; the fill painted next covers all but
            // that rim.
            if (outline > 0f) c = Over(c, Palette.OutlineOf(fill), Cover(d - outline) * inside);
            c = Over(c, fill, Cover(d) * inside);
        }

        Layer(Circle(p, new Vector2(188f, 70f), 26f), Palette.Sun, 4f);
        Layer(Circle(p, new Vector2(60f, 74f), 14f), Palette.Cloud, 0f);
        Layer(Circle(p, new Vector2(80f, 66f), 18f), Palette.Cloud, 0f);
        Layer(Circle(p, new Vector2(100f, 76f), 12f), Palette.Cloud, 0f);
        Layer(Circle(p, new Vector2(128f, 420f), 230f), Palette.Grass, 5f);
        c = Over(c, Palette.Ink.WithAlpha(0.18f), Cover(Ellipse(p, new Vector2(130f, 204f), new Vector2(70f, 12f))) * inside);

        Layer(RoundedBox(p - new Vector2(128f, 160f), new Vector2(54f, 44f), 8f), Palette.Cream, 5f);
        // Taking 6 off the distance grows the triangle and rounds its corners.
        Layer(Triangle(p, new Vector2(128f, 66f), new Vector2(56f, 128f), new Vector2(200f, 128f)) - 6f, Palette.Coral, 5f);
        Layer(RoundedBox(p - new Vector2(128f, 180f), new Vector2(15f, 24f), 8f), Palette.Teal, 4f);
        Layer(RoundedBox(p - new Vector2(96f, 156f), new Vector2(12f, 12f), 4f), Palette.Butter, 4f);
        Layer(RoundedBox(p - new Vector2(160f, 156f), new Vector2(12f, 12f), 4f), Palette.Butter, 4f);
        return c;
    }

    // Coverage of a one-pixel-soft edge from a signed distance (negative inside).
    static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    static Color Over(Color under, Color top, float coverage)
    {
        // Colours are not premultiplied, so the mix is divided by the resulting alpha: half
        // coverage over nothing gives alpha 0.5 with the top colour undimmed. The zero check keeps
        // that division defined.
        float a = top.A * coverage;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        return new Color(
            (top.R * a + under.R * under.A * (1f - a)) / outA,
            (top.G * a + under.G * under.A * (1f - a)) / outA,
            (top.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    // Close enough for flat ellipses: the distance in the circle the ellipse is squashed from.
    static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        // For the walls, half (54, 44) and radius 8, the centre gives q = (-46, -36) and a result
        // of -36 - 8 = -44, the distance to the nearest side.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        // Inside means on the same side of all three edges, so either winding order works.
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0f;

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping h keeps the nearest point between the two ends. The ends must differ, or the
        // squared length divided by is zero.
        float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * h);
    }
}
