/*
 * Zeroes the mover's velocity in all three axes but leaves its GoToPosition untouched; without a
 * mover nothing happens.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Stops the mover where it is.</summary>
public class SA_ResetMover : StateAction
{
    [Serialized] Mover? m_Mover;
    bool m_Searched;

    public Mover? Mover => Lookup.InParents(this, ref m_Mover, ref m_Searched);

    public override void Run()
    {
        if (Mover is { } mover) mover.Velocity = Vector3.Zero;
    }
}
