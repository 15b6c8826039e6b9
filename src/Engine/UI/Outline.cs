/*
 * Takes the built mesh out of the vertex builder and feeds it back as four offset copies followed
 * by the original, through scratch lists shared by the class.
 */
using System.Numerics;

namespace Engine;

/// <summary>A shadow on all four diagonals, drawn behind the graphic: an outline.</summary>
public sealed class Outline : Shadow
{
    static readonly List<UiVertex> s_Vertices = new();
    static readonly List<int> s_Indices = new();

    public override void ModifyVertices(VertexBuilder builder)
    {
        builder.GetVertexStream(s_Vertices, s_Indices);
        builder.Clear();
        var d = EffectDistance;
        AddCopy(builder, s_Vertices, s_Indices, new Vector2(d.X, d.Y));
        AddCopy(builder, s_Vertices, s_Indices, new Vector2(d.X, -d.Y));
        AddCopy(builder, s_Vertices, s_Indices, new Vector2(-d.X, d.Y));
        AddCopy(builder, s_Vertices, s_Indices, new Vector2(-d.X, -d.Y));
        // Goes in last, because later triangles draw over earlier ones.
        AddOriginal(builder, s_Vertices, s_Indices);
    }
}
