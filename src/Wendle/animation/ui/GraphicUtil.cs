/*
 * Builds fills and outlines for the shape classes out of plain triangles, without shared indices.
 * Each public Add method first returns if its type is None or the rect is too small, then works
 * out corner or arc points and passes them to Add. Ellipse methods walk an arc in whole-degree
 * steps through Segments and ArcPoint. Nothing is kept between calls, and vertices already in the
 * list stay where they are.
 */
using System.Numerics;
using Engine;

namespace WendleUI;

/// <summary>Appends the triangles of canvas shapes (three vertices each) to a vertex list, in one colour.</summary>
public static class GraphicUtil
{
    /// <summary>True when the rectangle's size vector is shorter than 1.</summary>
    public static bool IsEmpty(Rect rect) => rect.Size.Length() < 1f;

    /// <summary>
    /// Splits the rect along the diagonal from its minimum to its maximum corner, which gives two
    /// triangles and six vertices.
    /// </summary>
    public static void AddRectFill(List<UiVertex> verts, Rect rect, Color color, FillType fillType)
    {
        if (fillType == FillType.None || IsEmpty(rect)) return;
        Color32 c = color;
        Add(verts, c, new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMin, rect.YMax), new Vector2(rect.XMax, rect.YMax));
        Add(verts, c, new Vector2(rect.XMax, rect.YMax), new Vector2(rect.XMax, rect.YMin), new Vector2(rect.XMin, rect.YMin));
    }

    /// <summary>A pie of the ellipse inscribed in the rectangle, from <paramref name="offset"/> over <paramref name="length"/> degrees.</summary>
    public static void AddEllipseFill(List<UiVertex> verts, Rect rect, Color color, FillType fillType, int offset, int length)
    {
        // A length of 0 has to leave here, since Segments would still return 1 and add a flat
        // triangle.
        if (length == 0 || fillType == FillType.None || IsEmpty(rect)) return;
        Color32 c = color;
        var center = rect.Center;
        var radii = rect.Size * 0.5f;
        int segments = Segments(length);
        // Integer division: 180 degrees give 30 segments of 6, and 4 degrees give one of 4. The
        // shapes pass 90, 180 and 360, which divide evenly, so their arcs end exactly where the
        // next piece starts.
        int step = length / segments;
        var previous = ArcPoint(center, radii, offset);
        for (int k = 1; k <= segments; k++)
        {
            var point = ArcPoint(center, radii, offset + k * step);
            Add(verts, c, center, previous, point);
            previous = point;
        }
    }

    /// <summary>A band <paramref name="size"/> wide along one edge, outside it (<see cref="OutlineType.Outer"/>) or inside it.</summary>
    public static void AddRectOutline(List<UiVertex> verts, Rect rect, Color color, int size, OutlineType outlineType, EdgeType edgeType)
    {
        if (outlineType == OutlineType.None || IsEmpty(rect)) return;
        Color32 c = color;
        // The band runs between offsets i and o from the edge, one of which is 0. With the top
        // edge at 100 and size 4, Outer spans 100 to 104 and Inner spans 96 to 100. Left and
        // Bottom subtract the offsets because outward is the negative direction there.
        float o = outlineType == OutlineType.Outer ? size : 0f;
        float i = outlineType == OutlineType.Inner ? -size : 0f;
        float x0 = rect.XMin, x1 = rect.XMax, y0 = rect.YMin, y1 = rect.YMax;
        var (a, b, cc, d) = edgeType switch
        {
            EdgeType.Top => (new Vector2(x0, y1 + i), new Vector2(x0, y1 + o), new Vector2(x1, y1 + o), new Vector2(x1, y1 + i)),
            EdgeType.Left => (new Vector2(x0 - o, y0), new Vector2(x0 - o, y1), new Vector2(x0 - i, y1), new Vector2(x0 - i, y0)),
            EdgeType.Bottom => (new Vector2(x0, y0 - i), new Vector2(x0, y0 - o), new Vector2(x1, y0 - o), new Vector2(x1, y0 - i)),
            _ => (new Vector2(x1 + o, y0), new Vector2(x1 + o, y1), new Vector2(x1 + i, y1), new Vector2(x1 + i, y0)),
        };
        Add(verts, c, a, b, cc);
        Add(verts, c, cc, d, a);
    }

    /// <summary>A ring of the ellipse inscribed in the rectangle, outside its edge or inside it.</summary>
    public static void AddEllipseOutline(List<UiVertex> verts, Rect rect, Color color, int size, OutlineType outlineType, int offset, int length)
    {
        if (length == 0 || outlineType == OutlineType.None || IsEmpty(rect)) return;
        Color32 c = color;
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        var band = new Vector2(size, size);
        // One side of the ring stays on the ellipse's edge. For a 40 by 20 rect and size 3, Outer
        // lies between radii (20, 10) and (23, 13), Inner between (17, 7) and (20, 10).
        var inner = outlineType == OutlineType.Outer ? half : half - band;
        var outer = outlineType == OutlineType.Outer ? half + band : half;
        int segments = Segments(length);
        int step = length / segments;
        var i0 = ArcPoint(center, inner, offset);
        var o0 = ArcPoint(center, outer, offset);
        for (int k = 1; k <= segments; k++)
        {
            int a = offset + k * step;
            var i1 = ArcPoint(center, inner, a);
            var o1 = ArcPoint(center, outer, a);
            Add(verts, c, i0, o0, o1);
            Add(verts, c, o1, i1, i0);
            // The end points of this piece become the start of the next, so neighbouring pieces
            // share an edge without a gap.
            i0 = i1;
            o0 = o1;
        }
    }

    // 6-degree steps; an arc shorter than that is one segment rather than none.
    static int Segments(int length) => Math.Max(1, Math.Abs(length) / 6);

    /// <summary>
    /// 0 degrees points to +X and 90 to +Y. With centre (10, 10) and radii (5, 3), 90 degrees gives
    /// (10, 13).
    /// </summary>
    static Vector2 ArcPoint(Vector2 center, Vector2 radii, int degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
    }

    /// <summary>
    /// The list is read three vertices at a time, so they must be added as a full triangle.
    /// </summary>
    static void Add(List<UiVertex> verts, Color32 color, Vector2 a, Vector2 b, Vector2 c)
    {
        verts.Add(Vertex(a, color));
        verts.Add(Vertex(b, color));
        verts.Add(Vertex(c, color));
    }

    /// <summary>
    /// Fields other than position and colour keep the values of UiVertex.Simple.
    /// </summary>
    static UiVertex Vertex(Vector2 p, Color32 color)
    {
        var v = UiVertex.Simple;
        v.Position = new Vector3(p, 0f);
        v.Color = color;
        return v;
    }
}
