/*
 * Registers with the socket manager while enabled and answers from the floor under the piece, so
 * it needs no socket of its own.
 */
using Engine;
using WendlePlayset.Flooring;

namespace WendlePlayset.Sockets;

/// <summary>Answers with the socket of the floor segment a piece stands on.</summary>
public class FlooredPieceAcceptor : Behaviour, IPieceAcceptor
{
    [Serialized] int m_AcceptorPriority;
    SocketManager? m_Registered;

    public int AcceptorPriority
    {
        get => m_AcceptorPriority;
        set => m_AcceptorPriority = Math.Clamp(value, -100, 100);
    }

    /// <summary>
    /// Null when the piece stands on no segment or the segment has no socket.
    /// </summary>
    public Socket? GetAcceptingSocket(ISocketable piece) => FloorableUtil.GetFloorSegment(piece)?.Socket;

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
