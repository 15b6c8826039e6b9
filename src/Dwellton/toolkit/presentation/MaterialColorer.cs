using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>Writes one colour into a renderer's property block under a named shader colour, so the material stays shared.</summary>
public class MaterialColorer : Behaviour
{
    [Serialized] Renderer? m_Renderer;
    [Serialized] string m_PropertyName = "_Color";
    [Serialized] Color m_Color = Color.White;
    MaterialPropertyBlock? m_MaterialPropertyBlock;

    public int ColorPropertyID { get; set; }

    public Renderer? Renderer => m_Renderer;

    /// <summary>For content builders: the renderer and the colour property written.</summary>
    public void Configure(Renderer? renderer, string propertyName)
    {
        m_Renderer = renderer;
        m_PropertyName = propertyName;
        ColorPropertyID = Shader.PropertyToId(propertyName);
    }

    public bool IsEnabled => m_Renderer.Exists() && m_Renderer.SharedMaterial != null && m_Renderer.SharedMaterial.HasProperty(ColorPropertyID);

    /// <summary>A colour within (1e−5)² of the current one changes nothing.</summary>
    public Color Color
    {
        get => m_Color;
        set
        {
            var d = new Vector4(value.R - m_Color.R, value.G - m_Color.G, value.B - m_Color.B, value.A - m_Color.A);
            if (d.LengthSquared() < 9.99999944e-11f) return;
            m_Color = value;
            Apply();
        }
    }

    protected override void OnCreate()
    {
        ColorPropertyID = Shader.PropertyToId(m_PropertyName);
        Apply();
    }

    void Apply()
    {
        if (!IsEnabled) return;
        if (m_MaterialPropertyBlock == null)
        {
            m_MaterialPropertyBlock = new MaterialPropertyBlock();
            m_Renderer!.GetPropertyBlock(m_MaterialPropertyBlock);
        }
        m_MaterialPropertyBlock.SetColor(ColorPropertyID, m_Color);
        m_Renderer!.SetPropertyBlock(m_MaterialPropertyBlock);
    }
}
