using System.Numerics;

namespace Engine;

/// <summary>
/// The vertices and triangles a graphic fills and its vertex modifiers rewrite. Storage is kept between fills,
/// so rebuilding a graphic does not allocate once it has room.
/// </summary>
public sealed class VertexBuilder
{
    readonly List<Vector3> m_Positions = new();
    readonly List<Color32> m_Colors = new();
    readonly List<Vector2> m_Uvs = new();
    readonly List<int> m_Indices = new();

    public int VertexCount => m_Positions.Count;

    /// <summary>Triangle indices so far (three per triangle).</summary>
    public int IndexCount => m_Indices.Count;

    public void Clear()
    {
        m_Positions.Clear();
        m_Colors.Clear();
        m_Uvs.Clear();
        m_Indices.Clear();
    }

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        m_Positions.Add(position);
        m_Colors.Add(color);
        m_Uvs.Add(uv);
    }

    public void AddVertex(in UiVertex vertex) => AddVertex(vertex.Position, vertex.Color, vertex.Uv);

    public void AddTriangle(int a, int b, int c)
    {
        int n = m_Positions.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) uses a vertex that does not exist; the builder has {n}.");
        m_Indices.Add(a);
        m_Indices.Add(b);
        m_Indices.Add(c);
    }

    /// <summary>Four corners in order around the quad, as two triangles.</summary>
    public void AddQuad(in UiVertex v0, in UiVertex v1, in UiVertex v2, in UiVertex v3)
    {
        int start = m_Positions.Count;
        AddVertex(v0);
        AddVertex(v1);
        AddVertex(v2);
        AddVertex(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices and triangles whose indices count from the first of these vertices.</summary>
    public void AddVertexStream(IReadOnlyList<UiVertex> vertices, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 3 != 0)
            throw new ArgumentException($"A vertex stream needs three indices per triangle; {indices.Count} were given.", nameof(indices));
        int start = m_Positions.Count;
        for (int i = 0; i < vertices.Count; i++) AddVertex(vertices[i]);
        for (int i = 0; i < indices.Count; i += 3) AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
    }

    /// <summary>Adds separate triangles, three vertices each.</summary>
    public void AddTriangleStream(IReadOnlyList<UiVertex> triangleVertices)
    {
        ArgumentNullException.ThrowIfNull(triangleVertices);
        if (triangleVertices.Count % 3 != 0)
            throw new ArgumentException($"A triangle stream needs three vertices per triangle; {triangleVertices.Count} were given.", nameof(triangleVertices));
        int start = m_Positions.Count;
        for (int i = 0; i < triangleVertices.Count; i++) AddVertex(triangleVertices[i]);
        for (int i = 0; i < triangleVertices.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    public UiVertex GetVertex(int index) => new(m_Positions[index], m_Colors[index], m_Uvs[index]);

    public void SetVertex(int index, in UiVertex vertex)
    {
        m_Positions[index] = vertex.Position;
        m_Colors[index] = vertex.Color;
        m_Uvs[index] = vertex.Uv;
    }

    public int GetIndex(int i) => m_Indices[i];

    /// <summary>Copies the vertices and triangle indices out.</summary>
    public void GetVertexStream(List<UiVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        indices.Clear();
        for (int i = 0; i < m_Positions.Count; i++) vertices.Add(GetVertex(i));
        indices.AddRange(m_Indices);
    }

    /// <summary>Expands the triangles into separate vertices, three per triangle (what outline-like modifiers rewrite).</summary>
    public void GetTriangleStream(List<UiVertex> triangleVertices)
    {
        triangleVertices.Clear();
        foreach (int i in m_Indices) triangleVertices.Add(GetVertex(i));
    }

    /// <summary>Writes everything into the mesh, replacing what it held.</summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        if (m_Positions.Count == 0) return;
        mesh.SetVertices(m_Positions);
        mesh.SetColors(m_Colors);
        mesh.SetUVs(m_Uvs);
        mesh.SetTriangles(m_Indices);
    }
}
