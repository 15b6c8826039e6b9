using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// Colours a sky from a <see cref="SkyGradient"/> ramp: each vertex takes the ramp's colour at the row for
/// "_Progress" and, across the columns, at its own height in the mesh (uv y: 0 the first gradient, 1 the last),
/// times its vertex colour and "_Color". Sampled per vertex, so a plain quad blends its first and last gradient.
/// </summary>
public sealed class SkyGradientShader : Shader
{
    public const string ShaderName = "Wendle/SkyGradient";

    static readonly int s_ProgressId = PropertyToId(SkyGradient.ProgressProperty);

    public SkyGradientShader() : base(ShaderName)
    {
        AddColor(ColorProperty, Color.White);
        AddTexture(MainTextureProperty);
        AddFloat(SkyGradient.ProgressProperty, 0f);
    }

    public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
    {
        var tint = input.GetColor(ColorId);
        if (input.GetTexture(MainTextureId) is not Texture2D ramp || ramp.Width == 0 || ramp.Height == 0)
        {
            TransformAndTint(input, tint, output);
            return;
        }
        // Texel centres at both ends, so progress 0 and 1 give the first and last rows exactly.
        float rows = ramp.Height, columns = ramp.Width;
        float v = (Math.Clamp(input.GetFloat(s_ProgressId), 0f, 1f) * (rows - 1f) + 0.5f) / rows;
        var m = input.LocalToWorld;
        var positions = input.Positions;
        for (int i = 0; i < positions.Length; i++)
        {
            var uv = input.UvAt(i);
            float u = (Math.Clamp(uv.Y, 0f, 1f) * (columns - 1f) + 0.5f) / columns;
            Color vertex = input.ColorAt(i);
            output[i] = new ShadedVertex(Vector3.Transform(positions[i], m), vertex * tint * ramp.GetPixelBilinear(u, v), uv);
        }
    }
}
