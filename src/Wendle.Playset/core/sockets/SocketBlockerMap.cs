/*
 * Keeps the set of blockers that enable themselves beneath this object and answers whether any of
 * them covers a point. Blockers add themselves in OnEnable and leave in OnDisable, and the set is
 * created on the first add.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Sockets;

public class SocketBlockerMap : Behaviour
{
    HashSet<SocketBlocker>? m_Blockers;

    HashSet<SocketBlocker> Blockers => m_Blockers ??= new HashSet<SocketBlocker>();

    public void Add(SocketBlocker blocker) => Blockers.Add(blocker);

    public void Remove(SocketBlocker blocker) => m_Blockers?.Remove(blocker);

    /// <summary>
    /// One hit is enough. A blocker of rank 5 can block rank 4 but not rank 5.
    /// </summary>
    public bool IsBlocked(Vector2 point, int rank)
    {
        if (m_Blockers == null) return false;
        foreach (var b in m_Blockers)
            if (b.Exists() && b.IsBlocking(point, rank)) return true;
        return false;
    }

    /// <summary>
    /// A missing socket, or one without a layer, counts as unblocked.
    /// </summary>
    public bool IsBlocked(Socket? socket)
        => socket.Exists() && socket!.Layer != null && IsBlocked(socket.Position, socket.Layer.Rank);

    /// <summary>Blockers that let mouths through do not count here.</summary>
    public bool IsEaterBlocked(Vector2 point, int rank)
    {
        if (m_Blockers == null) return false;
        foreach (var b in m_Blockers)
            if (b.Exists() && !b.AllowsEating && b.IsBlocking(point, rank)) return true;
        return false;
    }
}
