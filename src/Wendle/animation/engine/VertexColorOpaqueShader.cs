using Engine;

namespace WendleEngine;

/// <summary>Vertex colour times "_Color", written without blending: what the single-mesh animator draws with by default.</summary>
public sealed class VertexColorOpaqueShader : Shader
{
    public const string ShaderName = "Wendle Wendle/Core/Vertex Color Opaque";

    public VertexColorOpaqueShader() : base(ShaderName) => AddColor(ColorProperty, Color.White);

    public override BlendMode Blend => BlendMode.Opaque;
}
