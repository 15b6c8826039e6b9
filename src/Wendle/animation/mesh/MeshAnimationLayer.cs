using Engine;

namespace WendleMesh;

/// <summary>The layer-major copy of a flip-book's meshes (index = frame); the animator counts layers by these.</summary>
[SerializedData]
public sealed class MeshAnimationLayer
{
    [Serialized] Mesh?[]? m_Meshes;

    public Mesh?[]? Meshes
    {
        get => m_Meshes;
        set => m_Meshes = value;
    }

    /// <summary>The frame's mesh, or null for an index outside the array.</summary>
    public Mesh? GetMesh(int frameIndex)
        => m_Meshes != null && (uint)frameIndex < (uint)m_Meshes.Length ? m_Meshes[frameIndex] : null;
}
