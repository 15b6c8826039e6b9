using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>The item on or above a kitchen action's object and the scene's spawner, each found once and kept.</summary>
internal struct SandwichLookups
{
    SandwichStackObject? m_Item;
    SandwichStackObjectSpawner? m_Spawner;
    bool m_ItemSearched, m_SpawnerSearched;

    public SandwichStackObject? Item(Component owner) => Lookup.InParents(owner, ref m_Item, ref m_ItemSearched);

    public SandwichStackObjectSpawner? Spawner()
    {
        if (!m_Spawner.Exists() && !m_SpawnerSearched)
        {
            m_SpawnerSearched = true;
            m_Spawner = EngineObject.FindFirst<SandwichStackObjectSpawner>();
        }
        return RoomCopy.Alive(m_Spawner);
    }
}
