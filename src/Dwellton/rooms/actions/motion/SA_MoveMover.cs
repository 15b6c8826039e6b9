/*
 * Adds to the mover's goal, not to its position, so repeated runs add up; without a mover a run
 * does nothing.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Shifts the mover's goal by a fixed amount.</summary>
public class SA_MoveMover : StateAction
{
    [Serialized] Mover? m_Mover;
    public Vector3 MoveAmount;
    bool m_Searched;

    public Mover? Mover => Lookup.InParents(this, ref m_Mover, ref m_Searched);

    public override void Run()
    {
        if (Mover is { } mover) mover.GoToPosition += MoveAmount;
    }
}
