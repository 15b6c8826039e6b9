using System.Numerics;

namespace Engine;

/// <summary>
/// What one camera (or one run of immediate drawing) draws into one target, in drawing order (back to front). Each
/// item's vertices have been through its shader's vertex stage already; a backend projects them with
/// <see cref="ViewProjectionMatrix"/> into <see cref="PixelViewport"/> and fills the triangles.
/// </summary>
public sealed class DrawList
{
    DrawItem[] m_Items = new DrawItem[64];
    int m_Count;
    ShadedVertex[] m_Vertices = new ShadedVertex[1024];
    int m_VertexCount;
    int m_ShadedCount;
    int[] m_Indices = new int[2048];
    int m_IndexCount;

    internal DrawList() { }

    /// <summary>The camera, or null for immediate drawing (GL, DrawMeshNow, blits, clears).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Where it draws: a render texture, or null for the screen.</summary>
    public RenderTexture? Target { get; private set; }

    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }

    public CameraClearFlags ClearFlags { get; private set; }
    public Color BackgroundColor { get; private set; }

    /// <summary>The viewport in the target's pixels, origin at the bottom left.</summary>
    public Rect PixelViewport { get; private set; }

    public Matrix4x4 ViewMatrix { get; private set; }
    public Matrix4x4 ProjectionMatrix { get; private set; }

    /// <summary>Scene space to clip space: x and y in -1..1 across <see cref="PixelViewport"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix { get; private set; }

    public int Count => m_Count;

    public ref readonly DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {m_Count} items.");
            return ref m_Items[index];
        }
    }

    public ReadOnlySpan<DrawItem> Items => new(m_Items, 0, m_Count);

    /// <summary>The item's vertices as its shader left them (scene space).</summary>
    public ReadOnlySpan<ShadedVertex> VerticesOf(in DrawItem item) => new(item.m_KeptVertices ?? m_Vertices, item.VertexStart, item.VertexCount);

    /// <summary>The item's triangles, three indices each, counted from its first vertex.</summary>
    public ReadOnlySpan<int> IndicesOf(in DrawItem item) => new(item.m_MeshTriangles ?? m_Indices, item.IndexStart, item.IndexCount);

    /// <summary>Vertices shaded for the whole list (those drawn from a renderer's kept vertices included).</summary>
    public int VertexCount => m_ShadedCount;

    // ---- building ----

    internal void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Reset();
        Camera = camera;
        var target = camera.TargetTexture;
        Target = target;
        TargetWidth = target?.Width ?? Screen.Width;
        TargetHeight = target?.Height ?? Screen.Height;
        ClearFlags = camera.ClearFlags;
        BackgroundColor = camera.BackgroundColor;
        PixelViewport = camera.PixelRect;
        ViewMatrix = view;
        ProjectionMatrix = projection;
        ViewProjectionMatrix = view * projection;
    }

    internal void BeginImmediate(RenderTexture? target, Rect viewport, in Matrix4x4 projection)
    {
        Reset();
        Camera = null;
        Target = target;
        TargetWidth = target?.Width ?? Screen.Width;
        TargetHeight = target?.Height ?? Screen.Height;
        ClearFlags = CameraClearFlags.Nothing;
        BackgroundColor = Color.Clear;
        PixelViewport = viewport;
        ViewMatrix = Matrix4x4.Identity;
        ProjectionMatrix = projection;
        ViewProjectionMatrix = projection;
    }

    /// <summary>Makes an immediate list clear its viewport first.</summary>
    internal void SetClear(Color color)
    {
        ClearFlags = CameraClearFlags.SolidColor;
        BackgroundColor = color;
    }

    void Reset()
    {
        Array.Clear(m_Items, 0, m_Count);
        m_Count = 0;
        m_VertexCount = 0;
        m_ShadedCount = 0;
        m_IndexCount = 0;
    }

    /// <summary>Runs the material's vertex stage over the mesh into this list's vertex pool and adds the item.</summary>
    internal void Add(Renderer? renderer, Mesh mesh, in Matrix4x4 localToWorld, Material material, MaterialPropertyBlock? block,
        float depth, int sortingOrder, long serial, float time)
    {
        var shader = material.ResolvedShader;
        var positions = mesh.VertexSpan;
        int vertexCount = positions.Length;
        var triangles = mesh.TriangleSpan;
        int indexCount = triangles.Length;
        var usedBlock = block != null && !block.IsEmpty ? block : null;
        // A renderer whose inputs did not change since last frame is drawn from the vertices it kept then.
        var cache = renderer != null && shader.VertexDependsOnlyOnInputs ? renderer.m_ShadedCache ??= new ShadedVertexCache() : null;
        ShadedVertex[]? kept = null;
        if (cache != null && cache.TryGet(mesh, localToWorld, material, shader, usedBlock, vertexCount, out var cached)) kept = cached;
        // A renderer's triangles are read from its mesh in place; meshes refilled within a frame (immediate drawing,
        // particles facing each camera) have theirs copied.
        var meshTriangles = renderer != null && renderer.MeshKeptThroughFrame ? mesh.TrianglesForDrawing() : null;
        EnsureRoom(kept == null ? vertexCount : 0, meshTriangles == null ? indexCount : 0);

        var input = new VertexInput(positions, mesh.VertexColors, mesh.VertexUvs, localToWorld, mesh.Bounds, material, shader, usedBlock, time);
        if (kept == null)
        {
            var output = new Span<ShadedVertex>(m_Vertices, m_VertexCount, vertexCount);
            try
            {
                shader.Vertex(input, output);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, material);
                return;
            }
            cache?.Offer(mesh, localToWorld, material, shader, usedBlock, output);
        }
        if (meshTriangles == null) triangles.CopyTo(new Span<int>(m_Indices, m_IndexCount, indexCount));

        Texture? texture = null;
        if (shader.PixelMode == PixelMode.TextureTimesVertexColor)
            texture = input.GetTexture(Shader.MainTextureId) ?? Texture2D.WhiteTexture;
        if (texture is RenderTexture rt) rt.EnsureCreated();
        var color = input.GetColor(Shader.ColorId);

        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        m_Items[m_Count++] = new DrawItem(renderer, mesh, localToWorld, material, shader, texture, color, depth, material.RenderQueue,
            sortingOrder, serial, kept == null ? m_VertexCount : 0, vertexCount, meshTriangles == null ? m_IndexCount : 0, indexCount,
            kept, meshTriangles);
        if (kept == null) m_VertexCount += vertexCount;
        if (meshTriangles == null) m_IndexCount += indexCount;
        m_ShadedCount += vertexCount;
    }

    void EnsureRoom(int vertices, int indices)
    {
        if (m_VertexCount + vertices > m_Vertices.Length)
            Array.Resize(ref m_Vertices, Math.Max(m_VertexCount + vertices, m_Vertices.Length * 2));
        if (m_IndexCount + indices > m_Indices.Length)
            Array.Resize(ref m_Indices, Math.Max(m_IndexCount + indices, m_Indices.Length * 2));
    }

    /// <summary>What an item sorts by, and where it is: sorting these moves small keys, not whole items.</summary>
    readonly record struct SortKey(float Depth, int RenderQueue, int SortingOrder, long Serial, int Index);

    SortKey[] m_Keys = new SortKey[64];
    DrawItem[] m_Sorted = new DrawItem[64];

    // A cached delegate: sorting with an IComparer would wrap it in a new delegate every call.
    static readonly Comparison<SortKey> s_BackToFront = BackToFront;

    /// <summary>Sorts the keys, then gathers the items once in their order.</summary>
    internal void Sort()
    {
        int n = m_Count;
        if (n < 2) return;
        if (m_Keys.Length < n) m_Keys = new SortKey[m_Items.Length];
        for (int i = 0; i < n; i++)
        {
            ref readonly var item = ref m_Items[i];
            m_Keys[i] = new SortKey(item.Depth, item.RenderQueue, item.SortingOrder, item.m_Serial, i);
        }
        new Span<SortKey>(m_Keys, 0, n).Sort(s_BackToFront);
        if (m_Sorted.Length < m_Items.Length) m_Sorted = new DrawItem[m_Items.Length];
        for (int i = 0; i < n; i++) m_Sorted[i] = m_Items[m_Keys[i].Index];
        (m_Items, m_Sorted) = (m_Sorted, m_Items);
        // The old order's copies must not keep meshes and materials alive.
        Array.Clear(m_Sorted, 0, n);
    }

    internal void Release()
    {
        Reset();
        Camera = null;
        Target = null;
    }

    /// <summary>Farther first; then lower render queue; then lower sorting order; then creation order, so equal keys never swap.</summary>
    static int BackToFront(SortKey a, SortKey b)
    {
        int c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.RenderQueue.CompareTo(b.RenderQueue);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = a.Serial.CompareTo(b.Serial);
        // Equal serials (immediate items): keep the order they were added in.
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }
}
