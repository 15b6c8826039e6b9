/*
 * Listens for arrivals and departures anywhere in the stack above StackBase. An arrival sets off
 * two walks up the stack, following the first content of each socket: the first sends away what
 * sits above the limit, the second turns off the proximity points of the sockets at the limit. A
 * departure turns the points of the leaving pieces back on. Destination is where the surplus goes.
 */
using Engine;
using WendlePlayset.Spots.Air;

namespace WendlePlayset.Sockets;

/// <summary>Keeps a stack at most <see cref="MaxSize"/> pieces high: a piece above the limit is sent away, and nothing snaps there.</summary>
public class PruneStackSize : Behaviour
{
    [Serialized] Socket? m_Destination;
    [Serialized] Socket? m_StackBase;
    [Serialized] int m_MaxSize = 1;
    Socket? m_Subscribed;

    public int MaxSize
    {
        get => m_MaxSize;
        set => m_MaxSize = Math.Clamp(value, 1, 20);
    }

    public Socket? StackBase
    {
        get
        {
            if (!m_StackBase.Exists()) m_StackBase = GetComponentInParent<Socket>();
            return m_StackBase;
        }
        set => m_StackBase = value;
    }

    /// <summary>The authored socket, else the socket of the scene's air spot (the last one named "air", else the first).</summary>
    public Socket? Destination
    {
        get
        {
            if (m_Destination.Exists()) return m_Destination;
            AirSpot? named = null, first = null;
            foreach (var spot in Transform.Root.SceneObject.GetComponentsInChildren<AirSpot>())
            {
                first ??= spot;
                if (spot.Name.ToLowerInvariant() == "air") named = spot;
            }
            var chosen = named ?? first;
            // The find is kept, so the scene is searched again only if no socket was found or the
            // kept one is destroyed.
            m_Destination = chosen?.GetComponent<Socket>();
            return m_Destination;
        }
        set => m_Destination = value;
    }

    protected override void OnEnable()
    {
        // Dropping earlier handlers first keeps a repeated enable from subscribing twice.
        Unsubscribe();
        var stackBase = StackBase;
        if (stackBase == null) return;
        stackBase.OnDidAttachInChildren += HandleAttach;
        stackBase.OnWillDetachInChildren += HandleDetach;
        // Remembered so that Unsubscribe reaches the socket that was really subscribed to, even if
        // StackBase has been reassigned since.
        m_Subscribed = stackBase;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnDidAttachInChildren -= HandleAttach;
            m_Subscribed.OnWillDetachInChildren -= HandleDetach;
        }
        m_Subscribed = null;
    }

    void HandleAttach(Socket at, ISocketable piece)
    {
        var current = StackBase;
        int count = 1;
        // The guard ends the walk after 1000 steps, should the sockets ever form a loop.
        for (int guard = 0; guard < 1000 && current != null && !current.IsEmpty; guard++)
        {
            var next = SocketUtil.GetSocket(current.GetFirstContent());
            if (next == null) break;
            // The count is the number of pieces up to the one that carries next. With MaxSize 2
            // and pieces A, B, C, it is 1 at A's socket and 2 at B's, so C is sent away. One cut
            // is enough, as anything on C rides along in C's own socket.
            if (count >= m_MaxSize)
            {
                SendAway(next);
                break;
            }
            count++;
            current = next;
        }

        // Starts again from the base because the first walk may have changed the stack. With
        // MaxSize 2 and A, B left, the point on B's socket is turned off and A's is not touched.
        current = StackBase;
        count = 1;
        for (int guard = 0; guard < 1000 && current != null && !current.IsEmpty; guard++)
        {
            var next = SocketUtil.GetSocket(current.GetFirstContent());
            if (next == null) break;
            if (count >= m_MaxSize)
            {
                var point = SocketProximityPoint.FindInstance(next);
                if (point != null) point.Enabled = false;
            }
            count++;
            current = next;
        }
    }

    void SendAway(Socket socket)
    {
        var destination = Destination;
        foreach (var piece in socket.GetContents())
        {
            if (destination == null)
            {
                // Without a destination the surplus pieces stay where they are, with one error
                // logged for each.
                Log.Error("PruneStackSize: Missing destination socket", this);
                continue;
            }
            destination.Attach(piece);
        }
    }

    void HandleDetach(Socket at, ISocketable piece)
    {
        if (at.IsEmpty) return;
        // The event comes before the piece is taken out, so the socket's first content can still
        // be followed. Points are turned back on from there upward, letting the removed pieces
        // take others again elsewhere.
        var current = SocketUtil.GetSocket(at.GetFirstContent());
        for (int guard = 0; guard < 1000 && current != null; guard++)
        {
            var point = SocketProximityPoint.FindInstance(current);
            if (point != null) point.Enabled = true;
            current = current.IsEmpty ? null : SocketUtil.GetSocket(current.GetFirstContent());
        }
    }
}
