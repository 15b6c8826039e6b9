/*
 * Run prefers the position of a live target and falls back to the stored point when the target is
 * unset or gone; without a mover it does nothing.
 */
using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Puts an object at another object's position, or at a fixed point.</summary>
public class SA_SetTransformPosition : StateAction
{
    [Serialized] Transform? m_Mover;
    public bool RetainDepth;
    [Serialized] Vector3 m_Position;
    [Serialized] Transform? m_Target;

    public Transform? Mover { get => Lookup.Alive(m_Mover); set => m_Mover = value; }
    public Vector3 Position { get => m_Position; set => m_Position = value; }
    public Transform? Target { get => Lookup.Alive(m_Target); set => m_Target = value; }

    public override void Run()
    {
        if (Mover is not { } moved) return;
        var point = Target is { } target ? target.Position : m_Position;
        // The point is a copy, so changing its z alters neither the target nor the stored
        // position.
        if (RetainDepth) point.Z = moved.Position.Z;
        moved.Position = point;
    }
}
