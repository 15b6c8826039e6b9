/*
 * Keeps one count for several kinds of piece: with a supply of 3, taking any of its SKUs leaves 2
 * for all of them, and stashing one brings it back to 3. The pools are made on first need from the
 * pieces below the entry. GetPiece and StashPiece change the count through Supply, so that
 * listeners hear of it.
 */
using Engine;

namespace WendlePlayset.Pieces;

/// <summary>A group of pieces sharing one supply count, with a pool for each of its SKUs.</summary>
public class PieceInventoryEntry : Behaviour, ISerializationHooks
{
    public event Action<int>? OnSupplyUpdate;

    [Serialized] int m_Supply = 1;
    Dictionary<string, PiecePool>? m_Pools;

    /// <summary>Never below 0; listeners hear only real changes.</summary>
    public int Supply
    {
        get => m_Supply;
        set
        {
            int v = Math.Max(0, value);
            if (v == m_Supply) return;
            // Stored before the event, so a listener that reads Supply sees the new count.
            m_Supply = v;
            OnSupplyUpdate?.Invoke(v);
        }
    }

    /// <summary>Built once: pieces added under the entry later are not pooled.</summary>
    public IReadOnlyDictionary<string, PiecePool> Pools
    {
        get
        {
            if (m_Pools != null) return m_Pools;
            m_Pools = new Dictionary<string, PiecePool>(StringComparer.Ordinal);
            foreach (var piece in GetComponentsInChildren<IPiece>())
            {
                var sku = piece.SKU;
                if (string.IsNullOrEmpty(sku))
                {
                    Log.Warning($"No SKU found on {NameOf(piece)}", piece as EngineObject ?? this);
                    continue;
                }
                // The first piece with a SKU supplies the pool; a later one stays where it is,
                // unpooled.
                if (m_Pools.ContainsKey(sku))
                {
                    Log.Warning($"{Name} already contains Piece with SKU {sku}", this);
                    continue;
                }
                m_Pools[sku] = CreatePool(piece);
            }
            return m_Pools;
        }
    }

    PiecePool CreatePool(IPiece piece)
    {
        var obj = new SceneObject($"{NameOf(piece)}Pool");
        obj.Transform.SetParent(Transform, true);
        // Keeps the pieces inside inactive until they are moved out.
        obj.SetActive(false);
        var pool = obj.AddComponent<PiecePool>();
        // Decided once, by the supply at this moment: 1 gives out the authored piece, any other
        // number gives out copies. Later supply changes do not alter it.
        pool.Initialize(piece, m_Supply == 1);
        return pool;
    }

    public IPiece? GetPiece(string? sku)
    {
        if (m_Supply < 1 || sku == null || !Pools.TryGetValue(sku, out var pool)) return null;
        var piece = pool.Depool();
        // Counted only when the pool gave a piece, so a failed hand-out costs no supply.
        if (piece != null) Supply = m_Supply - 1;
        return piece;
    }

    public bool StashPiece(IPiece piece)
    {
        var sku = piece.SKU;
        if (sku == null || !Pools.TryGetValue(sku, out var pool))
        {
            Log.Warning($"No PiecePool found for SKU {sku}", piece as EngineObject ?? this);
            return false;
        }
        var socketable = piece.Socketable;
        // Leaves its socket before being pooled, so the socket does not go on holding a stashed
        // piece.
        if (socketable != null && socketable.Socket.Exists()) socketable.Socket!.Detach(piece);
        pool.Pool(piece);
        Supply = m_Supply + 1;
        return true;
    }

    static string NameOf(IPiece piece) => piece is Component c ? c.Name : piece.ToString() ?? "";

    void ISerializationHooks.OnBeforeSerialize() { }

    /// <summary>
    /// A stored 80 loads as 50 and a stored -2 as 0. Writing the field directly raises no event.
    /// </summary>
    void ISerializationHooks.OnAfterDeserialize() => m_Supply = Math.Clamp(m_Supply, 0, 50);
}
