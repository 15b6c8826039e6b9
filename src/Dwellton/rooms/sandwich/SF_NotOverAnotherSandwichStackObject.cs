using Dwellton.FSM;

namespace Dwellton;

/// <summary>True while the item is not over any other item.</summary>
public class SF_NotOverAnotherSandwichStackObject : StateFlag
{
    SandwichLookups m_Lookups;

    public override bool IsActive
        => m_Lookups.Item(this) is not { } item || m_Lookups.Spawner() is not { } spawner || !spawner.StackObjectOverStackObject(item);
}
