/*
 * Shows the inherited spring value as a shader float. OnStart checks the renderer's material and
 * either disables the component or stores the property id and starts the spring; after that the
 * base class's OnUpdate steps the spring and calls ShowBend.
 */
using Engine;

namespace Dwellton.Bend;

/// <summary>Sways a prop by one amount ("Bend" in its renderer's own material copy): an idle sine plus its own sideways motion.</summary>
public class Bendable : BendSpringDriver
{
    Material? m_Material;
    Renderer? m_Renderer;

    public int BendPropertyId { get; set; }

    public Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponentInChildren<Renderer>(true);

    public Material? Material
    {
        get
        {
            if (m_Material.Exists()) return m_Material;
            var r = Renderer;
            // A renderer without a shared material gives null, which is not kept as a result: the
            // next read looks again.
            return m_Material = r != null && r.SharedMaterial != null ? r.Material : null;
        }
    }

    protected override void OnStart()
    {
        var r = Renderer;
        var id = Shader.PropertyToId("Bend");
        if (r == null || r.SharedMaterial == null || !r.SharedMaterial.HasProperty(id))
        {
            Log.Warning("Bendable not set up correctly; needs renderer and material with 'Bend' property", this);
            Enabled = false;
            return;
        }
        BendPropertyId = id;
        StartSpring();
    }

    private protected override void ShowBend(float bend) => Material?.SetFloat(BendPropertyId, bend);
}
