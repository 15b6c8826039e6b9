/*
 * Run passes the stored force to the squash component, and does nothing when that component is
 * unset or gone.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Squashes an object once.</summary>
public class SA_Bounce : StateAction
{
    [Serialized] float m_BounceForce = 0.1f;
    [Serialized] BounceScale? m_Bounce;

    public float BounceForce { get => m_BounceForce; set => m_BounceForce = value; }
    public BounceScale? Bounce { get => Lookup.Alive(m_Bounce); set => m_Bounce = value; }

    public override void Run() => Bounce?.Bounce(m_BounceForce);
}
