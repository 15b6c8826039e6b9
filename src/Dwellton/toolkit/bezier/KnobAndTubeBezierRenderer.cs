using Engine;
using WendleUtils;

namespace Dwellton.Utils;

/// <summary>The curve drawn as straight tube segments with a round knob on every sample, hiding the joints.</summary>
public class KnobAndTubeBezierRenderer : BezierRenderer
{
    // The number of verts around the circle of each knob (4 to 24).
    [Serialized] int m_KnobVertCount = 12;

    public int KnobVertCount { get => m_KnobVertCount; set => m_KnobVertCount = Math.Clamp(value, 4, 24); }

    public override int VertexCount => BezierRibbon.KnobAndTubeVertexCount(m_SampleCount, m_KnobVertCount);

    public override void Reset()
    {
        base.Reset();
        m_KnobVertCount = 12;
    }

    protected override int[] BuildTriangles()
    {
        int n = m_CurvePoints?.Length ?? 0;
        var indices = new int[BezierRibbon.KnobAndTubeIndexCount(n, m_KnobVertCount)];
        BezierRibbon.WriteKnobAndTubeTriangles(n, m_KnobVertCount, indices);
        return indices;
    }

    protected override void UpdateMeshVertices()
    {
        if (MeshVertices == null || m_CurvePoints == null) return;
        // A knob count changed since the build would no longer fit the kept arrays: wait for the rebuild.
        if (MeshVertices.Length != BezierRibbon.KnobAndTubeVertexCount(m_CurvePoints.Length, m_KnobVertCount)) return;
        BezierRibbon.WriteKnobAndTubeVertices(m_CurvePoints, ThicknessSettings, m_KnobVertCount, MeshVertices);
    }

    protected override void UpdateMeshColours()
    {
        if (MeshColours == null) return;
        BezierRibbon.WriteKnobAndTubeColours((BezierRibbon.ColourKind)m_ColourMode, m_ConstantColour, m_ColourGradient, MeshColours);
    }
}
