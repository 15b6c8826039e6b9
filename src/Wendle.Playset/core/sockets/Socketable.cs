using Engine;
using WendlePlayset.Core;
using WendleUtils.Depth;

namespace WendlePlayset.Sockets;

/// <summary>The piece side of a socket: which socket holds the piece, and the attach and detach events of the piece.</summary>
public class Socketable : Behaviour
{
    public event Action<Socket, Socketable>? OnWillAttach;
    public event Action<Socket, Socketable>? OnDidAttach;
    public event Action<Socket, Socketable>? OnWillDetach;
    public event Action<Socket, Socketable>? OnDidDetach;

    Layer? m_Layer;
    Moveable? m_Moveable;

    /// <summary>The socket holding the piece, or none while loose.</summary>
    public Socket? Socket { get; set; }

    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    /// <summary>The bottom piece of the stack this piece sits in.</summary>
    public Socketable Root
    {
        get
        {
            var current = this;
            // A stack cannot hold itself (attach refuses), but a hand-edited scene could; stop rather than spin.
            for (int guard = 0; guard < 10000; guard++)
            {
                var socket = current.Socket;
                if (!socket.Exists()) break;
                var below = socket!.Socketable;
                if (!below.Exists()) break;
                current = below!;
            }
            return current;
        }
    }

    internal void RaiseWillAttach(Socket socket) => OnWillAttach?.Invoke(socket, this);
    internal void RaiseDidAttach(Socket socket) => OnDidAttach?.Invoke(socket, this);
    internal void RaiseWillDetach(Socket socket) => OnWillDetach?.Invoke(socket, this);
    internal void RaiseDidDetach(Socket socket) => OnDidDetach?.Invoke(socket, this);

    /// <summary>
    /// A seated piece destroyed with its object would stay among its socket's contents and totals; it leaves them
    /// here, quietly, so snap impulses weigh the right mass and no dead piece is handed out.
    /// </summary>
    protected override void OnDestroy()
    {
        var socket = Socket;
        if (socket.Exists()) socket!.Forget(this);
        Socket = null;
    }
}
