namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? m_Filter;

    internal override Mesh? MeshToDraw
    {
        get
        {
            if (m_Filter == null || m_Filter.m_IsDestroyed) m_Filter = GetComponent<MeshFilter>();
            var mesh = m_Filter?.SharedMesh;
            return mesh != null && !mesh.m_IsDestroyed && mesh.IsDrawable ? mesh : null;
        }
    }
}
