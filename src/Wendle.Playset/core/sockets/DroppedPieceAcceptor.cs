/*
 * Adds itself to the socket manager when enabled and withdraws when disabled; in between, it
 * answers null for a piece that is floored or grabbed.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;

namespace WendlePlayset.Sockets;

/// <summary>Claims pieces that are neither held nor on a floor for the socket of falling pieces.</summary>
public class DroppedPieceAcceptor : SocketServant, IPieceAcceptor
{
    [Serialized] int m_AcceptorPriority;
    SocketManager? m_Registered;

    public int AcceptorPriority
    {
        get => m_AcceptorPriority;
        set => m_AcceptorPriority = Math.Clamp(value, -100, 100);
    }

    public Socket? GetAcceptingSocket(ISocketable piece)
        => FloorableUtil.IsFloored(piece) || GrabbableUtil.IsGrabbed(piece) ? null : Socket;

    protected override void OnEnable()
    {
        m_Registered = SocketManager.Instance;
        m_Registered?.AddAcceptor(this);
    }

    protected override void OnDisable()
    {
        // Removal goes to the manager remembered at enable, and is skipped if that manager has
        // since been destroyed.
        if (m_Registered.Exists()) m_Registered!.RemoveAcceptor(this);
        m_Registered = null;
    }
}
