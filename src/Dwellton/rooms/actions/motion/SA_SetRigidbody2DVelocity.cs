/*
 * Overwrites both components of the body's velocity rather than adding to them, and does nothing
 * when no body is found.
 */
using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Sets the body's velocity.</summary>
public class SA_SetRigidbody2DVelocity : StateAction
{
    public Vector2 Velocity;
    Rigidbody2D? m_Body;
    bool m_Searched;

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_Body, ref m_Searched) is { } body) body.Velocity = Velocity;
    }
}
