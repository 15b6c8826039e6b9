using System.Numerics;

namespace Engine;

/// <summary>
/// One or more closed outlines (paths). Each may be concave or have many corners; it is split into convex
/// pieces for the solver. Holes are not supported.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    // One data value per path: the serializer stores no arrays of arrays.
    [SerializedData]
    struct Outline
    {
        public Vector2[] Points;

        public Outline(Vector2[] points) => Points = points;
    }

    [Serialized] Outline[] m_Paths =
    {
        new(new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) }),
    };

    public int PathCount
    {
        get => m_Paths.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == m_Paths.Length) return;
            int old = m_Paths.Length;
            Array.Resize(ref m_Paths, value);
            for (int i = old; i < value; i++) m_Paths[i] = new Outline(Array.Empty<Vector2>());
            ShapeChanged();
        }
    }

    /// <summary>The first path (the usual single outline).</summary>
    public Vector2[] Points
    {
        get => m_Paths.Length > 0 ? (Vector2[])m_Paths[0].Points.Clone() : Array.Empty<Vector2>();
        set
        {
            if (m_Paths.Length == 0) m_Paths = new Outline[1];
            m_Paths[0] = new Outline((Vector2[])(value ?? Array.Empty<Vector2>()).Clone());
            ShapeChanged();
        }
    }

    public Vector2[] GetPath(int index) => (Vector2[])m_Paths[index].Points.Clone();

    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        if ((uint)index >= (uint)m_Paths.Length) throw new ArgumentOutOfRangeException(nameof(index));
        m_Paths[index] = new Outline(points.ToArray());
        ShapeChanged();
    }

    private protected override void CheckStoredShape()
    {
        m_Paths ??= Array.Empty<Outline>();
        for (int i = 0; i < m_Paths.Length; i++) m_Paths[i].Points ??= Array.Empty<Vector2>();
    }

    internal override void AddShapes(ShapeBuilder2D builder)
    {
        var offset = Offset;
        foreach (var path in m_Paths)
            if (path.Points.Length >= 3) builder.Polygon(path.Points, offset);
    }
}
