/*
 * Setting BendAmount stores the value and passes it to ApplyBend, which writes it to the renderer
 * if the shared material has the bend property.
 */
using Engine;

namespace WendlePlayset.Effects.Bendy;

/// <summary>Holds a mesh's bend (degrees per local unit of height) and writes it into "_Bend" through its own property block.</summary>
public class BendyMesh : Behaviour
{
    public const string BendProperty = "_Bend";

    [Serialized] MeshRenderer? m_Renderer;
    [Serialized] float m_BendAmount;
    MaterialPropertyBlock? m_MaterialPropertyBlock;

    public int BendPropertyID { get; set; } = Shader.PropertyToId(BendProperty);

    public MeshRenderer? Renderer { get => m_Renderer; set => m_Renderer = value; }

    public Transform MeshTransform => Transform;

    public MaterialPropertyBlock MaterialPropertyBlock
    {
        get
        {
            // Created on first use and filled from the renderer's current block, so properties
            // already set there survive when the block is written back.
            if (m_MaterialPropertyBlock != null) return m_MaterialPropertyBlock;
            m_MaterialPropertyBlock = new MaterialPropertyBlock();
            if (m_Renderer.Exists()) m_Renderer!.GetPropertyBlock(m_MaterialPropertyBlock);
            return m_MaterialPropertyBlock;
        }
    }

    public bool IsEnabled
    {
        get
        {
            var material = m_Renderer.Exists() ? m_Renderer!.SharedMaterial : null;
            return material.Exists() && material!.HasProperty(BendPropertyID);
        }
    }

    public float BendAmount
    {
        get => m_BendAmount;
        set
        {
            // An equal value is not written again; to push the same bend once more, for instance
            // after changing Renderer, call ApplyBend.
            if (value == m_BendAmount) return;
            m_BendAmount = value;
            ApplyBend(value);
        }
    }

    protected override void OnCreate() => BendPropertyID = Shader.PropertyToId(BendProperty);

    /// <summary>
    /// Writes the value without storing it, so BendAmount keeps its old value when this is called
    /// directly.
    /// </summary>
    public void ApplyBend(float value)
    {
        if (!IsEnabled) return;
        var block = MaterialPropertyBlock;
        block.SetFloat(BendPropertyID, value);
        m_Renderer!.SetPropertyBlock(block);
    }
}
