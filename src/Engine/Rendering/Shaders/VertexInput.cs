using System.Numerics;

namespace Engine;

/// <summary>
/// What a shader's vertex stage reads: one mesh's vertices (colours and uv may be empty), the mesh-to-scene matrix,
/// the material, the renderer's property block and the scene time. Property reads look in the block first, then the
/// material, then the shader's declared default.
/// </summary>
public readonly ref struct VertexInput
{
    readonly MaterialPropertyBlock? m_Block;

    internal VertexInput(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector2> uvs,
        in Matrix4x4 localToWorld, in Bounds meshBounds, Material material, Shader shader, MaterialPropertyBlock? block, float time)
    {
        Positions = positions;
        Colors = colors;
        Uvs = uvs;
        LocalToWorld = localToWorld;
        MeshBounds = meshBounds;
        Material = material;
        Shader = shader;
        m_Block = block;
        Time = time;
    }

    /// <summary>Mesh-space positions.</summary>
    public ReadOnlySpan<Vector3> Positions { get; }

    /// <summary>One per vertex, or empty (white).</summary>
    public ReadOnlySpan<Color32> Colors { get; }

    /// <summary>One per vertex, or empty (zero).</summary>
    public ReadOnlySpan<Vector2> Uvs { get; }

    public Matrix4x4 LocalToWorld { get; }

    /// <summary>The mesh's own bounds, in mesh space.</summary>
    public Bounds MeshBounds { get; }

    public Material Material { get; }
    public Shader Shader { get; }

    /// <summary>Scaled scene time in seconds, for waves and other motion.</summary>
    public float Time { get; }

    public int VertexCount => Positions.Length;

    public Color32 ColorAt(int index) => Colors.IsEmpty ? new Color32(255, 255, 255, 255) : Colors[index];

    public Vector2 UvAt(int index) => Uvs.IsEmpty ? Vector2.Zero : Uvs[index];

    public float GetFloat(int id)
    {
        if (m_Block != null && m_Block.TryGetFloat(id, out float f)) return f;
        return Material.GetFloat(id);
    }

    public Vector4 GetVector(int id)
    {
        if (m_Block != null && m_Block.TryGetVector(id, out var v)) return v;
        return Material.GetVector(id);
    }

    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Texture? GetTexture(int id)
    {
        if (m_Block != null && m_Block.TryGetTexture(id, out var t)) return t;
        return Material.GetTexture(id);
    }
}
