/*
 * Run copies the stored acceleration and damper onto the mover, so a change to either property
 * reaches the mover only at the next Run.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Retunes the mover's spring.</summary>
public class SA_UpdateMoveVelocityProperties : StateAction
{
    [Serialized] Mover? m_Mover;
    [Serialized] float m_Damper = 14.3f;
    [Serialized] float m_Acceleration = 800f;
    bool m_Searched;

    /// <summary>
    /// The serialized field is itself handed to the lookup by reference, so the search can fill it
    /// in.
    /// </summary>
    public Mover? Mover => Lookup.InParents(this, ref m_Mover, ref m_Searched);
    public float Damper { get => m_Damper; set => m_Damper = value; }
    public float Acceleration { get => m_Acceleration; set => m_Acceleration = value; }

    public override void Run()
    {
        if (Mover is not { } mover) return;
        mover.Acceleration = m_Acceleration;
        mover.Damper = m_Damper;
    }
}
