/*
 * Swaps the flat ribbon's mesh layout for knobs and tubes, while sampling, rebuilding and the
 * update cycle stay with the base class. Vertex count, triangles, positions and colours must all
 * agree on the sample count and the knob's vertex count.
 */
using Engine;
using WendleUtils;

namespace WendlePlayset.Bezier;

/// <summary>The curve as a chain of straight tubes with a round knob on every sample: a string of lights, a rope of beads.</summary>
public class KnobAndTubeBezierRenderer : BezierRenderer
{
    /// <summary>
    /// Decides the size of the vertex and index arrays, so a new value needs RebuildMesh before the
    /// next refresh.
    /// </summary>
    [Serialized] int m_KnobVertCount = 12;

    public int KnobVertCount
    {
        get => m_KnobVertCount;
        set => m_KnobVertCount = value;
    }

    public override int VertexCount => BezierRibbon.KnobAndTubeVertexCount(m_SampleCount, m_KnobVertCount);

    public override void Reset() => base.Reset();

    public override int[] BuildTriangles()
    {
        var indices = new int[BezierRibbon.KnobAndTubeIndexCount(m_SampleCount, m_KnobVertCount)];
        BezierRibbon.WriteKnobAndTubeTriangles(m_SampleCount, m_KnobVertCount, indices);
        return indices;
    }

    public override void UpdateMeshVertices()
    {
        if (MeshVertices == null) return;
        // Takes no tangents, unlike the flat ribbon: the sample points alone place the knobs and
        // tubes.
        BezierRibbon.WriteKnobAndTubeVertices(CurvePoints, ThicknessSettings, m_KnobVertCount, MeshVertices);
    }

    public override void UpdateMeshColours()
    {
        if (MeshColours == null) return;
        BezierRibbon.WriteKnobAndTubeColours((BezierRibbon.ColourKind)m_ColourMode, m_ConstantColour, m_ColourGradient, MeshColours);
    }
}
