using Dwellton.FSM;

namespace Dwellton;

/// <summary>Tells the item's spawner that the item's place may be served again.</summary>
public class SA_MakeSpawnAvailable : StateAction
{
    SandwichLookups m_Lookups;

    public override void Run()
    {
        if (m_Lookups.Item(this) is { } item) item.StackObjectSpawner?.MakeSpawnAvailable(item);
    }
}
