using Engine;

namespace WendlePlayset.Pieces;

/// <summary>Turns a piece into the one its map names as output.</summary>
public class MapPieceSpawner : Behaviour
{
    [Serialized] PieceSKUMap? m_Map;
    [Serialized] ListPieceSpawner? m_Spawner;

    public PieceSKUMap? Map
    {
        get
        {
            if (!m_Map.Exists()) m_Map = GetComponentInChildren<PieceSKUMap>();
            return m_Map;
        }
        set => m_Map = value;
    }

    /// <summary>Its own list spawner for outputs that are a list, added on first use and kept.</summary>
    public ListPieceSpawner Spawner
    {
        get
        {
            if (!m_Spawner.Exists()) m_Spawner = GetComponent<ListPieceSpawner>() ?? SceneObject.AddComponent<ListPieceSpawner>();
            return m_Spawner!;
        }
    }

    public bool IsMapped(IPiece? source) => source != null && Map?.GetMapping(source.SKU) != null;

    public IPiece? Spawn(IPiece? source)
    {
        if (source == null) return null;
        var mapping = Map?.GetMapping(source.SKU);
        if (mapping == null) return null;
        if (mapping.HasMultipleOutput)
        {
            Spawner.SKUList = mapping.OutputList;
            return Spawner.SpawnRandomPiece();
        }
        return PieceManager.Instance?.GetPiece(mapping.OutputSKU);
    }
}
