using System.Numerics;
using Engine;

namespace Dwellton.Content.Art;

/// <summary>Outlines of the basic shapes and their triangulation; one-shape meshes for quick use.</summary>
public static class Shapes
{
    /// <summary>Enough segments that a curve of this radius looks round at the game's usual zoom.</summary>
    public static int SegmentsFor(float radius, int min = 12, int max = 96) => Math.Clamp((int)MathF.Ceiling(radius * 40f), min, max);

    /// <summary>Points around an ellipse, counter-clockwise from the right.</summary>
    public static Vector2[] EllipseOutline(Vector2 center, Vector2 radii, int segments = 0)
    {
        if (segments <= 0) segments = SegmentsFor(MathF.Max(radii.X, radii.Y), 20);
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            points[i] = center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return points;
    }

    /// <summary>Points around a rectangle with round corners, counter-clockwise. The radius is capped at half the shorter side.</summary>
    public static Vector2[] RoundedRectOutline(Vector2 center, Vector2 size, float radius, int segmentsPerCorner = 0)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        if (radius <= 1e-5f)
            return new[] { center + new Vector2(half.X, -half.Y), center + half, center + new Vector2(-half.X, half.Y), center - half };
        if (segmentsPerCorner <= 0) segmentsPerCorner = Math.Max(3, SegmentsFor(radius) / 4);
        var inner = half - new Vector2(radius);
        var corners = new[] { new Vector2(inner.X, -inner.Y), inner, new Vector2(-inner.X, inner.Y), -inner };
        var points = new Vector2[4 * (segmentsPerCorner + 1)];
        int n = 0;
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int s = 0; s <= segmentsPerCorner; s++)
            {
                float a = start + s * (MathF.PI / 2f) / segmentsPerCorner;
                points[n++] = center + corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return points;
    }

    /// <summary>Twice the signed area: positive when the points run counter-clockwise.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> points)
    {
        float sum = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            sum += points[j].X * points[i].Y - points[i].X * points[j].Y;
        return sum;
    }

    /// <summary>
    /// Moves every edge of a simple polygon outwards by <paramref name="distance"/> (inwards if negative), joining
    /// edges with mitres capped at three times the distance so sharp tips do not shoot out.
    /// </summary>
    public static Vector2[] Offset(ReadOnlySpan<Vector2> points, float distance)
    {
        int n = points.Length;
        var result = new Vector2[n];
        float side = SignedArea2(points) >= 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var n0 = OutwardNormal(prev, cur, side);
            var n1 = OutwardNormal(cur, next, side);
            var mitre = n0 + n1;
            if (mitre.LengthSquared() < 1e-8f) mitre = n1;
            mitre = Vector2.Normalize(mitre);
            float cos = Vector2.Dot(mitre, n1);
            result[i] = cur + mitre * (distance / MathF.Max(cos, 1f / 3f));
        }
        return result;
    }

    static Vector2 OutwardNormal(Vector2 a, Vector2 b, float side)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-12f) return Vector2.Zero;
        d = Vector2.Normalize(d);
        return new Vector2(d.Y, -d.X) * side;
    }

    /// <summary>Splits a simple polygon (either winding, convex or not) into triangles by clipping ears; indices into the points.</summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return Array.Empty<int>();
        bool ccw = SignedArea2(points) >= 0f;
        var ring = new List<int>(n);
        for (int i = 0; i < n; i++) ring.Add(ccw ? i : n - 1 - i);
        var result = new List<int>((n - 2) * 3);
        while (ring.Count > 3)
        {
            int count = ring.Count;
            int ear = -1;
            for (int k = 0; k < count && ear < 0; k++)
            {
                int ia = ring[(k + count - 1) % count], ib = ring[k], ic = ring[(k + 1) % count];
                var a = points[ia];
                var b = points[ib];
                var c = points[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool empty = true;
                for (int m = 0; m < count && empty; m++)
                {
                    int im = ring[m];
                    if (im == ia || im == ib || im == ic) continue;
                    if (InTriangle(points[im], a, b, c)) empty = false;
                }
                if (empty) ear = k;
            }
            if (ear < 0) ear = 0; // only flat or broken input gets here; cut anyway so it ends
            result.Add(ring[(ear + count - 1) % count]);
            result.Add(ring[ear]);
            result.Add(ring[(ear + 1) % count]);
            ring.RemoveAt(ear);
        }
        result.Add(ring[0]);
        result.Add(ring[1]);
        result.Add(ring[2]);
        return result.ToArray();
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    // ---- one-shape meshes ----

    public static Mesh Ellipse(Vector2 center, Vector2 radii, in ShapeStyle style, string name = "Ellipse")
        => new ShapeBuilder().Ellipse(center, radii, style).ToMesh(name);

    public static Mesh RoundedRect(Vector2 center, Vector2 size, float radius, in ShapeStyle style, string name = "RoundedRect")
        => new ShapeBuilder().RoundedRect(center, size, radius, style).ToMesh(name);

    public static Mesh Polygon(ReadOnlySpan<Vector2> points, in ShapeStyle style, string name = "Polygon")
        => new ShapeBuilder().Polygon(points, style).ToMesh(name);
}
