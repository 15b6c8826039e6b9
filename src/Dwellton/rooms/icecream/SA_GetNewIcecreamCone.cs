using Dwellton.FSM;

namespace Dwellton;

/// <summary>A new cone in the first free place.</summary>
public class SA_GetNewIcecreamCone : StateAction
{
    IcecreamLookup<IcecreamConeManager> m_Manager;

    public override void Run() => m_Manager.Get(this)?.SpawnCone();
}
