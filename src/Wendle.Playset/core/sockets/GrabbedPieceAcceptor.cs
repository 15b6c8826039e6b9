/*
 * Stays registered with the socket manager while enabled and offers its socket for as long as the
 * piece counts as grabbed, answering null otherwise.
 */
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Sockets;

/// <summary>Claims pieces held by a finger for the socket of grabbed pieces.</summary>
public class GrabbedPieceAcceptor : SocketServant, IPieceAcceptor
{
    [Serialized] int m_AcceptorPriority;
    SocketManager? m_Registered;

    public int AcceptorPriority
    {
        get => m_AcceptorPriority;
        // Values beyond either end are pulled to it, so 250 is stored as 100.
        set => m_AcceptorPriority = Math.Clamp(value, -100, 100);
    }

    public Socket? GetAcceptingSocket(ISocketable piece) => GrabbableUtil.IsGrabbed(piece) ? Socket : null;

    protected override void OnEnable()
    {
        m_Registered = SocketManager.Instance;
        m_Registered?.AddAcceptor(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveAcceptor(this);
        m_Registered = null;
    }
}
