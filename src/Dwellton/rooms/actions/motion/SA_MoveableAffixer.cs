/*
 * Finds the affixer through Lookup.InParents when run, then starts or stops it as TurnOn says.
 */
using Dwellton.Motion2D;
using Engine;

namespace Dwellton.FSM;

/// <summary>Starts or stops a moveable affixer.</summary>
public class SA_MoveableAffixer : StateAction
{
    [Serialized] bool m_TurnOn;
    [Serialized] MoveableAffixer? m_MoveableAffixer;
    bool m_Searched;

    public bool TurnOn { get => m_TurnOn; set => m_TurnOn = value; }
    public MoveableAffixer? MoveableAffixer { get => m_MoveableAffixer; set => m_MoveableAffixer = value; }

    public override void Run()
    {
        // Without an affixer the run does nothing; the field is passed by reference, so the lookup
        // can keep what it finds there.
        if (Lookup.InParents(this, ref m_MoveableAffixer, ref m_Searched) is not { } affixer) return;
        if (m_TurnOn) affixer.StartAffixing();
        else affixer.StopAffixing();
    }
}
