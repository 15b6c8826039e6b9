/*
 * Lets a state machine trigger the dispenser found through its parents, if any.
 */
using Dwellton.FSM;

namespace Dwellton;

/// <summary>Squeezes the bottle once.</summary>
public class SA_CondimentDispense : StateAction
{
    CondimentDispenser? m_Bottle;
    bool m_Searched;

    public override void Run() => Lookup.InParents(this, ref m_Bottle, ref m_Searched)?.Dispense();
}
