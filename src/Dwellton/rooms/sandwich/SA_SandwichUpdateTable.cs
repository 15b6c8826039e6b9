/*
 * Passes the request to the scene's spawner, if there is one.
 */
using Dwellton.FSM;

namespace Dwellton;

/// <summary>Refills every empty slot.</summary>
public class SA_SandwichUpdateTable : StateAction
{
    SandwichLookups m_Lookups;

    public override void Run() => m_Lookups.Spawner()?.UpdateTable();
}
