using System.Numerics;

namespace Engine;

/// <summary>
/// One renderer's last vertex-stage output and what it was made from. Kept only once the same inputs came twice
/// in a row, so a renderer whose mesh or matrix changes every frame pays a compare and never a copy.
/// </summary>
internal sealed class ShadedVertexCache
{
    ShadedVertex[] m_Vertices = Array.Empty<ShadedVertex>();
    int m_Count;
    bool m_Filled;
    Mesh? m_Mesh;
    int m_MeshVersion;
    Matrix4x4 m_Matrix;
    Material? m_Material;
    int m_MaterialVersion;
    Shader? m_Shader;
    MaterialPropertyBlock? m_Block;
    int m_BlockVersion;
    int m_HandedOutFrame = -1;

    bool Same(Mesh mesh, in Matrix4x4 matrix, Material material, Shader shader, MaterialPropertyBlock? block, int count)
        => ReferenceEquals(m_Mesh, mesh) && m_MeshVersion == mesh.Version && m_Count == count
           && ReferenceEquals(m_Material, material) && m_MaterialVersion == material.m_PropertyVersion
           && ReferenceEquals(m_Shader, shader) && ReferenceEquals(m_Block, block) && m_BlockVersion == (block?.m_Version ?? 0)
           && m_Matrix.Equals(matrix);

    /// <summary>
    /// The kept output when the inputs are the ones it was made from. A list draws straight from it until the frame
    /// is presented, so an array handed out this frame is never written again this frame.
    /// </summary>
    public bool TryGet(Mesh mesh, in Matrix4x4 matrix, Material material, Shader shader, MaterialPropertyBlock? block, int count,
        out ShadedVertex[] kept)
    {
        kept = m_Vertices;
        if (!m_Filled || !Same(mesh, matrix, material, shader, block, count)) return false;
        m_HandedOutFrame = Clock.FrameCount;
        return true;
    }

    /// <summary>After a vertex stage ran: keeps its output if the inputs were the same as last time, else remembers them.</summary>
    public void Offer(Mesh mesh, in Matrix4x4 matrix, Material material, Shader shader, MaterialPropertyBlock? block, ReadOnlySpan<ShadedVertex> output)
    {
        if (Same(mesh, matrix, material, shader, block, output.Length))
        {
            // A list of this frame may still draw from the array (inputs changed and came back within one frame).
            if (m_Vertices.Length < output.Length || m_HandedOutFrame == Clock.FrameCount) m_Vertices = new ShadedVertex[output.Length];
            output.CopyTo(m_Vertices);
            m_Filled = true;
            return;
        }
        m_Mesh = mesh;
        m_MeshVersion = mesh.Version;
        m_Count = output.Length;
        m_Matrix = matrix;
        m_Material = material;
        m_MaterialVersion = material.m_PropertyVersion;
        m_Shader = shader;
        m_Block = block;
        m_BlockVersion = block?.m_Version ?? 0;
        m_Filled = false;
    }
}
