using Dwellton.FSM;

namespace Dwellton;

/// <summary>Asks for another bottle on this bottle's side.</summary>
public class SA_SpawnIcecreamBottle : StateAction
{
    IcecreamLookup<IcecreamBottle> m_Bottle;

    public override void Run() => m_Bottle.Get(this)?.GetNewBottle();
}
