using Engine;

namespace Dwellton;

/// <summary>Eases its renderer's own material colour toward a target every frame.</summary>
public class LerpToColor : Behaviour
{
    public Color GoToColor = Color.White;
    public float Ease = 4.43f;

    MeshRenderer? m_Renderer;

    protected override void OnUpdate()
    {
        if (!m_Renderer.Exists()) m_Renderer = GetComponent<MeshRenderer>();
        if (m_Renderer == null) return;
        var material = m_Renderer.Material;
        material.Color = Color.Lerp(material.Color, GoToColor, Math.Clamp(Engine.Clock.DeltaTime * Ease, 0f, 1f));
    }
}
