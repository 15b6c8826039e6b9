/*
 * Picks a start point and heading for each new particle and holds the settings and mesh data this
 * draws on. ParticleSystem calls Sample once per emitted particle; it hands over to SampleShape,
 * which goes on to SampleMesh for meshes, and then applies the random mixing and the placement.
 * SetMesh fills the four mesh arrays together, because sampling indexes one by the contents or
 * position of another. Random numbers come from the caller's stream, so the number and order of
 * draws decide what a fixed seed replays.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The shape particles are emitted from. It has its own placement (position, rotation, scale) inside
/// the system's object; turned off, particles start at the object's origin heading along +z.
/// </summary>
[SerializedData]
public sealed class ParticleShapeModule : ISerializationHooks
{
    [Serialized] bool m_Enabled = true;
    [Serialized] ParticleShapeType m_ShapeType = ParticleShapeType.Cone;
    [Serialized] float m_Radius = 1f;
    [Serialized] float m_RadiusThickness = 1f;
    [Serialized] float m_Angle = 25f;
    [Serialized] float m_Arc = 360f;
    [Serialized] float m_RandomDirection;
    [Serialized] Vector3 m_Position;
    [Serialized] Vector3 m_Rotation;
    [Serialized] Vector3 m_Scale = Vector3.One;
    [Serialized] ParticleMeshShapeMode m_MeshShapeMode = ParticleMeshShapeMode.Vertex;
    [Serialized] Vector3[] m_Vertices = Array.Empty<Vector3>();
    /// <summary>
    /// Parallel to m_Vertices and of unit length, whether given by the caller or computed.
    /// </summary>
    [Serialized] Vector3[] m_VertexNormals = Array.Empty<Vector3>();
    [Serialized] int[] m_Triangles = Array.Empty<int>();
    /// <summary>
    /// One entry per triangle, never decreasing, so the last is the total area: areas 1, 3 and 2
    /// are held as 1, 4, 6. Not stored; SetMesh rebuilds it after reading.
    /// </summary>
    float[] m_TriangleAreas = Array.Empty<float>(); // running sums, for picking by area

    internal ParticleShapeModule() { }

    public bool Enabled
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }

    public ParticleShapeType ShapeType
    {
        get => m_ShapeType;
        set => m_ShapeType = value;
    }

    public float Radius
    {
        get => m_Radius;
        // Math.Max passes NaN through, so NaN is caught first and becomes the field's initial
        // value; the other clamped setters do the same.
        set => m_Radius = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>0 emits from the rim or surface only, 1 from the whole area or volume.</summary>
    public float RadiusThickness
    {
        get => m_RadiusThickness;
        set => m_RadiusThickness = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The cone's half-angle in degrees, 0 to 90.</summary>
    public float Angle
    {
        get => m_Angle;
        set => m_Angle = float.IsNaN(value) ? 25f : Math.Clamp(value, 0f, 90f);
    }

    /// <summary>Degrees of the circle or cone used, from its +x axis counter-clockwise.</summary>
    public float Arc
    {
        get => m_Arc;
        set => m_Arc = float.IsNaN(value) ? 360f : Math.Clamp(value, 0f, 360f);
    }

    /// <summary>0 keeps the shape's directions, 1 makes them fully random.</summary>
    public float RandomDirectionAmount
    {
        get => m_RandomDirection;
        set => m_RandomDirection = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Vector3 Position
    {
        get => m_Position;
        set => m_Position = value;
    }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation
    {
        get => m_Rotation;
        set => m_Rotation = value;
    }

    public Vector3 Scale
    {
        get => m_Scale;
        set => m_Scale = value;
    }

    public ParticleMeshShapeMode MeshShapeMode
    {
        get => m_MeshShapeMode;
        set => m_MeshShapeMode = value;
    }

    public int MeshVertexCount => m_Vertices.Length;

    /// <summary>
    /// Copies a mesh's vertices and triangles as the emission shape (used when <see cref="ShapeType"/>
    /// is Mesh). Normals default to those of the triangles around each vertex.
    /// </summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vector3> normals = default)
    {
        // All checks come before the first assignment, so a rejected mesh leaves the previous one
        // in place.
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes of vertex indices.", nameof(triangles));
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // ends of the range.
        foreach (int t in triangles)
            if ((uint)t >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {t} is outside the {vertices.Length} vertices.", nameof(triangles));
        if (!normals.IsEmpty && normals.Length != vertices.Length)
            throw new ArgumentException("Give one normal per vertex, or none.", nameof(normals));
        m_Vertices = vertices.ToArray();
        m_Triangles = triangles.ToArray();
        m_TriangleAreas = new float[m_Triangles.Length / 3];
        var computed = new Vector3[m_Vertices.Length];
        float sum = 0f;
        for (int i = 0; i < m_TriangleAreas.Length; i++)
        {
            var (a, b, c) = (m_Vertices[m_Triangles[3 * i]], m_Vertices[m_Triangles[3 * i + 1]], m_Vertices[m_Triangles[3 * i + 2]]);
            // The cross product's length is twice the triangle's area. Added unscaled to the three
            // corners, it makes larger triangles weigh more in the vertex normals, and the winding
            // order decides which side they face.
            var cross = Vector3.Cross(b - a, c - a);
            sum += cross.Length() * 0.5f;
            m_TriangleAreas[i] = sum;
            for (int k = 0; k < 3; k++) computed[m_Triangles[3 * i + k]] += cross;
        }
        // A vertex used by no triangle, or whose triangles cancel out, has no usable sum and gets
        // +z.
        for (int i = 0; i < computed.Length; i++)
            computed[i] = computed[i].LengthSquared() > 1e-10f ? Vector3.Normalize(computed[i]) : Vector3.UnitZ;
        m_VertexNormals = normals.IsEmpty ? computed : NormalizeAll(normals);
    }

    static Vector3[] NormalizeAll(ReadOnlySpan<Vector3> normals)
    {
        var result = new Vector3[normals.Length];
        for (int i = 0; i < result.Length; i++)
        {
            float sq = normals[i].LengthSquared();
            // Unit normals are kept bit for bit, so a stored shape reads back exactly.
            result[i] = MathF.Abs(sq - 1f) < 1e-6f ? normals[i] : sq > 1e-10f ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
        }
        return result;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize()
    {
        // Stored values skip the setters: clamp them the same way, and rebuild what the mesh gives.
        Radius = m_Radius;
        RadiusThickness = m_RadiusThickness;
        Angle = m_Angle;
        Arc = m_Arc;
        RandomDirectionAmount = m_RandomDirection;
        // Stored arrays may be null; they count as empty. Normals whose count does not match the
        // vertices are dropped and computed again rather than rejected.
        var vertices = m_Vertices ?? Array.Empty<Vector3>();
        var normals = m_VertexNormals ?? Array.Empty<Vector3>();
        var triangles = m_Triangles ?? Array.Empty<int>();
        try
        {
            SetMesh(vertices, triangles, normals.Length == vertices.Length ? normals : default);
        }
        catch (ArgumentException ex)
        {
            Log.Error($"A particle shape's stored mesh is not valid ({ex.Message}); the shape has no mesh.");
            // Empty input passes every check, so this cannot throw again; it also resets the area
            // sums.
            SetMesh(default, default);
        }
    }

    /// <summary>A start point and unit direction in the system object's frame.</summary>
    internal void Sample(RandomStream r, out Vector3 position, out Vector3 direction)
    {
        // Placement is skipped as well, and nothing is drawn from the stream.
        if (!Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        SampleShape(r, out position, out direction);
        if (m_RandomDirection > 0f)
        {
            // Blending two unit vectors gives a shorter one, and opposite ones can cancel out near
            // 0.5; the shape's own direction is then kept.
            var mixed = Vector3.Lerp(direction, r.OnUnitSphere, m_RandomDirection);
            direction = mixed.LengthSquared() > 1e-10f ? Vector3.Normalize(mixed) : direction;
        }
        // The point is scaled, then rotated, then moved: (1, 0, 0) with scale (2, 1, 1), no
        // rotation and position (0, 0, 3) ends at (2, 0, 3). The direction is only rotated, so
        // scale neither bends it nor changes its length.
        var rot = Rotation == Vector3.Zero ? Quaternion.Identity : VectorMath.QuaternionEuler(Rotation);
        position = Vector3.Transform(position * Scale, rot) + Position;
        direction = Vector3.Transform(direction, rot);
    }

    void SampleShape(RandomStream r, out Vector3 position, out Vector3 direction)
    {
        // Thickness 0.5 and a draw of 0.5 give 0.75. The draw is made for every shape, including
        // those that ignore it.
        float reach = 1f - m_RadiusThickness * r.Value; // 1 on the rim, down to 0 at the centre
        switch (ShapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                direction = r.OnUnitSphere;
                // Mirrors the lower half upwards, so no draw has to be rejected.
                if (ShapeType == ParticleShapeType.Hemisphere) direction.Z = MathF.Abs(direction.Z);
                position = direction * (m_Radius * reach);
                return;
            case ParticleShapeType.Cone:
            {
                float a = r.Value * m_Arc * EngineMath.Deg2Rad;
                // The tilt shrinks with the distance from the axis: an angle of 25 at reach 0.5
                // leans 12.5 degrees, and the centre goes straight along +z.
                float tilt = m_Angle * EngineMath.Deg2Rad * reach;
                var (sa, ca) = MathF.SinCos(a);
                position = new Vector3(ca, sa, 0f) * (m_Radius * reach);
                direction = new Vector3(ca * MathF.Sin(tilt), sa * MathF.Sin(tilt), MathF.Cos(tilt));
                return;
            }
            case ParticleShapeType.Circle:
            {
                float a = r.Value * m_Arc * EngineMath.Deg2Rad;
                var (sa, ca) = MathF.SinCos(a);
                direction = new Vector3(ca, sa, 0f);
                position = direction * (m_Radius * reach);
                return;
            }
            case ParticleShapeType.Box:
                // Each axis spans -0.5 to 0.5; radius and thickness play no part.
                position = new Vector3(r.Value - 0.5f, r.Value - 0.5f, r.Value - 0.5f);
                direction = Vector3.UnitZ;
                return;
            case ParticleShapeType.Edge:
                position = new Vector3((r.Value * 2f - 1f) * m_Radius, 0f, 0f);
                direction = Vector3.UnitY;
                return;
            default:
                SampleMesh(r, out position, out direction);
                return;
        }
    }

    void SampleMesh(RandomStream r, out Vector3 position, out Vector3 direction)
    {
        if (m_Vertices.Length == 0)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        // Without triangles there are no edges or faces to pick, so those modes fall back to
        // vertices.
        if (MeshShapeMode == ParticleMeshShapeMode.Vertex || m_TriangleAreas.Length == 0)
        {
            int v = r.Range(0, m_Vertices.Length);
            position = m_Vertices[v];
            direction = m_VertexNormals[v];
            return;
        }
        // A point along the total area lands in large triangles more often than in small ones.
        int tri = PickTriangle(r.Value * m_TriangleAreas[^1]);
        int i0 = m_Triangles[3 * tri], i1 = m_Triangles[3 * tri + 1], i2 = m_Triangles[3 * tri + 2];
        // The edge is one of the three sides of the triangle picked by area, so its own length
        // does not affect its chance.
        if (MeshShapeMode == ParticleMeshShapeMode.Edge)
        {
            int e = r.Range(0, 3);
            int a = e == 0 ? i0 : e == 1 ? i1 : i2, b = e == 0 ? i1 : e == 1 ? i2 : i0;
            float t = r.Value;
            position = Vector3.Lerp(m_Vertices[a], m_Vertices[b], t);
            direction = SafeNormal(Vector3.Lerp(m_VertexNormals[a], m_VertexNormals[b], t));
            return;
        }
        // A uniform point in the triangle: fold the unit square's upper half back onto it.
        float u = r.Value, w = r.Value;
        // For example, 0.8 and 0.6 become 0.2 and 0.4, which lies inside the triangle.
        if (u + w > 1f)
        {
            u = 1f - u;
            w = 1f - w;
        }
        var p0 = m_Vertices[i0];
        position = p0 + (m_Vertices[i1] - p0) * u + (m_Vertices[i2] - p0) * w;
        // Uses the flat face normal from the winding order; normals passed to SetMesh have no
        // effect in this mode.
        var n = Vector3.Cross(m_Vertices[i1] - p0, m_Vertices[i2] - p0);
        direction = SafeNormal(n);
    }

    /// <summary>
    /// Binary search for the first running sum that is at least the given area: with sums 1, 4, 6,
    /// area 3 gives index 1. Needs at least one triangle; an area beyond the last sum gives the
    /// last index.
    /// </summary>
    int PickTriangle(float area)
    {
        int lo = 0, hi = m_TriangleAreas.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (m_TriangleAreas[mid] < area) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Vectors no longer than about 0.00001 give +z, since normalizing a zero vector would yield
    /// NaN.
    /// </summary>
    static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.UnitZ;
}
