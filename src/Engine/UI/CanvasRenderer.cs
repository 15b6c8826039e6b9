namespace Engine;

/// <summary>
/// Holds what a UI graphic draws. Every graphic gets one on its object; the canvas, not the cameras, draws it,
/// so it never appears among the renderers a camera collects.
/// </summary>
public sealed class CanvasRenderer : Renderer, ISerializationHooks
{
    internal Graphic? m_Graphic;
    [Serialized] float m_Alpha = 1f;

    /// <summary>Multiplies the graphic's alpha when drawn, without rebuilding it.</summary>
    public float GetAlpha() => m_Alpha;

    public void SetAlpha(float alpha) => m_Alpha = EngineMath.Clamp01(alpha);

    /// <summary>Whether the graphic drew in the last frame's canvas pass.</summary>
    public bool DrewLastFrame => m_Graphic != null && m_Graphic.m_DrawIndex >= 0;

    internal override Mesh? MeshToDraw
    {
        get
        {
            var mesh = m_Graphic?.m_Mesh;
            return mesh != null && mesh.IsDrawable ? mesh : null;
        }
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize() => SetAlpha(m_Alpha);

    internal override void EngineEnable() { }

    internal override void EngineDisable() { }
}
