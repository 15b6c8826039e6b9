using Dwellton.FSM;

namespace Dwellton;

/// <summary>A new tub rises where this one stood.</summary>
public class SA_GetNewIcecreamBowl : StateAction
{
    IcecreamLookup<IcecreamBowl> m_Bowl;

    public override void Run() => m_Bowl.Get(this)?.GetNewBowl();
}
