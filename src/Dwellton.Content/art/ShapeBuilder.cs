using System.Numerics;
using Engine;

namespace Dwellton.Content.Art;

/// <summary>
/// Collects shapes into one mesh, in drawing order (later shapes cover earlier ones). Every shape gets its outline
/// first, as a slightly larger copy in the outline colour, then its fill with a vertical gradient.
/// </summary>
public sealed class ShapeBuilder
{
    readonly List<Vector3> m_Vertices = new();
    readonly List<Color32> m_Colors = new();
    readonly List<int> m_Triangles = new();

    public int VertexCount => m_Vertices.Count;

    public ShapeBuilder Ellipse(Vector2 center, Vector2 radii, in ShapeStyle style)
    {
        float w = style.OutlineWidth;
        var fill = Shapes.EllipseOutline(center, radii);
        var outline = w > 0f ? Shapes.EllipseOutline(center, radii + new Vector2(w), fill.Length) : null;
        return Shape(fill, outline, style);
    }

    public ShapeBuilder Circle(Vector2 center, float radius, in ShapeStyle style) => Ellipse(center, new Vector2(radius), style);

    public ShapeBuilder RoundedRect(Vector2 center, Vector2 size, float radius, in ShapeStyle style)
    {
        float w = style.OutlineWidth;
        var fill = Shapes.RoundedRectOutline(center, size, radius);
        var outline = w > 0f ? Shapes.RoundedRectOutline(center, size + new Vector2(2f * w), Math.Min(radius, Math.Min(size.X, size.Y) * 0.5f) + w) : null;
        return Shape(fill, outline, style);
    }

    /// <summary>Any simple polygon, convex or not, in either winding.</summary>
    public ShapeBuilder Polygon(ReadOnlySpan<Vector2> points, in ShapeStyle style)
    {
        var outline = style.OutlineWidth > 0f ? Shapes.Offset(points, style.OutlineWidth) : null;
        return Shape(points.ToArray(), outline, style);
    }

    /// <summary>A polygon with its own top and bottom colours and no outline (sky, water, light).</summary>
    public ShapeBuilder Gradient(ReadOnlySpan<Vector2> points, Color top, Color bottom)
    {
        float yBottom = float.MaxValue, yTop = float.MinValue;
        foreach (var p in points)
        {
            yBottom = MathF.Min(yBottom, p.Y);
            yTop = MathF.Max(yTop, p.Y);
        }
        Fill(points.ToArray(), top, bottom, yBottom, yTop);
        return this;
    }

    /// <summary>Overlapping circles as one soft shape (a cloud, a tree crown): all outlines first, so none shows inside.</summary>
    public ShapeBuilder Blob(ReadOnlySpan<(Vector2 Center, float Radius)> circles, in ShapeStyle style)
    {
        if (circles.Length == 0) return this;
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var (c, r) in circles)
        {
            top = MathF.Max(top, c.Y + r);
            bottom = MathF.Min(bottom, c.Y - r);
        }
        if (style.OutlineWidth > 0f)
            foreach (var (c, r) in circles)
                Fill(Shapes.EllipseOutline(c, new Vector2(r + style.OutlineWidth)), style.Outline, style.Outline, bottom - style.OutlineWidth, top + style.OutlineWidth);
        foreach (var (c, r) in circles)
            Fill(Shapes.EllipseOutline(c, new Vector2(r)), style.Top, style.Bottom, bottom, top);
        return this;
    }

    /// <summary>A shadow that fades out towards its rim; lay it under characters and props.</summary>
    public ShapeBuilder SoftShadow(Vector2 center, Vector2 radii, float alpha = 0.22f) => Glow(center, radii, Palette.Ink, alpha);

    /// <summary>An ellipse of colour, even out to half its radii, then fading to nothing at its rim (shadows, halos).</summary>
    public ShapeBuilder Glow(Vector2 center, Vector2 radii, Color color, float alpha)
    {
        var solid = color.WithAlpha(alpha);
        var rim = color.WithAlpha(0f);
        int segments = Shapes.SegmentsFor(MathF.Max(radii.X, radii.Y), 24);
        int start = m_Vertices.Count;
        Add(center, solid);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
            Add(center + dir * 0.5f, solid);
            Add(center + dir, rim);
        }
        for (int i = 0; i < segments; i++)
        {
            int inner = start + 1 + 2 * i, outer = inner + 1;
            int nextInner = start + 1 + 2 * ((i + 1) % segments), nextOuter = nextInner + 1;
            Triangle(start, inner, nextInner);
            Triangle(inner, outer, nextOuter);
            Triangle(inner, nextOuter, nextInner);
        }
        return this;
    }

    /// <summary>A thick round-ended arc (a smile, a brow). Angles in degrees, counter-clockwise from the right.</summary>
    public ShapeBuilder Arc(Vector2 center, float radius, float thickness, float fromDegrees, float toDegrees, Color color)
    {
        float from = fromDegrees * MathF.PI / 180f, to = toDegrees * MathF.PI / 180f;
        int segments = Math.Max(4, (int)(Shapes.SegmentsFor(radius, 16) * MathF.Abs(to - from) / MathF.Tau) + 1);
        float half = thickness * 0.5f;
        int start = m_Vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = from + (to - from) * i / segments;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Add(center + dir * (radius + half), color);
            Add(center + dir * (radius - half), color);
        }
        for (int i = 0; i < segments; i++)
        {
            int o = start + 2 * i;
            Triangle(o, o + 1, o + 3);
            Triangle(o, o + 3, o + 2);
        }
        var cap = ShapeStyle.Flat(color);
        Circle(center + new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius, half, cap);
        Circle(center + new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius, half, cap);
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(m_Vertices);
        mesh.SetColors(m_Colors);
        mesh.SetTriangles(m_Triangles);
        return mesh;
    }

    public void Clear()
    {
        m_Vertices.Clear();
        m_Colors.Clear();
        m_Triangles.Clear();
    }

    // ---- internals ----

    ShapeBuilder Shape(Vector2[] fill, Vector2[]? outline, in ShapeStyle style)
    {
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var p in fill)
        {
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        if (outline != null)
        {
            var shadeTop = Palette.Lighter(style.Outline, style.Gradient * 0.5f);
            Fill(outline, shadeTop, style.Outline, bottom, top);
        }
        Fill(fill, style.Top, style.Bottom, bottom, top);
        return this;
    }

    /// <summary>Triangulates a contour with colours running linearly from bottom to top, which triangles reproduce exactly.</summary>
    void Fill(Vector2[] contour, Color top, Color bottom, float yBottom, float yTop)
    {
        int start = m_Vertices.Count;
        float span = yTop - yBottom;
        foreach (var p in contour)
        {
            float t = span > 1e-6f ? (p.Y - yBottom) / span : 0.5f;
            Add(p, Color.Lerp(bottom, top, t));
        }
        foreach (int i in Shapes.Triangulate(contour)) m_Triangles.Add(start + i);
    }

    void Add(Vector2 p, Color c)
    {
        m_Vertices.Add(new Vector3(p, 0f));
        m_Colors.Add(c);
    }

    void Triangle(int a, int b, int c)
    {
        m_Triangles.Add(a);
        m_Triangles.Add(b);
        m_Triangles.Add(c);
    }
}
