/*
 * Routes requests for a SKU to the entry that stocks it. On enabling, loose pieces under Singles
 * are first wrapped in entries of their own, then the catalog is built from the entries below this
 * object and kept. PieceManager calls GetPiece and StashPiece here, and the entry found does the
 * pooling and counting.
 */
using Engine;

namespace WendlePlayset.Pieces;

/// <summary>The scene's stock of pieces: a catalog from SKU to the entry whose pools hold that kind.</summary>
public class PieceInventory : Behaviour
{
    [Serialized] SceneObject? m_Singles;
    Dictionary<string, PieceInventoryEntry>? m_Catalog;

    /// <summary>An object whose child pieces each become an entry of supply 1.</summary>
    public SceneObject? Singles
    {
        get => m_Singles;
        set => m_Singles = value;
    }

    public IReadOnlyDictionary<string, PieceInventoryEntry> Catalog => m_Catalog ??= BuildCatalog();

    protected override void OnEnable()
    {
        // Must come before the catalog is built, which sees only the entries existing at that
        // moment.
        PrepareSingles();
        m_Catalog ??= BuildCatalog();
    }

    void PrepareSingles()
    {
        if (!m_Singles.Exists()) return;
        foreach (var piece in m_Singles!.GetComponentsInChildren<IPiece>())
        {
            var body = piece.Moveable;
            var holder = piece.Socketable;
            if (body == null || holder == null) continue;
            var entryObject = new SceneObject(holder.Name);
            entryObject.Transform.SetParent(body.Transform.Parent, true);
            // A supply of 1 makes the pool hand out the authored piece itself instead of copies.
            entryObject.AddComponent<PieceInventoryEntry>().Supply = 1;
            body.Transform.SetParent(entryObject.Transform, false);
            body.SetParent(entryObject.Transform);
        }
    }

    /// <summary>
    /// Reading an entry's Pools also creates them, so this moves pieces into their pools. When two
    /// entries offer the same SKU, the first found keeps it.
    /// </summary>
    Dictionary<string, PieceInventoryEntry> BuildCatalog()
    {
        var catalog = new Dictionary<string, PieceInventoryEntry>(StringComparer.Ordinal);
        foreach (var entry in GetComponentsInChildren<PieceInventoryEntry>())
            foreach (var sku in entry.Pools.Keys)
            {
                if (catalog.TryAdd(sku, entry)) continue;
                Log.Warning($"Inventory already contains PieceSKU {sku}", entry);
            }
        return catalog;
    }

    public int GetSupply(string? sku)
        => sku != null && Catalog.TryGetValue(sku, out var entry) ? entry.Supply : 0;

    public IPiece? GetPiece(string? sku)
    {
        // A supply of at least 1 also proves that the SKU is not null and is in the catalog, so
        // the lookup below cannot fail.
        if (GetSupply(sku) < 1) return null;
        return Catalog[sku!].GetPiece(sku);
    }

    public bool StashPiece(IPiece piece)
    {
        var sku = piece.SKU;
        if (sku != null && Catalog.TryGetValue(sku, out var entry)) return entry.StashPiece(piece);
        Log.Warning($"No PieceInventoryEntry found for SKU {sku}", piece as EngineObject);
        return false;
    }
}
