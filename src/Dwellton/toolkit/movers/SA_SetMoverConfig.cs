using Dwellton.FSM;
using Engine;

namespace Dwellton.Utils;

/// <summary>Copies its spring settings into the mover on its object or above.</summary>
public class SA_SetMoverConfig : StateAction
{
    public float Damper;
    public float Acceleration;

    Mover? m_Mover;

    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponentInParent<Mover>();

    public override void Run()
    {
        var mover = Mover;
        if (mover == null) return;
        mover.Acceleration = Acceleration;
        mover.Damper = Damper;
    }
}
