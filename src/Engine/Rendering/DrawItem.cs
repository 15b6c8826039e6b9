using System.Numerics;

namespace Engine;

/// <summary>
/// One mesh a list draws: its shaded vertices (see <see cref="DrawList.VerticesOf"/>), the state a backend needs
/// (pixel mode, blend, texture) and why it sorted where it did.
/// </summary>
public readonly struct DrawItem
{
    internal readonly long m_Serial;

    /// <summary>The renderer's kept vertices when they are drawn where they are kept; null when they are in the list's pool.</summary>
    internal readonly ShadedVertex[]? m_KeptVertices;

    /// <summary>The mesh's own triangle array, read in place (the indices start at 0 in it).</summary>
    internal readonly int[]? m_MeshTriangles;

    internal DrawItem(Renderer? renderer, Mesh mesh, in Matrix4x4 localToWorld, Material material, Shader shader, Texture? texture,
        Color color, float depth, int renderQueue, int sortingOrder, long serial, int vertexStart, int vertexCount, int indexStart, int indexCount,
        ShadedVertex[]? keptVertices = null, int[]? meshTriangles = null)
    {
        m_KeptVertices = keptVertices;
        m_MeshTriangles = meshTriangles;
        Renderer = renderer;
        Mesh = mesh;
        LocalToWorld = localToWorld;
        Material = material;
        Shader = shader;
        Texture = texture;
        Color = color;
        Depth = depth;
        RenderQueue = renderQueue;
        SortingOrder = sortingOrder;
        m_Serial = serial;
        VertexStart = vertexStart;
        VertexCount = vertexCount;
        IndexStart = indexStart;
        IndexCount = indexCount;
    }

    /// <summary>The renderer drawn; null for immediate drawing and blits.</summary>
    public Renderer? Renderer { get; }

    public Mesh Mesh { get; }

    /// <summary>Mesh space to scene space (row vectors); for immediate drawing, the matrix times the GL model-view.</summary>
    public Matrix4x4 LocalToWorld { get; }

    public Material Material { get; }
    public Shader Shader { get; }

    public PixelMode PixelMode => Shader.PixelMode;
    public BlendMode Blend => Shader.Blend;

    /// <summary>The texture the pixel mode samples: "_MainTex" from the property block or material (white if none); null for vertex colour.</summary>
    public Texture? Texture { get; }

    /// <summary>"_Color" (property block first, then material) at the time the list was made.</summary>
    public Color Color { get; }

    /// <summary>Distance of the bounds' centre along the camera's forward axis; larger draws first.</summary>
    public float Depth { get; }

    public int RenderQueue { get; }

    public int SortingOrder { get; }

    public int VertexStart { get; }
    public int VertexCount { get; }
    public int IndexStart { get; }
    public int IndexCount { get; }
}
