/*
 * Turns the property name into an id, then writes the stored colour under that id on creation and
 * whenever Color changes noticeably. The material itself is only checked for the property, never
 * changed.
 */
using Engine;

namespace WendlePlayset.Effects.Color;

/// <summary>Tints one renderer through its own property block, so objects sharing a material can differ.</summary>
public class MaterialColorer : Behaviour
{
    [Serialized] Renderer? m_Renderer;
    [Serialized] string? m_PropertyName;
    [Serialized] Engine.Color m_Color = Engine.Color.White;
    MaterialPropertyBlock? m_MaterialPropertyBlock;

    public int ColorPropertyID { get; set; }

    public Renderer? Renderer
    {
        get => m_Renderer;
        set => m_Renderer = value;
    }

    public string? PropertyName
    {
        get => m_PropertyName;
        set
        {
            m_PropertyName = value;
            // Only the id changes here; the colour reaches the newly named property at the next
            // ApplyColor.
            ColorPropertyID = Shader.PropertyToId(value ?? "");
        }
    }

    public MaterialPropertyBlock MaterialPropertyBlock
    {
        get
        {
            if (m_MaterialPropertyBlock != null) return m_MaterialPropertyBlock;
            m_MaterialPropertyBlock = new MaterialPropertyBlock();
            if (m_Renderer.Exists()) m_Renderer!.GetPropertyBlock(m_MaterialPropertyBlock);
            return m_MaterialPropertyBlock;
        }
    }

    public Engine.Color Color
    {
        get => m_Color;
        set
        {
            // The limit is on the squared distance, so it equals about 0.00001 in one channel. A
            // step of 1/255 squares to about 0.000015 and passes. A skipped value is not stored,
            // so small drifts add up against the old colour until they pass.
            if (SquaredDifference(value, m_Color) < 1e-10f) return;
            m_Color = value;
            ApplyColor(value);
        }
    }

    public bool IsEnabled
    {
        get
        {
            if (!m_Renderer.Exists()) return false;
            var material = m_Renderer!.SharedMaterial;
            return material.Exists() && material!.HasProperty(ColorPropertyID);
        }
    }

    public void ApplyColor(Engine.Color color)
    {
        if (!IsEnabled) return;
        var block = MaterialPropertyBlock;
        block.SetColor(ColorPropertyID, color);
        m_Renderer!.SetPropertyBlock(block);
    }

    protected override void OnCreate()
    {
        // The id must be set first, since ApplyColor uses it both to check the material and to
        // write the colour.
        ColorPropertyID = Shader.PropertyToId(m_PropertyName ?? "");
        ApplyColor(m_Color);
    }

    static float SquaredDifference(Engine.Color a, Engine.Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }
}
