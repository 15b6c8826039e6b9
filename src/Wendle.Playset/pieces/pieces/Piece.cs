/*
 * Gathers the components that play a piece's roles behind one object, so that the inventory, the
 * pools and the drivers can pass an IPiece around and ask it for its body, socket or floor
 * behaviour. Most getters use the reference they hold and search the hierarchy only when it is
 * missing or destroyed, keeping what they find. A role the piece lacks comes back as null, so
 * callers check before use.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;

namespace WendlePlayset.Pieces;

/// <summary>The hub of a piece: its SKU, mass and flags, and the components that play its roles.</summary>
public class Piece : Behaviour, IPiece
{
    [Serialized] string m_SKU = "";
    [Serialized] Alignable? m_Alignable;
    [Serialized] Floorable? m_Floorable;
    [Serialized] Grabbable? m_Grabbable;
    [Serialized] float m_Mass;
    [Serialized] Socket? m_Socket;
    [Serialized] SpotMessageRouter? m_SpotMessageRouter;
    [Serialized] bool m_IsEdible;
    [Serialized] Color[]? m_EdibleColors;
    [Serialized] bool m_IsTrashable;
    Moveable? m_Moveable;
    Socketable? m_Socketable;

    public virtual string? SKU
    {
        get => m_SKU;
        // A null is kept as empty text, which PieceInventoryEntry refuses to pool.
        set => m_SKU = value ?? "";
    }

    public virtual Grabbable? Grabbable
    {
        get
        {
            // Passing true lets the search reach inactive children, as when the piece lies in a
            // pool.
            if (!m_Grabbable.Exists()) m_Grabbable = GetComponentInChildren<Grabbable>(true);
            return m_Grabbable;
        }
    }

    /// <summary>
    /// Looks only on the piece's own object, unlike the getters that search children.
    /// </summary>
    public virtual Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public virtual bool IsEdible
    {
        get => m_IsEdible;
        set => m_IsEdible = value;
    }

    public virtual Color[]? EdibleColors
    {
        get => m_EdibleColors;
        set => m_EdibleColors = value;
    }

    public virtual Socketable? Socketable => m_Socketable.Exists() ? m_Socketable : m_Socketable = GetComponent<Socketable>();

    /// <summary>0 to 10.</summary>
    public virtual float Mass
    {
        get => m_Mass;
        // Setting 12 stores 10 and setting -1 stores 0; the serialized value is read as it stands.
        set => m_Mass = Math.Clamp(value, 0f, 10f);
    }

    public virtual Floorable? Floorable
    {
        get
        {
            if (!m_Floorable.Exists()) m_Floorable = GetComponentInChildren<Floorable>(true);
            return m_Floorable;
        }
    }

    public virtual Alignable? Alignable
    {
        get
        {
            if (!m_Alignable.Exists()) m_Alignable = GetComponentInChildren<Alignable>(true);
            return m_Alignable;
        }
    }

    /// <summary>The piece's own socket, on which other pieces stack.</summary>
    public virtual Socket? Socket
    {
        get
        {
            if (!m_Socket.Exists()) m_Socket = GetComponentInChildren<Socket>(true);
            return m_Socket;
        }
    }

    /// <summary>As authored; never searched for.</summary>
    public virtual SpotMessageRouter? SpotMessageRouter => m_SpotMessageRouter;

    public virtual bool IsTrashable
    {
        get => m_IsTrashable;
        set => m_IsTrashable = value;
    }

    /// <summary>
    /// Replaces all five references at once, so an argument left out clears its field. The next
    /// read then searches for that component again, except for the router, which stays null.
    /// </summary>
    public void SetReferences(Alignable? alignable = null, Floorable? floorable = null, Grabbable? grabbable = null, Socket? socket = null, SpotMessageRouter? router = null)
    {
        m_Alignable = alignable;
        m_Floorable = floorable;
        m_Grabbable = grabbable;
        m_Socket = socket;
        m_SpotMessageRouter = router;
    }
}
