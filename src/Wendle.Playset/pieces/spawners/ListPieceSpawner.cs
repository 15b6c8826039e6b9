using Engine;

namespace WendlePlayset.Pieces;

/// <summary>Hands out pieces from a SKU list, in order or by random steps, trying the following SKUs when one is out of supply.</summary>
public class ListPieceSpawner : Behaviour
{
    [Serialized] PieceSKUList? m_SKUList;

    public PieceSKUList? SKUList
    {
        get => m_SKUList.Exists() ? m_SKUList : null;
        set => m_SKUList = value;
    }

    public IPiece? SpawnNextPiece()
    {
        var list = SKUList;
        if (list == null)
        {
            Log.Warning($"No PieceSKUList provided for PieceSpawner {this}", this);
            return null;
        }
        return FindValidPiece(list, list.GetNext());
    }

    public IPiece? SpawnRandomPiece()
    {
        var list = SKUList;
        if (list == null)
        {
            Log.Warning($"No PieceSKUList provided for PieceSpawner {this}", this);
            return null;
        }
        return FindValidPiece(list, list.GetRandom());
    }

    /// <summary>The first SKU with supply, from <paramref name="sku"/> on in list order; each SKU tried once.</summary>
    public static IPiece? FindValidPiece(PieceSKUList list, string? sku)
    {
        var manager = PieceManager.Instance;
        if (manager == null) return null;
        var piece = manager.GetPiece(sku);
        for (int tries = list.Count - 1; piece == null && tries > 0; tries--) piece = manager.GetPiece(list.GetNext());
        return piece;
    }
}
