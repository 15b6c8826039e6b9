/*
 * Rewrites a graphic's mesh as two layers in one builder: a moved, single-coloured copy, then the
 * untouched vertices. ModifyVertices reads the mesh into the static scratch lists, empties the
 * builder, and lets AddCopy and AddOriginal append to it. The copy goes first so that its
 * triangles precede the original's, which paint over it. The lists are shared by all instances and
 * hold meaningful data only during one call.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws a copy of the graphic behind it, moved by <see cref="EffectDistance"/> and in <see cref="EffectColor"/>.</summary>
public class Shadow : VertexModifier
{
    static readonly List<UiVertex> s_Vertices = new();
    static readonly List<int> s_Indices = new();

    [Serialized] Color m_EffectColor = new(0f, 0f, 0f, 0.5f);
    [Serialized] Vector2 m_EffectDistance = new(1f, -1f);
    [Serialized] bool m_UseGraphicAlpha = true;

    public Color EffectColor
    {
        get => m_EffectColor;
        set { m_EffectColor = value; SetDirty(); }
    }

    public Vector2 EffectDistance
    {
        get => m_EffectDistance;
        set { m_EffectDistance = value; SetDirty(); }
    }

    /// <summary>The copy's alpha is the effect alpha times each vertex's own.</summary>
    public bool UseGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set { m_UseGraphicAlpha = value; SetDirty(); }
    }

    public override void ModifyVertices(VertexBuilder builder)
    {
        builder.GetVertexStream(s_Vertices, s_Indices);
        // Clearing comes after the read: the lists now hold the only copy of the mesh.
        builder.Clear();
        AddCopy(builder, s_Vertices, s_Indices, m_EffectDistance);
        AddOriginal(builder, s_Vertices, s_Indices);
    }

    /// <summary>Adds the vertices again, moved and recoloured.</summary>
    protected void AddCopy(VertexBuilder builder, List<UiVertex> vertices, List<int> indices, Vector2 offset)
    {
        // Incoming indices count from zero, so they shift by what the builder already holds: after
        // a four-vertex copy, original index 2 becomes 6.
        int start = builder.VertexCount;
        Color32 effect = m_EffectColor;
        foreach (var v in vertices)
        {
            // Worked out in int, so the product can't overflow a byte, then truncated: 128 * 128 /
            // 255 gives 64.
            byte a = m_UseGraphicAlpha ? (byte)(effect.A * v.Color.A / 255) : effect.A;
            builder.AddVertex(v.Position + new Vector3(offset, 0f), new Color32(effect.R, effect.G, effect.B, a), v.Uv);
        }
        for (int i = 0; i + 2 < indices.Count; i += 3) builder.AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
    }

    protected static void AddOriginal(VertexBuilder builder, List<UiVertex> vertices, List<int> indices)
    {
        int start = builder.VertexCount;
        foreach (var v in vertices) builder.AddVertex(v);
        for (int i = 0; i + 2 < indices.Count; i += 3) builder.AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
    }
}
