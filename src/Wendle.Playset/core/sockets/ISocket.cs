namespace WendlePlayset.Sockets;

/// <summary>An item that carries a socket: other pieces stack on it.</summary>
public interface ISocket
{
    Socket? Socket { get; }
}
