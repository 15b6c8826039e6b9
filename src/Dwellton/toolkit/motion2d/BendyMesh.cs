/*
 * Passes each changed BendAmount through ApplyBend to the renderer's property block; BendyDock and
 * BendyAnchor read the same amount, so points on the dock bend with the picture.
 */
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Writes a bend amount into its renderer's "_Bend" through a per-renderer property block, so the material stays shared.</summary>
public class BendyMesh : Behaviour
{
    [Serialized] MeshRenderer? m_Renderer;
    float m_BendAmount;
    MaterialPropertyBlock? m_MaterialPropertyBlock;

    public int BendPropertyID { get; private set; } = Shader.PropertyToId("_Bend");

    public MeshRenderer? Renderer { get => m_Renderer; set => m_Renderer = value; }

    public MaterialPropertyBlock MaterialPropertyBlock
    {
        get
        {
            if (m_MaterialPropertyBlock != null) return m_MaterialPropertyBlock;
            m_MaterialPropertyBlock = new MaterialPropertyBlock();
            // Starts from the renderer's present values, so that writing the block back does not
            // drop properties already set there.
            if (m_Renderer.Exists()) m_Renderer.GetPropertyBlock(m_MaterialPropertyBlock);
            return m_MaterialPropertyBlock;
        }
    }

    public bool IsEnabled => m_Renderer.Exists() && m_Renderer.SharedMaterial != null && m_Renderer.SharedMaterial.HasProperty(BendPropertyID);

    public float BendAmount
    {
        get => m_BendAmount;
        set
        {
            if (value == m_BendAmount) return;
            // Stored before ApplyBend, which may return without writing, so docks follow the bend
            // even when the renderer has no material that takes it.
            m_BendAmount = value;
            ApplyBend(value);
        }
    }

    public void ApplyBend(float value)
    {
        if (!IsEnabled) return;
        var block = MaterialPropertyBlock;
        block.SetFloat(BendPropertyID, value);
        m_Renderer!.SetPropertyBlock(block);
    }
}
