using System.Numerics;
using Engine;

namespace WendleDrawing;

/// <summary>One piece of a stroke between two points: a solid band with a feathered rim on each side.</summary>
public struct LineSegment
{
    // The six triangles of a segment, as vertex numbers from its first vertex.
    static readonly int[] s_Pattern = { 0, 2, 1, 1, 2, 3, 4, 5, 0, 0, 5, 2, 1, 3, 6, 6, 3, 7 };

    public Vector2 NormalA;
    public Vector2 NormalB;
    public float Overdraw;
    public LinePoint PointA;
    public LinePoint PointB;

    public void Reset(float overdraw) => this = new LineSegment { Overdraw = overdraw };

    /// <summary>The left-hand unit perpendicular of a → b; (0, 0) for points closer than 1e-5.</summary>
    public static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var n = new Vector2(a.Y - b.Y, b.X - a.X);
        float length = n.Length();
        return length < 1e-5f ? Vector2.Zero : n / length;
    }

    /// <summary>Moves on to the pair (a, b); its start edge lies on the end edge of the pair before.</summary>
    public void Update(in LinePoint a, in LinePoint b)
    {
        var normal = Normal(a.Position, b.Position);
        bool fresh = PointA.Equals(default) && PointB.Equals(default);
        NormalA = fresh ? normal : Normal(PointA.Position, PointB.Position);
        NormalB = normal;
        PointA = a;
        PointB = b;
    }

    public readonly void Apply(LineGeometry geometry)
    {
        geometry.AddColorCapacity(8);
        geometry.AddTriangleCapacity(18);
        geometry.AddVertexCapacity(8);
        Vector2 a = PointA.Position, b = PointB.Position;
        float wa = PointA.Weight, wb = PointB.Weight, o = Overdraw;
        int v = geometry.VertexCount;
        var verts = geometry.Vertices;
        verts[v] = new Vector3(a + NormalA * wa, 0f);
        verts[v + 1] = new Vector3(a - NormalA * wa, 0f);
        verts[v + 2] = new Vector3(b + NormalB * wb, 0f);
        verts[v + 3] = new Vector3(b - NormalB * wb, 0f);
        verts[v + 4] = new Vector3(a + NormalA * (wa + o), 0f);
        verts[v + 5] = new Vector3(b + NormalB * (wb + o), 0f);
        verts[v + 6] = new Vector3(a - NormalA * (wa + o), 0f);
        verts[v + 7] = new Vector3(b - NormalB * (wb + o), 0f);
        int k = geometry.ColorCount;
        var colors = geometry.Colors;
        Color32 ca = PointA.Color, cb = PointB.Color, ta = PointA.Transparent, tb = PointB.Transparent;
        colors[k] = ca; colors[k + 1] = ca; colors[k + 2] = cb; colors[k + 3] = cb;
        colors[k + 4] = ta; colors[k + 5] = tb; colors[k + 6] = ta; colors[k + 7] = tb;
        int t = geometry.TriangleCount;
        var pattern = s_Pattern;
        for (int i = 0; i < pattern.Length; i++) geometry.Triangles[t + i] = v + pattern[i];
        geometry.VertexCount += 8;
        geometry.ColorCount += 8;
        geometry.TriangleCount += 18;
    }
}
