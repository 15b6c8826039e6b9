using System.Numerics;

namespace Engine;

/// <summary>One mesh a camera draws: where, with what material and colour, and why it sorted where it did.</summary>
public readonly struct DrawItem
{
    internal readonly long m_Serial;

    internal DrawItem(Renderer renderer, Mesh mesh, in Matrix4x4 localToWorld, Material material, Color color, float depth, int sortingOrder, long serial)
    {
        Renderer = renderer;
        Mesh = mesh;
        LocalToWorld = localToWorld;
        Material = material;
        Color = color;
        Depth = depth;
        SortingOrder = sortingOrder;
        m_Serial = serial;
    }

    public Renderer Renderer { get; }
    public Mesh Mesh { get; }

    /// <summary>Mesh space to scene space (row vectors).</summary>
    public Matrix4x4 LocalToWorld { get; }

    public Material Material { get; }

    /// <summary>The material's colour at the time the list was made; multiplies the vertex colours.</summary>
    public Color Color { get; }

    /// <summary>Distance of the bounds' centre along the camera's forward axis; larger draws first.</summary>
    public float Depth { get; }

    public int SortingOrder { get; }
}
