using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Sends the mover to a point, or snaps it there; other room code writes the point for the next run.</summary>
public class SA_SetMoverPosition : StateAction
{
    [Serialized] Mover? m_Mover;
    [Serialized] Vector3 m_Position;
    [Serialized] Transform? m_TransformPosition;
    [Serialized] bool m_Instant;
    [Serialized] MoverSpace m_MoveSpace = MoverSpace.Scene;

    public Mover? Mover { get => Lookup.Alive(m_Mover); set => m_Mover = value; }
    public bool Instant { get => m_Instant; set => m_Instant = value; }
    public MoverSpace MoveSpace { get => m_MoveSpace; set => m_MoveSpace = value; }
    public Transform? TransformPosition { get => Lookup.Alive(m_TransformPosition); set => m_TransformPosition = value; }

    /// <summary>The point a run uses: the transform's when set, else the stored point.</summary>
    public Vector3 Position
    {
        get
        {
            var t = TransformPosition;
            if (t == null) return m_Position;
            return m_MoveSpace == MoverSpace.Self ? t.LocalPosition : t.Position;
        }
        set => m_Position = value;
    }

    public override void Run()
    {
        var mover = Mover;
        if (mover == null) return;
        var point = Position;
        if (m_Instant) mover.ForcePosition(point);
        else mover.GoToPosition = point;
    }
}
