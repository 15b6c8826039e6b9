using Engine;

namespace WendlePlayset.Sockets;

/// <summary>The socket an acceptor, driver or companion serves: the one set in the scene, else the nearest above it.</summary>
public abstract class SocketServant : Behaviour
{
    [Serialized] Socket? m_Socket;

    public Socket? Socket
    {
        get
        {
            if (!m_Socket.Exists()) m_Socket = GetComponentInParent<Socket>();
            return m_Socket;
        }
        set => m_Socket = value;
    }
}
