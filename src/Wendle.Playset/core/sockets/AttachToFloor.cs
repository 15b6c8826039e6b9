/*
 * Moves a piece from this socket to a floor's socket, at once if the piece already has a floor
 * with one, otherwise when it lands. HandleAttach makes that choice and subscribes to the landing,
 * which HandleLanded answers. HandleDetach and Unsubscribe end the wait, with m_Waiting recording
 * which pieces still hold a subscription.
 */
using Engine;
using WendlePlayset.Flooring;

namespace WendlePlayset.Sockets;

/// <summary>Hands a piece in its socket over to the socket of the floor it lands on.</summary>
public class AttachToFloor : SocketServant
{
    Socket? m_Subscribed;
    readonly List<Floorable> m_Waiting = new();

    protected override void OnEnable()
    {
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidAttach += HandleAttach;
        socket.OnDidDetach += HandleDetach;
        // Remembered so that Unsubscribe reaches this same socket even if the Socket property
        // later gives another.
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnDidAttach -= HandleAttach;
            m_Subscribed.OnDidDetach -= HandleDetach;
        }
        m_Subscribed = null;
        foreach (var f in m_Waiting) f.OnDidApplyFloor -= HandleLanded;
        m_Waiting.Clear();
    }

    void HandleAttach(Socket socket, ISocketable piece)
    {
        var floorable = FloorableUtil.GetFloorable(piece);
        if (floorable == null) return;
        var floorSocket = SocketUtil.GetSocket(floorable.CurrentFloor);
        if (floorSocket != null)
        {
            floorSocket.Attach(piece);
            return;
        }
        // Removing first keeps a single subscription when the same piece attaches again.
        floorable.OnDidApplyFloor -= HandleLanded;
        floorable.OnDidApplyFloor += HandleLanded;
        m_Waiting.Add(floorable);
    }

    void HandleDetach(Socket socket, ISocketable piece)
    {
        var floorable = FloorableUtil.GetFloorable(piece);
        if (floorable == null) return;
        floorable.OnDidApplyFloor -= HandleLanded;
        m_Waiting.Remove(floorable);
    }

    /// <summary>
    /// Does not unsubscribe, so a landing on a floor without a socket leaves the piece waiting for
    /// a later one.
    /// </summary>
    void HandleLanded(Floorable floorable, FloorPoint point)
    {
        var piece = floorable.GetComponentInParent<ISocketable>();
        var floorSocket = SocketUtil.GetSocket(point.Floor);
        if (piece != null && floorSocket != null) floorSocket.Attach(piece);
    }
}
