using Dwellton.FSM;

namespace Dwellton;

/// <summary>True when the tub has no scoop left to give.</summary>
public class SF_IcecreamBowlEmpty : StateFlag
{
    IcecreamLookup<IcecreamBowl> m_Bowl;

    public override bool IsActive => m_Bowl.Get(this) is { BallsLeft: 0 };
}
