/*
 * Turns a draw list into pixels in stages: Draw clears the viewport when asked, projects each
 * item's vertices into m_Screen, then passes index triples to Triangle, which tests pixel centres,
 * interpolates and asks Sampler for texels. There is no depth test, so later items cover earlier
 * ones and the list must arrive already sorted. m_Screen is scratch space overwritten for each
 * item, so one instance must not run two draws at once.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Fills a list's triangles into a pixel array (rows bottom to top): pixel centres inside a triangle (shared edges
/// counted once), perspective-correct colour and uv, textures sampled point or bilinear with wrap or clamp, and
/// opaque or alpha blending. Slow and simple; it exists so headless render textures have real pixels.
/// </summary>
internal sealed class SoftwareRasterizer
{
    Vector4[] m_Screen = new Vector4[256];

    public void Draw(DrawList list, Color32[] pixels, int width, int height)
    {
        var vp = list.PixelViewport;
        // The viewport is rounded and clipped to the array, with x1 and y1 exclusive. X = -10 with
        // a width of 50 on a 40-pixel target gives x0 = 0 and x1 = 40.
        int x0 = Math.Max(0, (int)MathF.Round(vp.X)), y0 = Math.Max(0, (int)MathF.Round(vp.Y));
        int x1 = Math.Min(width, (int)MathF.Round(vp.X + vp.Width)), y1 = Math.Min(height, (int)MathF.Round(vp.Y + vp.Height));
        if (x1 <= x0 || y1 <= y0) return;
        if (list.ClearFlags == CameraClearFlags.SolidColor)
        {
            Color32 bg = list.BackgroundColor;
            for (int y = y0; y < y1; y++) pixels.AsSpan(y * width + x0, x1 - x0).Fill(bg);
        }
        var viewProjection = list.ViewProjectionMatrix;
        var target = new Target(pixels, width, x0, y0, x1, y1);
        foreach (ref readonly var item in list.Items)
        {
            var vertices = list.VerticesOf(item);
            var indices = list.IndicesOf(item);
            // Old contents need not be copied, since the loop below refills every entry this item
            // can index. At least doubling keeps reallocations rare.
            if (m_Screen.Length < vertices.Length) m_Screen = new Vector4[Math.Max(vertices.Length, m_Screen.Length * 2)];
            for (int i = 0; i < vertices.Length; i++)
            {
                var c = Vector4.Transform(new Vector4(vertices[i].Position, 1f), viewProjection);
                // x, y in pixels; w kept as 1/w for perspective-correct interpolation (0 marks behind the eye).
                float invW = c.W > 1e-6f ? 1f / c.W : 0f;
                // Uses the unclipped viewport, so a partly off-target view is cut off, not
                // squeezed. With vp.X = 0 and a width of 200, a divided x of 0.5 lands at (0.5 +
                // 1) * 0.5 * 200 = 150.
                m_Screen[i] = new Vector4(vp.X + (c.X * invW + 1f) * 0.5f * vp.Width, vp.Y + (c.Y * invW + 1f) * 0.5f * vp.Height, 0f, invW);
            }
            var sampler = new Sampler(item.PixelMode == PixelMode.TextureTimesVertexColor ? item.Texture : null);
            bool blend = item.Blend == BlendMode.Alpha;
            // One or two leftover indices at the end are ignored.
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                // A corner behind the eye has no usable screen position, so the whole triangle is
                // dropped instead of being clipped.
                if (m_Screen[a].W == 0f || m_Screen[b].W == 0f || m_Screen[c].W == 0f) continue;
                Triangle(target, m_Screen[a], m_Screen[b], m_Screen[c], vertices[a], vertices[b], vertices[c], sampler, blend);
            }
        }
    }

    readonly ref struct Target
    {
        public readonly Span<Color32> Pixels;
        public readonly int Width, X0, Y0, X1, Y1;

        public Target(Span<Color32> pixels, int width, int x0, int y0, int x1, int y1)
        {
            Pixels = pixels;
            Width = width;
            X0 = x0;
            Y0 = y0;
            X1 = x1;
            Y1 = y1;
        }
    }

    /// <summary>
    /// Twice the signed area of a, b and the point: positive when the point lies left of a to b.
    /// For a = (0, 0), b = (4, 0) and the point (1, 2) it gives 8.
    /// </summary>
    static float Edge(Vector4 a, Vector4 b, float px, float py) => (b.X - a.X) * (py - a.Y) - (b.Y - a.Y) * (px - a.X);

    // With counter-clockwise winding (y up) an edge owns the pixels exactly on it if it is a left or a top edge.
    static bool OwnsTies(Vector4 a, Vector4 b) => b.Y < a.Y || (b.Y == a.Y && b.X < a.X);

    static void Triangle(in Target target, Vector4 p0, Vector4 p1, Vector4 p2, ShadedVertex v0, ShadedVertex v1, ShadedVertex v2,
        in Sampler sampler, bool blend)
    {
        float area = Edge(p0, p1, p2.X, p2.Y);
        // Corners on one line enclose nothing and have no winding to go by.
        if (MathF.Abs(area) < 1e-12f) return;
        // Swapping two corners together with their vertices makes the winding counter-clockwise,
        // which both the sign test on the weights and OwnsTies rely on.
        if (area < 0f)
        {
            (p1, p2) = (p2, p1);
            (v1, v2) = (v2, v1);
            area = -area;
        }
        int minX = Math.Max(target.X0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        // maxX and maxY are inclusive, hence the - 1. This clipping is what keeps the writes below
        // inside the viewport and the array row.
        int maxX = Math.Min(target.X1 - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int minY = Math.Max(target.Y0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int maxY = Math.Min(target.Y1 - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        if (minX > maxX || minY > maxY) return;
        // Numbered like the weights: t0 and w0 belong to the edge opposite corner 0.
        bool t0 = OwnsTies(p1, p2), t1 = OwnsTies(p2, p0), t2 = OwnsTies(p0, p1);
        Vector4 c0 = ToVector(v0.Color), c1 = ToVector(v1.Color), c2 = ToVector(v2.Color);
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            int row = y * target.Width;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                float w0 = Edge(p1, p2, px, py), w1 = Edge(p2, p0, px, py), w2 = Edge(p0, p1, px, py);
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                // Two triangles with the same winding walk a shared edge in opposite directions,
                // so just one of them owns a centre lying exactly on it. Without this, blended
                // quads would show a doubled diagonal.
                if ((w0 == 0f && !t0) || (w1 == 0f && !t1) || (w2 == 0f && !t2)) continue;
                // Perspective-correct weights: screen weights over w, normalised.
                float b0 = w0 * p0.W, b1 = w1 * p1.W, b2 = w2 * p2.W;
                // Halfway along an edge whose ends have 1/w of 1 and 0.25, the normalised weights
                // are 0.8 and 0.2, leaning towards the nearer corner.
                float sum = b0 + b1 + b2;
                if (sum <= 0f) continue;
                b0 /= sum;
                b1 /= sum;
                b2 /= sum;
                var color = c0 * b0 + c1 * b1 + c2 * b2;
                if (sampler.Active)
                {
                    var uv = v0.Uv * b0 + v1.Uv * b1 + v2.Uv * b2;
                    color *= sampler.Sample(uv);
                }
                ref var dst = ref target.Pixels[row + x];
                dst = blend ? Blend(color, dst) : ToColor32(color);
            }
        }
    }

    static Vector4 ToVector(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Clamps, then rounds to nearest: 0.5 becomes 128.
    /// </summary>
    static byte ToByte(float f) => f <= 0f ? (byte)0 : f >= 1f ? (byte)255 : (byte)(f * 255f + 0.5f);

    static Color32 ToColor32(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    static Color32 Blend(Vector4 src, Color32 dst)
    {
        // Source colour is not premultiplied, so it is scaled by a here. Alpha adds up as coverage
        // instead: 0.5 over an opaque pixel gives 0.5 + 1 * 0.5 = 1, so the target stays opaque.
        float a = Math.Clamp(src.W, 0f, 1f), keep = 1f - a;
        var d = ToVector(dst);
        return new Color32(ToByte(src.X * a + d.X * keep), ToByte(src.Y * a + d.Y * keep), ToByte(src.Z * a + d.Z * keep), ToByte(a + d.W * keep));
    }

    /// <summary>Reads a Texture2D's texels or a software render texture's pixels.</summary>
    readonly struct Sampler
    {
        readonly Color32[]? m_Pixels;
        readonly Texture2D? m_Texture;
        readonly int m_Width, m_Height;
        readonly bool m_Point, m_Repeat;
        public readonly bool Active;

        public Sampler(Texture? texture)
        {
            m_Pixels = null;
            m_Texture = null;
            m_Width = m_Height = 0;
            m_Point = m_Repeat = false;
            Active = texture != null;
            if (texture == null) return;
            m_Width = texture.Width;
            m_Height = texture.Height;
            m_Point = texture.FilterMode == FilterMode.Point;
            m_Repeat = texture.WrapMode == TextureWrapMode.Repeat;
            // Render texture pixels are taken as they are, without creating them; the array is
            // null if nothing has drawn to or read the texture yet, and Texel handles that.
            if (texture is Texture2D t2) m_Texture = t2;
            else if (texture is RenderTexture rt) m_Pixels = rt.m_SoftPixels;
        }

        Vector4 Texel(int x, int y)
        {
            x = Wrap(x, m_Width);
            y = Wrap(y, m_Height);
            int i = y * m_Width + x;
            if (m_Texture != null) return ToVector(m_Texture.PixelSpan[i]);
            // A render texture without pixels reads as transparent black.
            return m_Pixels != null && i < m_Pixels.Length ? ToVector(m_Pixels[i]) : Vector4.Zero;
        }

        int Wrap(int i, int size)
        {
            // The unsigned compare rejects negative indices too, as they turn into huge values.
            if ((uint)i < (uint)size) return i;
            if (!m_Repeat) return i < 0 ? 0 : size - 1;
            // The remainder keeps the sign of i, so -1 with size 4 stays -1 and the next line
            // lifts it to 3.
            i %= size;
            return i < 0 ? i + size : i;
        }

        public Vector4 Sample(Vector2 uv)
        {
            float fx = uv.X * m_Width, fy = uv.Y * m_Height;
            if (m_Point) return Texel((int)MathF.Floor(fx), (int)MathF.Floor(fy));
            // Texel centres sit at half positions. With a width of 4, u = 0.5 gives 2 - 0.5 = 1.5,
            // an equal mix of texels 1 and 2.
            fx -= 0.5f;
            fy -= 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            var bottom = Vector4.Lerp(Texel(x0, y0), Texel(x0 + 1, y0), tx);
            var top = Vector4.Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), tx);
            return Vector4.Lerp(bottom, top, ty);
        }
    }
}
