using Engine;

namespace WendleMesh;

/// <summary>One frame of a flip-book: a mesh per layer (index = layer) and the sounds that start on it.</summary>
[SerializedData]
public sealed class MeshAnimationFrame
{
    [Serialized] AudioClip?[]? m_AudioClips;
    [Serialized] Mesh?[]? m_Meshes;

    public AudioClip?[]? AudioClips
    {
        get => m_AudioClips;
        set => m_AudioClips = value;
    }

    public Mesh?[]? Meshes
    {
        get => m_Meshes;
        set => m_Meshes = value;
    }

    /// <summary>The layer's mesh, or null for an index outside the array.</summary>
    public Mesh? GetMesh(int layerIndex)
        => m_Meshes != null && (uint)layerIndex < (uint)m_Meshes.Length ? m_Meshes[layerIndex] : null;
}
