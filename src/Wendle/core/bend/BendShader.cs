using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// Sways a prop by one amount: each vertex turns about the mesh's bottom centre by "Bend" × its height fraction
/// degrees, so the foot stays put and the top leans furthest. At 0 the mesh is left as it is.
/// </summary>
public sealed class BendShader : Shader
{
    public const string ShaderName = "Wendle/Bend";
    public const string BendProperty = "Bend";

    static readonly int s_BendId = PropertyToId(BendProperty);

    public BendShader() : base(ShaderName)
    {
        AddColor(ColorProperty, Color.White);
        AddFloat(BendProperty, 0f);
    }

    public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
    {
        float bend = input.GetFloat(s_BendId);
        var bounds = input.MeshBounds;
        float bottom = bounds.Min.Y, height = bounds.Size.Y, centre = bounds.Center.X;
        var tint = new Tint(input.GetColor(ColorId));
        var m = input.LocalToWorld;
        var positions = input.Positions;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (bend != 0f && height > 0f)
            {
                float angle = bend * (p.Y - bottom) / height * (MathF.PI / 180f);
                float c = MathF.Cos(angle), s = MathF.Sin(angle);
                float x = p.X - centre, y = p.Y - bottom;
                p = new Vector3(centre + x * c - y * s, bottom + x * s + y * c, p.Z);
            }
            output[i] = new ShadedVertex(Vector3.Transform(p, m), tint.Apply(input.ColorAt(i)), input.UvAt(i));
        }
    }
}
