namespace Engine;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Serialized] Mesh? m_Mesh;
    bool m_OwnsMesh;

    /// <summary>The mesh, possibly shared with other filters; changing it changes them all.</summary>
    public Mesh? SharedMesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            m_OwnsMesh = false;
        }
    }

    /// <summary>This filter's own mesh: a copy of the shared one made on first use (an empty one if there is none).</summary>
    public Mesh Mesh
    {
        get
        {
            if (!m_OwnsMesh || !m_Mesh.Exists())
            {
                m_Mesh = m_Mesh.Exists() ? Copy(m_Mesh) : new Mesh(Name);
                m_OwnsMesh = true;
            }
            return m_Mesh;
        }
        set
        {
            m_Mesh = value;
            m_OwnsMesh = value != null;
        }
    }

    static Mesh Copy(Mesh source)
    {
        var copy = new Mesh($"{source.Name} (Instance)");
        copy.SetVertices(source.VertexSpan);
        copy.SetColors(source.VertexColors);
        copy.SetUVs(source.VertexUvs);
        copy.SetTriangles(source.TriangleSpan);
        copy.Bounds = source.Bounds;
        return copy;
    }
}
