/*
 * Caps a PieceSpawner by adding a condition to it and counting its OnSpawnedPiece events. That
 * event is also raised when no piece came out, so failed attempts use up the limit. The count
 * survives disabling; ResetSpawnCount starts it over.
 */
using Engine;

namespace WendlePlayset.Pieces;

/// <summary>Lets a spawner try only so many times, successful or not.</summary>
public class PieceSpawnCountCondition : Behaviour
{
    [Serialized] PieceSpawner? m_PieceSpawner;
    [Serialized] int m_SpawnCountLimit;
    PieceSpawner? m_Subscribed;
    Func<bool>? m_Condition;

    public int SpawnCount { get; private set; }

    public PieceSpawner? PieceSpawner
    {
        get => m_PieceSpawner.Exists() ? m_PieceSpawner : null;
        set => m_PieceSpawner = value;
    }

    public int SpawnCountLimit
    {
        get => m_SpawnCountLimit;
        set => m_SpawnCountLimit = Math.Clamp(value, 0, 100);
    }

    public void ResetSpawnCount() => SpawnCount = 0;

    protected override void OnEnable()
    {
        Unsubscribe();
        var spawner = PieceSpawner;
        if (spawner == null) return;
        // With a limit of 3, counts 0, 1 and 2 pass; a limit of 0 blocks from the start. The
        // delegate is kept so that RemoveCondition receives the one that was added.
        m_Condition ??= () => SpawnCount < m_SpawnCountLimit;
        spawner.OnSpawnedPiece += Count;
        spawner.AddCondition(m_Condition);
        m_Subscribed = spawner;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnSpawnedPiece -= Count;
            if (m_Condition != null) m_Subscribed.RemoveCondition(m_Condition);
        }
        m_Subscribed = null;
    }

    void Count(PieceSpawner spawner, IPiece? piece) => SpawnCount++;
}
