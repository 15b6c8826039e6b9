using Dwellton.FSM;

namespace Dwellton;

/// <summary>Puts the bottle away; another one of its side takes its place.</summary>
public class SA_GetNewCondiment : StateAction
{
    CondimentDispenser? m_Bottle;
    bool m_Searched;

    public override void Run() => Lookup.InParents(this, ref m_Bottle, ref m_Searched)?.GetNewCondiment();
}
