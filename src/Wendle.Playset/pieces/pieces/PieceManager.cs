using Engine;

namespace WendlePlayset.Pieces;

/// <summary>The scene's piece service: hands pieces out by SKU from the inventory and takes them back.</summary>
public class PieceManager : Behaviour
{
    static PieceManager? s_Instance;

    static PieceManager() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    public event Action<IPiece>? OnStashed;

    [Serialized] PieceInventory? m_Inventory;
    HashSet<IPiece>? m_ActivePieces;

    public static PieceManager? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            s_Instance = EngineObject.FindFirst<PieceManager>();
            return s_Instance;
        }
    }

    public PieceInventory? Inventory
    {
        get
        {
            if (!m_Inventory.Exists()) m_Inventory = GetComponentInChildren<PieceInventory>();
            return m_Inventory;
        }
        set => m_Inventory = value;
    }

    /// <summary>The pieces handed out and not stashed yet.</summary>
    public HashSet<IPiece> ActivePieces => m_ActivePieces ??= new HashSet<IPiece>();

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    public IPiece? GetPiece(string? sku)
    {
        var piece = Inventory?.GetPiece(sku);
        if (piece != null) ActivePieces.Add(piece);
        return piece;
    }

    /// <summary>
    /// Gives the piece back to its supply. Only the piece itself is taken from its holder: what it carries goes into
    /// the pool with it, so a caller that must keep a carried piece detaches it first.
    /// </summary>
    public bool StashPiece(IPiece piece)
    {
        var inventory = Inventory;
        if (inventory == null || piece == null || !inventory.StashPiece(piece)) return false;
        ActivePieces.Remove(piece);
        OnStashed?.Invoke(piece);
        return true;
    }

    public int GetInventorySupply(string? sku) => Inventory?.GetSupply(sku) ?? 0;
}
