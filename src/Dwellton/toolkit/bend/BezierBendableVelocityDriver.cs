/*
 * Turns the inherited spring value into positions for the control points of the BezierBendable on
 * the same object. The base class's OnUpdate calls ShowBend, which rotates each point from its
 * stored rest position and writes it back to the scene.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Bend;

/// <summary>Sways a spine: the bend spring's amount turns the upper control points, each about the one below it.</summary>
public class BezierBendableVelocityDriver : BendSpringDriver
{
    [Serialized] float[] m_ControlPointScales = { 0f, 0f, 0.25f, 1f };
    Vector3[]? m_BaseControlPointLocalPositions;
    BezierBendable? m_BezierBendable;

    public float[] ControlPointScales { get => m_ControlPointScales; set => m_ControlPointScales = value; }

    public bool AreControlPointScalesValid => m_ControlPointScales != null && m_ControlPointScales.Length >= 4;

    public Vector3[]? BaseControlPointLocalPositions => m_BaseControlPointLocalPositions;

    public BezierBendable? BezierBendable => m_BezierBendable.Exists() ? m_BezierBendable : m_BezierBendable = GetComponent<BezierBendable>();

    protected override void OnStart() => StartSpring();

    private protected override void ShowBend(float bend) => UpdateControlPoints(bend);

    public virtual void UpdateControlPoints(float bend)
    {
        var bendable = BezierBendable;
        if (bendable == null || !bendable.AreControlPointsValid || !AreControlPointScalesValid) return;
        var points = bendable.ControlPoints;
        // Rest positions are taken once, before the first move. Measuring them again later would
        // add each frame's bend to the last.
        if (m_BaseControlPointLocalPositions == null)
        {
            m_BaseControlPointLocalPositions = new Vector3[4];
            for (int i = 0; i < 4; i++) m_BaseControlPointLocalPositions[i] = Transform.InverseTransformPoint(points[i]!.Position);
        }
        var pivot = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            float scale = m_ControlPointScales[i];
            // A skipped point does not become the pivot. With the default scales, point 2 turns
            // about the local origin and point 3 about point 2's new position.
            if (scale == 0f) continue;
            var rest = m_BaseControlPointLocalPositions[i];
            // The angle grows with rest height: scale 0.25, bend 10 and height 2 give 5.
            var q = rest.RotateAroundZ(pivot, scale * bend * rest.Y);
            points[i]!.Position = Transform.TransformPoint(q);
            pivot = q;
        }
    }
}
