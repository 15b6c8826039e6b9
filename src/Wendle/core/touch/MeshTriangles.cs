using System.Numerics;
using Engine;

namespace WendleTouch;

/// <summary>One mesh's vertices and triangles as last copied, refreshed when the mesh changes, with a ray test.</summary>
internal sealed class MeshTriangles
{
    Mesh? m_Mesh;
    int m_Version = -1;
    Vector3[] m_Vertices = Array.Empty<Vector3>();
    int[] m_Indices = Array.Empty<int>();
    Vector3 m_Min, m_Max;

    public MeshTriangles For(Mesh mesh)
    {
        if (ReferenceEquals(mesh, m_Mesh) && mesh.Version == m_Version) return this;
        m_Mesh = mesh;
        m_Version = mesh.Version;
        m_Vertices = mesh.Vertices;
        m_Indices = mesh.Triangles;
        if (m_Vertices.Length == 0)
        {
            m_Min = m_Max = Vector3.Zero;
            return this;
        }
        m_Min = m_Max = m_Vertices[0];
        foreach (var v in m_Vertices)
        {
            m_Min = Vector3.Min(m_Min, v);
            m_Max = Vector3.Max(m_Max, v);
        }
        return this;
    }

    /// <summary>
    /// Whether the ray meets a triangle within the distance (in units of the direction's length). Front faces
    /// run clockwise as seen from in front, as for the engine's mesh colliders; back faces count only when asked.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool backfaces)
    {
        if (m_Indices.Length < 3 || !NearBox(origin, direction, maxDistance)) return false;
        for (int i = 0; i + 2 < m_Indices.Length; i += 3)
        {
            int ia = m_Indices[i], ib = m_Indices[i + 1], ic = m_Indices[i + 2];
            if ((uint)ia >= (uint)m_Vertices.Length || (uint)ib >= (uint)m_Vertices.Length || (uint)ic >= (uint)m_Vertices.Length) continue;
            if (Physics3D.IntersectRayTriangle(origin, direction, m_Vertices[ia], m_Vertices[ib], m_Vertices[ic], backfaces, out float t) && t <= maxDistance)
                return true;
        }
        return false;
    }

    /// <summary>Slab test against the vertices' box, slightly grown so flat meshes and edges are not lost.</summary>
    bool NearBox(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var min = m_Min - new Vector3(1e-4f);
        var max = m_Max + new Vector3(1e-4f);
        float near = 0f, far = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        return true;
    }
}
