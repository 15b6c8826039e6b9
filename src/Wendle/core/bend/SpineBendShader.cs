using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// Carries each vertex along the cubic curve of "P0"–"P3" by its height over the mesh's foot ("MeshOffset" below
/// the origin, "MeshHeight" tall), keeping its sideways offset from the mesh's centre line along the curve's
/// normal. Points laid evenly up the centre line leave the mesh as it is.
/// </summary>
public sealed class SpineBendShader : Shader
{
    public const string ShaderName = "Wendle/SpineBend";

    static readonly int[] s_PointIds = { PropertyToId("P0"), PropertyToId("P1"), PropertyToId("P2"), PropertyToId("P3") };
    static readonly int s_HeightId = PropertyToId("MeshHeight");
    static readonly int s_OffsetId = PropertyToId("MeshOffset");

    public SpineBendShader() : base(ShaderName)
    {
        AddColor(ColorProperty, Color.White);
        for (int i = 0; i < 4; i++) AddVector("P" + i, new Vector4(0f, i / 3f, 0f, 0f));
        AddFloat("MeshHeight", 1f);
        AddFloat("MeshOffset", 0f);
    }

    public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
    {
        var p0 = Xy(input.GetVector(s_PointIds[0]));
        var p1 = Xy(input.GetVector(s_PointIds[1]));
        var p2 = Xy(input.GetVector(s_PointIds[2]));
        var p3 = Xy(input.GetVector(s_PointIds[3]));
        float height = input.GetFloat(s_HeightId);
        float offset = input.GetFloat(s_OffsetId);
        float centre = input.MeshBounds.Center.X;
        var tint = new Tint(input.GetColor(ColorId));
        var m = input.LocalToWorld;
        var positions = input.Positions;
        for (int i = 0; i < positions.Length; i++)
        {
            var v = positions[i];
            var p = v;
            if (height > 0f)
            {
                float t = (v.Y + offset) / height;
                float u = 1f - t;
                var point = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
                var tangent = -3f * u * u * p0 + (3f * u * u - 6f * u * t) * p1 + (6f * u * t - 3f * t * t) * p2 + 3f * t * t * p3;
                float length = tangent.Length();
                var right = length > 1e-6f ? new Vector2(tangent.Y, -tangent.X) / length : Vector2.UnitX;
                var bent = point + right * (v.X - centre);
                p = new Vector3(bent.X, bent.Y, v.Z);
            }
            output[i] = new ShadedVertex(Vector3.Transform(p, m), tint.Apply(input.ColorAt(i)), input.UvAt(i));
        }
    }

    static Vector2 Xy(Vector4 v) => new(v.X, v.Y);
}
