using Dwellton.FSM;

namespace Dwellton;

/// <summary>Every slot holding the item forgets it.</summary>
public class SA_SandwichStackObjectClearTableArea : StateAction
{
    SandwichLookups m_Lookups;

    public override void Run()
    {
        if (m_Lookups.Item(this) is { } item) m_Lookups.Spawner()?.SandwichStackObjectClearTableArea(item);
    }
}
