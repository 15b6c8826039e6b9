using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Triangles over vertices with optional per-vertex colours and uv. Setting vertices recalculates the bounds;
/// every change bumps <see cref="Version"/>. The array properties copy; the Set/Get methods with lists do not allocate
/// once the mesh has room. Stored (embedded in a document, copied, or as an asset) as its vertices, colours, uv and
/// triangles packed as little-endian bytes, plus its bounds when they were set by hand.
/// </summary>
public sealed class Mesh : EngineObject, ISerializationHooks, IAfterSerialize
{
    Vector3[] m_Vertices = Array.Empty<Vector3>();
    Color32[] m_Colors = Array.Empty<Color32>();
    Vector2[] m_Uv = Array.Empty<Vector2>();
    int[] m_Triangles = Array.Empty<int>();
    int m_TrianglesDrawnFrame = int.MinValue;
    int m_VertexCount, m_ColorCount, m_UvCount, m_IndexCount;
    int m_MaxIndex = -1;
    [Serialized] Bounds m_Bounds;
    [Serialized] bool m_CustomBounds;
    // Filled only while the mesh is written or copied, and while it is being read.
    [Serialized] byte[]? m_PackedVertices;
    [Serialized] byte[]? m_PackedColors;
    [Serialized] byte[]? m_PackedUv;
    [Serialized] byte[]? m_PackedTriangles;

    public Mesh() => MemoryStats.Track(this);

    public Mesh(string name) : this() => Name = name;

    /// <summary>Bytes of the arrays holding the mesh's data.</summary>
    internal long DataBytes => (long)m_Vertices.Length * 12 + (long)m_Colors.Length * 4 + (long)m_Uv.Length * 8 + (long)m_Triangles.Length * 4;

    /// <summary>Goes up on every change, so caches can tell the mesh changed.</summary>
    public int Version { get; private set; }

    public int VertexCount => m_VertexCount;

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount => m_IndexCount;

    public int TriangleCount => m_IndexCount / 3;

    // ---- vertices ----

    public Vector3[] Vertices
    {
        get => VertexSpan.ToArray();
        set => SetVertices(value ?? Array.Empty<Vector3>());
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        Fill(ref m_Vertices, vertices);
        m_VertexCount = vertices.Length;
        RecalculateBounds();
        if (m_MaxIndex >= m_VertexCount)
            Log.Error($"Mesh '{Name}' has {m_VertexCount} vertices but its triangles use {m_MaxIndex + 1}; it draws nothing until its triangles are set again.", this);
    }

    public void GetVertices(List<Vector3> results) => CopyTo(VertexSpan, results);

    // ---- colours ----

    /// <summary>One colour per vertex, or none (the mesh then draws white). Stored as 8-bit colours.</summary>
    public Color[] Colors
    {
        get
        {
            var result = new Color[m_ColorCount];
            for (int i = 0; i < result.Length; i++) result[i] = m_Colors[i];
            return result;
        }
        set
        {
            value ??= Array.Empty<Color>();
            CheckPerVertex(value.Length, nameof(Colors));
            Grow(ref m_Colors, value.Length);
            for (int i = 0; i < value.Length; i++) m_Colors[i] = value[i];
            m_ColorCount = value.Length;
            Version++;
        }
    }

    public Color32[] Colors32
    {
        get => ColorSpan.ToArray();
        set => SetColors(value ?? Array.Empty<Color32>());
    }

    public void SetColors(List<Color32> colors) => SetColors(CollectionsMarshal.AsSpan(colors));

    public void SetColors(List<Color> colors)
    {
        var span = CollectionsMarshal.AsSpan(colors);
        CheckPerVertex(span.Length, "colors");
        Grow(ref m_Colors, span.Length);
        for (int i = 0; i < span.Length; i++) m_Colors[i] = span[i];
        m_ColorCount = span.Length;
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color32> colors)
    {
        CheckPerVertex(colors.Length, "colors");
        Fill(ref m_Colors, colors);
        m_ColorCount = colors.Length;
    }

    public void GetColors(List<Color32> results) => CopyTo(ColorSpan, results);

    // ---- uv ----

    public Vector2[] Uv
    {
        get => UvSpan.ToArray();
        set => SetUVs(value ?? Array.Empty<Vector2>());
    }

    public void SetUVs(List<Vector2> uv) => SetUVs(CollectionsMarshal.AsSpan(uv));

    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        CheckPerVertex(uv.Length, "uv");
        Fill(ref m_Uv, uv);
        m_UvCount = uv.Length;
    }

    public void GetUVs(List<Vector2> results) => CopyTo(UvSpan, results);

    // ---- triangles ----

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => TriangleSpan.ToArray();
        set => SetTriangles(value ?? Array.Empty<int>());
    }

    public void SetTriangles(List<int> triangles) => SetTriangles(CollectionsMarshal.AsSpan(triangles));

    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': the triangle list has {triangles.Length} indices, which is not a multiple of 3.", nameof(triangles));
        int max = -1;
        foreach (int index in triangles)
        {
            if (index < 0 || index >= m_VertexCount)
                throw new ArgumentException($"Mesh '{Name}': triangle index {index} is out of range; the mesh has {m_VertexCount} vertices.", nameof(triangles));
            if (index > max) max = index;
        }
        // This frame's draw lists read a renderer's triangles where they are until the frame is shown: a change made
        // after they were built (in the GUI pass, or between two cameras) goes into a new array.
        if (m_TrianglesDrawnFrame == CurrentFrame) m_Triangles = new int[triangles.Length];
        Fill(ref m_Triangles, triangles);
        m_IndexCount = triangles.Length;
        m_MaxIndex = max;
    }

    public void GetTriangles(List<int> results) => CopyTo(TriangleSpan, results);

    // ---- bounds ----

    /// <summary>Box around the vertices in the mesh's own space; set to override until the vertices change.</summary>
    public Bounds Bounds
    {
        get => m_Bounds;
        set
        {
            m_Bounds = value;
            m_CustomBounds = true;
            Version++;
        }
    }

    public void RecalculateBounds()
    {
        var b = new Bounds();
        if (m_VertexCount > 0)
        {
            Vector3 min = m_Vertices[0], max = m_Vertices[0];
            for (int i = 1; i < m_VertexCount; i++)
            {
                min = Vector3.Min(min, m_Vertices[i]);
                max = Vector3.Max(max, m_Vertices[i]);
            }
            b.SetMinMax(min, max);
        }
        m_Bounds = b;
        m_CustomBounds = false;
        Version++;
    }

    /// <summary>Removes every vertex, colour, uv and triangle; the storage is kept for reuse.</summary>
    public void Clear()
    {
        m_VertexCount = m_ColorCount = m_UvCount = m_IndexCount = 0;
        m_MaxIndex = -1;
        m_Bounds = default;
        m_CustomBounds = false;
        Version++;
    }

    // ---- storing ----

    void ISerializationHooks.OnBeforeSerialize()
    {
        m_PackedVertices = PackedValues.Pack(VertexSpan);
        m_PackedColors = PackedValues.Pack(ColorSpan, wordSize: 1);
        m_PackedUv = PackedValues.Pack(UvSpan);
        m_PackedTriangles = PackedValues.Pack(TriangleSpan);
    }

    void IAfterSerialize.OnAfterSerialize() => m_PackedVertices = m_PackedColors = m_PackedUv = m_PackedTriangles = null;

    void ISerializationHooks.OnAfterDeserialize()
    {
        // Channels missing from what was read keep what the mesh held.
        var vertices = m_PackedVertices == null ? VertexSpan.ToArray() : PackedValues.Unpack<Vector3>(m_PackedVertices);
        var colors = m_PackedColors == null ? ColorSpan.ToArray() : PackedValues.Unpack<Color32>(m_PackedColors, wordSize: 1);
        var uv = m_PackedUv == null ? UvSpan.ToArray() : PackedValues.Unpack<Vector2>(m_PackedUv);
        var triangles = m_PackedTriangles == null ? TriangleSpan.ToArray() : PackedValues.Unpack<int>(m_PackedTriangles);
        m_PackedVertices = m_PackedColors = m_PackedUv = m_PackedTriangles = null;
        var bounds = m_Bounds;
        bool custom = m_CustomBounds;
        Clear();
        string? problem = vertices == null || colors == null || uv == null || triangles == null ? "its stored data is cut off"
            : colors.Length != 0 && colors.Length != vertices.Length ? $"it has {colors.Length} colours for {vertices.Length} vertices"
            : uv.Length != 0 && uv.Length != vertices.Length ? $"it has {uv.Length} uv for {vertices.Length} vertices"
            : triangles.Length % 3 != 0 ? $"its triangle list has {triangles.Length} indices"
            : Array.Exists(triangles, i => (uint)i >= (uint)vertices.Length) ? $"its triangles use vertices it does not have ({vertices.Length})"
            : null;
        if (problem != null)
        {
            Log.Error($"Mesh '{Name}': {problem}; it is left empty.", this);
            return;
        }
        SetVertices(vertices!);
        SetColors(colors!);
        SetUVs(uv!);
        SetTriangles(triangles!);
        if (custom) Bounds = bounds;
    }

    // ---- what a backend reads ----

    internal ReadOnlySpan<Vector3> VertexSpan => new(m_Vertices, 0, m_VertexCount);
    internal ReadOnlySpan<Color32> ColorSpan => new(m_Colors, 0, m_ColorCount);
    internal ReadOnlySpan<Vector2> UvSpan => new(m_Uv, 0, m_UvCount);
    internal ReadOnlySpan<int> TriangleSpan => new(m_Triangles, 0, m_IndexCount);

    /// <summary>The triangle array itself, for a draw list that reads it in place this frame.</summary>
    internal int[] TrianglesForDrawing()
    {
        m_TrianglesDrawnFrame = CurrentFrame;
        return m_Triangles;
    }

    static int CurrentFrame => World.HasCurrent ? World.Current.FrameCount : int.MinValue + 1;

    /// <summary>Colours that match the vertices one to one, or an empty span.</summary>
    internal ReadOnlySpan<Color32> VertexColors => m_ColorCount == m_VertexCount ? ColorSpan : default;

    /// <summary>Uv that match the vertices one to one, or an empty span.</summary>
    internal ReadOnlySpan<Vector2> VertexUvs => m_UvCount == m_VertexCount ? UvSpan : default;

    /// <summary>Has triangles, and they only use vertices that exist.</summary>
    internal bool IsDrawable => m_IndexCount >= 3 && m_MaxIndex < m_VertexCount;

    // ---- helpers ----

    void CheckPerVertex(int count, string what)
    {
        if (count != 0 && count != m_VertexCount)
            throw new ArgumentException($"Mesh '{Name}': {count} {what} given for {m_VertexCount} vertices; give one per vertex (set the vertices first).");
    }

    void Fill<T>(ref T[] storage, ReadOnlySpan<T> source)
    {
        Grow(ref storage, source.Length);
        source.CopyTo(storage);
        Version++;
    }

    static void Grow<T>(ref T[] storage, int count)
    {
        if (storage.Length < count) storage = new T[count];
    }

    static void CopyTo<T>(ReadOnlySpan<T> source, List<T> results)
    {
        results.Clear();
        if (results.Capacity < source.Length) results.Capacity = source.Length;
        foreach (var item in source) results.Add(item);
    }
}
