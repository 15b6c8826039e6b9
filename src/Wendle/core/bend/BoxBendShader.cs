using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// Maps the rest rectangle ("ControlRect" as minimum corner and size, else "MeshRect" as offset and size about
/// the mesh's centre) onto the patch blended from four quadratic edges of eight points packed in pairs
/// ("P01" … "P67": NW, N, NE, E, SE, S, SW, W). An outline on the rectangle's corners and edge middles leaves
/// the mesh as it is.
/// </summary>
public sealed class BoxBendShader : Shader
{
    public const string ShaderName = "Wendle/BoxBend";

    static readonly int[] s_PairIds = { PropertyToId("P01"), PropertyToId("P23"), PropertyToId("P45"), PropertyToId("P67") };
    static readonly int s_MeshRectId = PropertyToId("MeshRect");
    static readonly int s_ControlRectId = PropertyToId("ControlRect");

    public BoxBendShader() : base(ShaderName)
    {
        AddColor(ColorProperty, Color.White);
        foreach (var name in new[] { "P01", "P23", "P45", "P67" }) AddVector(name, Vector4.Zero);
        AddVector("MeshRect", Vector4.Zero);
        AddVector("ControlRect", Vector4.Zero);
    }

    public override void Vertex(in VertexInput input, Span<ShadedVertex> output)
    {
        Span<Vector2> q = stackalloc Vector2[8];
        for (int k = 0; k < 4; k++)
        {
            var pair = input.GetVector(s_PairIds[k]);
            q[2 * k] = new Vector2(pair.X, pair.Y);
            q[2 * k + 1] = new Vector2(pair.Z, pair.W);
        }
        var control = input.GetVector(s_ControlRectId);
        Vector2 min, size;
        if (control.Z != 0f && control.W != 0f)
        {
            min = new Vector2(control.X, control.Y);
            size = new Vector2(control.Z, control.W);
        }
        else
        {
            var rect = input.GetVector(s_MeshRectId);
            size = new Vector2(rect.Z, rect.W);
            min = new Vector2(-rect.X, -rect.Y) - size * 0.5f;
        }
        bool bent = size.X != 0f && size.Y != 0f;
        Vector2 nw = q[0], n = q[1], ne = q[2], e = q[3], se = q[4], s = q[5], sw = q[6], w = q[7];
        var tint = new Tint(input.GetColor(ColorId));
        var m = input.LocalToWorld;
        var positions = input.Positions;
        for (int i = 0; i < positions.Length; i++)
        {
            var v = positions[i];
            var p = v;
            if (bent)
            {
                float u = (v.X - min.X) / size.X, t = (v.Y - min.Y) / size.Y;
                var bottom = Quadratic(sw, s, se, u);
                var top = Quadratic(nw, n, ne, u);
                var left = Quadratic(sw, w, nw, t);
                var right = Quadratic(se, e, ne, t);
                var corners = (1f - u) * (1f - t) * sw + u * (1f - t) * se + (1f - u) * t * nw + u * t * ne;
                var patch = (1f - t) * bottom + t * top + (1f - u) * left + u * right - corners;
                p = new Vector3(patch.X, patch.Y, v.Z);
            }
            output[i] = new ShadedVertex(Vector3.Transform(p, m), tint.Apply(input.ColorAt(i)), input.UvAt(i));
        }
    }

    static Vector2 Quadratic(Vector2 a, Vector2 b, Vector2 c, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * b + t * t * c;
    }
}
