/*
 * Run looks for a body and a mover on its own object or above and overwrites the body's velocity
 * with the mover's, scaled; if either is missing nothing changes.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Hands a dragged object's speed to its body, so a release throws it.</summary>
public class SA_TransferMoverVelocityToRigidbody2D : StateAction
{
    public float VelocityTransferScaler = 1f;
    Rigidbody2D? m_Body;
    Mover? m_Mover;
    bool m_BodySearched, m_MoverSearched;

    public override void Run()
    {
        var body = Lookup.InParents(this, ref m_Body, ref m_BodySearched);
        var mover = Lookup.InParents(this, ref m_Mover, ref m_MoverSearched);
        if (body == null || mover == null) return;
        // With a scaler of 0.5, a mover velocity of (4, 2) gives the body (2, 1).
        var v = mover.Velocity * VelocityTransferScaler;
        body.Velocity = new Vector2(v.X, v.Y);
    }
}
