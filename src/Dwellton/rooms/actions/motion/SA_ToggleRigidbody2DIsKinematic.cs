/*
 * Run sets the body type from IsKinematic and clears both velocities only on the switch to
 * kinematic; with no body found it does nothing.
 */
using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Makes the body kinematic (and still) or dynamic.</summary>
public class SA_ToggleRigidbody2DIsKinematic : StateAction
{
    public bool IsKinematic;
    Rigidbody2D? m_Body;
    bool m_Searched;

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_Body, ref m_Searched) is not { } body) return;
        body.BodyType = IsKinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        // Going dynamic leaves the body's velocities untouched.
        if (!IsKinematic) return;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
    }
}
