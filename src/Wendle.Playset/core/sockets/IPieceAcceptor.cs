namespace WendlePlayset.Sockets;

/// <summary>Answers which socket takes a piece now; asked by the socket manager, highest priority first.</summary>
public interface IPieceAcceptor
{
    int AcceptorPriority { get; }

    Socket? GetAcceptingSocket(ISocketable piece);
}
