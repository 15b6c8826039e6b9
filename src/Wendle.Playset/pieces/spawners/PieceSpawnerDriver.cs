using Engine;
using WendlePlayset.Spots;

namespace WendlePlayset.Pieces;

/// <summary>Steps the spawners below it once per frame in the spot pass: each one's growing piece, then its timer.</summary>
public class PieceSpawnerDriver : Behaviour, ISpotDriver
{
    PieceSpawner[]? m_PieceSpawners;
    SpotManager? m_Registered;

    public int DriverPriority => 0;

    public PieceSpawner[] PieceSpawners => m_PieceSpawners ??= GetComponentsInChildren<PieceSpawner>();

    protected override void OnEnable()
    {
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
    }

    public void UpdateDriver()
    {
        foreach (var spawner in PieceSpawners)
        {
            if (!spawner.Exists()) continue;
            spawner.UpdateScale();
            spawner.UpdateSpawn();
        }
    }
}
