using System.Numerics;
using Engine;

namespace WendlePhoto;

/// <summary>One flat "_Color" for the whole mesh, vertex colours ignored, alpha blended: what the flash draws with.</summary>
public sealed class TransparentColorShader : Shader
{
    public const string ShaderName = "Wendle/Transparent Color";

    public TransparentColorShader() : base(ShaderName) => AddColor(ColorProperty, Color.White);

    public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
    {
        Color32 c = input.GetColor(ColorId);
        var m = input.LocalToWorld;
        var positions = input.Positions;
        for (int i = 0; i < positions.Length; i++)
            output[i] = new ShadedVertex(Vector3.Transform(positions[i], m), c, input.UvAt(i));
    }
}
