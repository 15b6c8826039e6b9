/*
 * Bends the mesh in its local xy plane before the world transform, leaving z as it is. The angle
 * and its sign have to agree with BendMath.RotationAt, or docks and anchors placed by that class
 * would drift off the drawn mesh.
 */
using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>The bendy meshes of the spring kit: a vertex at local height y turns about the origin by "_Bend" × y degrees.</summary>
public sealed class BendyShader : Shader
{
    public const string ShaderName = "Wendle/Bendy";
    public const string BendProperty = "_Bend";

    static readonly int s_BendId = PropertyToId(BendProperty);

    public BendyShader() : base(ShaderName)
    {
        AddColor(ColorProperty, Color.White);
        AddFloat(BendProperty, 0f);
    }

    public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
    {
        float bend = input.GetFloat(s_BendId) * (MathF.PI / 180f);
        var tint = new Tint(input.GetColor(ColorId));
        var m = input.LocalToWorld;
        var positions = input.Positions;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (bend != 0f)
            {
                // With "_Bend" 10, a vertex at (0, 3) turns 30 degrees counter-clockwise to about
                // (-1.5, 2.6); one at y = -3 turns clockwise.
                float angle = bend * p.Y;
                float c = MathF.Cos(angle), s = MathF.Sin(angle);
                p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
            }
            output[i] = new ShadedVertex(Vector3.Transform(p, m), tint.Apply(input.ColorAt(i)), input.UvAt(i));
        }
    }
}
