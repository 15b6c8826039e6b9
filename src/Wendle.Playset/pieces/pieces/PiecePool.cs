using Engine;

namespace WendlePlayset.Pieces;

/// <summary>
/// The pieces of one SKU ready to hand out, inside an inactive pool object: either the authored piece itself, or
/// copies of it made as they are needed.
/// </summary>
public class PiecePool : Behaviour
{
    public const string ContainerName = "Pool Container";

    [Serialized] SceneObject? m_Source;
    [Serialized] Transform? m_PoolContainer;

    /// <summary>The authored piece's object.</summary>
    public SceneObject? Source => m_Source;

    public Transform? PoolContainer => m_PoolContainer;

    public void Initialize(IPiece piece, bool single)
    {
        piece.Moveable?.SetParent(Transform);
        m_Source = (piece as Component)?.SceneObject;
        CreatePoolContainer();
        // A supply of one hands out the authored piece itself; otherwise it stays outside as the template.
        if (single && m_Source != null) m_Source.Transform.SetParent(m_PoolContainer, true);
    }

    /// <summary>
    /// The first piece in the container, a new copy when it is empty. The piece stays where it is until its taker
    /// places it, so a hand-out that was never placed is the one the next hand-out gives again.
    /// </summary>
    public IPiece? Depool()
    {
        CreatePoolContainer();
        if (m_PoolContainer!.ChildCount == 0) InflatePool();
        return m_PoolContainer.SceneObject.GetComponentInChildren<IPiece>(true);
    }

    public void Pool(IPiece piece)
    {
        CreatePoolContainer();
        piece.Moveable?.SetParent(m_PoolContainer);
    }

    public void InflatePool()
    {
        CreatePoolContainer();
        if (!m_Source.Exists()) return;
        var copy = EngineObject.Instantiate(m_Source!);
        copy.Name = m_Source!.Name;
        copy.Transform.SetParent(m_PoolContainer, true);
    }

    public void CreatePoolContainer()
    {
        if (m_PoolContainer.Exists()) return;
        var container = new SceneObject(ContainerName);
        container.Transform.SetParent(Transform, false);
        m_PoolContainer = container.Transform;
    }
}
