using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Sends the mover to a point along a drawn curve, keeping the mover's own depth.</summary>
public class SA_SetMoverPositionRelativeToBezier : StateAction
{
    [Serialized] float m_AtPercent;
    [Serialized] Vector3 m_Offset;
    [Serialized] Mover? m_Mover;
    [Serialized] KnobAndTubeBezierRenderer? m_Bezier;
    bool m_SearchedMover;

    public float AtPercent { get => m_AtPercent; set => m_AtPercent = Math.Clamp(value, 0f, 1f); }
    public Vector3 Offset { get => m_Offset; set => m_Offset = value; }
    public Mover? Mover { get => Lookup.InParents(this, ref m_Mover, ref m_SearchedMover); set => m_Mover = value; }
    public KnobAndTubeBezierRenderer? Bezier { get => Lookup.Alive(m_Bezier); set => m_Bezier = value; }

    /// <summary>The goal a run sets, in the mover's own space; none without a mover or a curve.</summary>
    public Vector3? GoalPosition
    {
        get
        {
            if (Mover is not { } mover || Bezier is not { } bezier) return null;
            var point = bezier.Transform.TransformPoint(bezier.PointAt(m_AtPercent));
            var moved = mover.MoveTransform;
            float z = moved.Position.Z;
            if (mover.MoveSpace == MoverSpace.Self)
            {
                // The curve lives in its own frame; a mover in local space needs the point in its parent's.
                if (moved.Parent != null) point = moved.Parent.InverseTransformPoint(point);
                z = moved.LocalPosition.Z;
            }
            return new Vector3(point.X, point.Y, z) + m_Offset;
        }
    }

    public override void Run()
    {
        if (GoalPosition is { } goal) Mover!.GoToPosition = goal;
    }
}
