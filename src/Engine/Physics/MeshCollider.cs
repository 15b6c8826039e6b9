using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles in the object's own space, for ray hit tests. Front faces wind clockwise as seen from the
/// side they face; back faces are hit only when the 3D settings allow it.
/// </summary>
public sealed class MeshCollider : Collider, ISerializationHooks
{
    [Serialized] Vector3[] m_Vertices = Array.Empty<Vector3>();
    [Serialized] int[] m_Triangles = Array.Empty<int>();
    Bounds m_Bounds;
    Mesh? m_SharedMesh;

    public int VertexCount => m_Vertices.Length;
    public int TriangleCount => m_Triangles.Length / 3;
    public ReadOnlySpan<Vector3> Vertices => m_Vertices;
    public ReadOnlySpan<int> Triangles => m_Triangles;

    /// <summary>
    /// The mesh last given here (null after <see cref="SetMesh"/>). Setting it copies the mesh's vertices and
    /// triangles now; later changes to the mesh are not followed until it is set again. Null clears them.
    /// </summary>
    public Mesh? SharedMesh
    {
        get => m_SharedMesh;
        set
        {
            if (!value.Exists())
            {
                SetMesh(default, default);
                return;
            }
            try
            {
                SetMesh(value.VertexSpan, value.TriangleSpan);
                m_SharedMesh = value;
            }
            catch (ArgumentException ex)
            {
                Log.Error($"The mesh collider on '{Name}' cannot use mesh '{value.Name}' ({ex.Message}); it has no triangles.", this);
                SetMesh(default, default);
            }
        }
    }

    /// <summary>Copies the mesh's vertices and triangle indices (three per triangle).</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; got {triangles.Length}.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        m_SharedMesh = null;
        m_Vertices = vertices.ToArray();
        m_Triangles = triangles.ToArray();
        if (m_Vertices.Length == 0)
        {
            m_Bounds = default;
            return;
        }
        var b = new Bounds(m_Vertices[0], Vector3.Zero);
        foreach (var v in m_Vertices) b.Encapsulate(v);
        m_Bounds = b;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // The bounds come from the vertices; stored triangles are checked like SetMesh's.
    void ISerializationHooks.OnAfterDeserialize()
    {
        try
        {
            SetMesh(m_Vertices ?? Array.Empty<Vector3>(), m_Triangles ?? Array.Empty<int>());
        }
        catch (ArgumentException ex)
        {
            Log.Error($"The mesh collider on '{Name}' has a stored mesh that is not valid ({ex.Message}); it has no triangles.", this);
            SetMesh(default, default);
        }
    }

    internal override Bounds LocalBounds => m_Bounds;

    internal override bool RaycastLocal(Vector3 origin, Vector3 dir, float maxT, bool backfaces, out float t, out Vector3 normal, out int triangle)
    {
        t = 0f;
        normal = default;
        triangle = -1;
        if (m_Triangles.Length == 0) return false;
        var half = m_Bounds.Extents + new Vector3(1e-4f);
        if (!RayBox(origin, dir, m_Bounds.Center - half, m_Bounds.Center + half, maxT, out _, out _)
            && !m_Bounds.Contains(origin)) return false;
        float best = maxT;
        bool found = false;
        for (int i = 0; i < m_Triangles.Length; i += 3)
        {
            var a = m_Vertices[m_Triangles[i]];
            var b = m_Vertices[m_Triangles[i + 1]];
            var c = m_Vertices[m_Triangles[i + 2]];
            if (!Physics3D.IntersectRayTriangle(origin, dir, a, b, c, backfaces, out float ti) || ti > best) continue;
            best = ti;
            found = true;
            triangle = i / 3;
            var n = Vector3.Cross(b - a, c - a);
            // Report the side the ray came from.
            normal = Vector3.Dot(n, dir) > 0f ? -n : n;
        }
        t = best;
        return found;
    }
}
