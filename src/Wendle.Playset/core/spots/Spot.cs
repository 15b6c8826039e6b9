/*
 * Turns socket events into messages for pieces. While enabled with notification on, it listens to
 * its sockets for attaches and detaches anywhere in their stacks; each event passes through an
 * overridable method to Route, which hands one message to the router of the moved piece and of
 * each piece it carries. The Notify methods can also be called directly, whatever the flag says.
 */
using Engine;
using WendlePlayset.Sockets;

namespace WendlePlayset.Spots;

/// <summary>A place that tells every piece put on any of its sockets, and everything stacked on it, that it arrived or left.</summary>
public class Spot : Behaviour
{
    [Serialized] bool m_NotifyAttachedDetached;
    Socket[]? m_Sockets;

    public bool NotifyAttachedDetached
    {
        get => m_NotifyAttachedDetached;
        set => m_NotifyAttachedDetached = value;
    }

    /// <summary>The sockets on the spot's object and below, collected once.</summary>
    public Socket[] Sockets => m_Sockets ??= GetComponentsInChildren<Socket>();

    protected override void OnEnable()
    {
        // The flag is read only here, so changing it while the spot is enabled takes effect at the
        // next enable.
        if (!m_NotifyAttachedDetached) return;
        foreach (var socket in Sockets) Subscribe(socket);
    }

    protected override void OnDisable()
    {
        // Runs whatever the flag says, since it may have been switched off after subscribing;
        // removing a handler that was not added does nothing.
        foreach (var socket in Sockets) Unsubscribe(socket);
    }

    void Subscribe(Socket socket)
    {
        Unsubscribe(socket);
        if (!socket.Exists()) return;
        socket.OnDidAttachInChildren += HandleAttach;
        socket.OnDidDetachInChildren += HandleDetach;
    }

    void Unsubscribe(Socket socket)
    {
        // Tests for plain null instead of Exists, so a socket that was destroyed still drops its
        // handlers.
        if (socket is null) return;
        socket.OnDidAttachInChildren -= HandleAttach;
        socket.OnDidDetachInChildren -= HandleDetach;
    }

    void HandleAttach(Socket socket, ISocketable piece) => OnAttachInChildren(socket, piece);

    void HandleDetach(Socket socket, ISocketable piece) => OnDetachInChildren(socket, piece);

    protected virtual void OnAttachInChildren(Socket socket, ISocketable piece) => NotifyAttachedToSpot(piece);

    protected virtual void OnDetachInChildren(Socket socket, ISocketable piece) => NotifyDetachedFromSpot(piece);

    public void NotifyAttachedToSpot(object piece) => Route(new AttachedMessage(this), piece);

    public void NotifyDetachedFromSpot(object piece) => Route(new DetachedMessage(this), piece);

    static void Route(SpotMessage message, object piece)
    {
        foreach (var router in SpotMessageRouterUtil.GetNestedRouters(piece)) router.RouteMessage(message);
    }
}
