/*
 * Picks a piece from one of two list spawners and keeps a countdown that decides when the special
 * one gets its turn. Spawn asks GetSpawnerList for the candidates in order, takes the first piece
 * that comes back, and reports its source to UpdateSpawnCount. The countdown starts at the rarity
 * in OnCreate, drops by one for each regular piece and refills after a special one.
 */
using Engine;

namespace WendlePlayset.Pieces;

/// <summary>Chooses what a spawner makes: the regular list, with the special list tried first once every so many pieces.</summary>
public class PieceSpawnerLists : Behaviour
{
    public enum Modes
    {
        Cycle = 0,
        Random = 1,
    }

    [Serialized] Modes m_Mode;
    [Serialized] ListPieceSpawner? m_RegularSpawner;
    [Serialized] ListPieceSpawner? m_SpecialSpawner;
    /// <summary>
    /// Counts the regular pieces between special ones: at 3, three regular pieces come out and the
    /// next call tries the special list first.
    /// </summary>
    [Serialized] int m_SpecialRarity = 1;
    /// <summary>
    /// Reused by each GetSpawnerList call and emptied by Spawn, so a caller must not hold on to the
    /// returned list.
    /// </summary>
    readonly List<ListPieceSpawner> m_List = new();

    public Modes Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public ListPieceSpawner? RegularSpawner
    {
        get => m_RegularSpawner.Exists() ? m_RegularSpawner : null;
        set => m_RegularSpawner = value;
    }

    public ListPieceSpawner? SpecialSpawner
    {
        get => m_SpecialSpawner.Exists() ? m_SpecialSpawner : null;
        set => m_SpecialSpawner = value;
    }

    /// <summary>
    /// A new rarity leaves the running countdown alone; it counts from the next refill or
    /// ResetSpawnCount.
    /// </summary>
    public int SpecialRarity
    {
        get => m_SpecialRarity;
        set => m_SpecialRarity = Math.Clamp(value, 1, 100);
    }

    public int SpawnsUntilSpecial { get; set; }

    protected override void OnCreate() => ResetSpawnCount();

    public void ResetSpawnCount() => SpawnsUntilSpecial = m_SpecialRarity;

    public void UpdateSpawnCount(bool didSpawnSpecial) => SpawnsUntilSpecial = didSpawnSpecial ? m_SpecialRarity : SpawnsUntilSpecial - 1;

    /// <summary>[special, regular] once the count has run out, else [regular]; a spawner that is not set is left out.</summary>
    public List<ListPieceSpawner> GetSpawnerList()
    {
        m_List.Clear();
        if (SpawnsUntilSpecial < 1 && SpecialSpawner is { } special) m_List.Add(special);
        if (RegularSpawner is { } regular) m_List.Add(regular);
        return m_List;
    }

    public IPiece? Spawn()
    {
        foreach (var spawner in GetSpawnerList())
        {
            var piece = m_Mode == Modes.Random ? spawner.SpawnRandomPiece() : spawner.SpawnNextPiece();
            // An empty-handed special spawner falls through to the regular one. The count then
            // drops below 1 and stays there, so the special list is tried again on the next call.
            if (piece == null) continue;
            UpdateSpawnCount(spawner == SpecialSpawner);
            m_List.Clear();
            return piece;
        }
        m_List.Clear();
        return null;
    }
}
