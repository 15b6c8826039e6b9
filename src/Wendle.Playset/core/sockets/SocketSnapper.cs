using Engine;
using WendlePlayset.Core;
using WendlePlayset.Utils;

namespace WendlePlayset.Sockets;

/// <summary>Seats a piece that arrives in its socket: turned to the socket, its chosen anchor on the socket point, stopped.</summary>
public class SocketSnapper : Behaviour
{
    public event Action<SocketSnapper, ISocketable>? OnWillSnap;
    public event Action<SocketSnapper, ISocketable>? OnDidSnap;

    [Serialized] Socket? m_Socket;
    [Serialized] string m_AnchorType = "";
    Socket? m_Subscribed;

    public Socket? Socket
    {
        get
        {
            if (!m_Socket.Exists()) m_Socket = GetComponentInParent<Socket>();
            return m_Socket;
        }
        set => m_Socket = value;
    }

    public string AnchorTypeName
    {
        get => m_AnchorType;
        set => m_AnchorType = value ?? "";
    }

    /// <summary>The anchor class named in content; only ever a kind of <see cref="AlignableAnchor"/>, cached per name.</summary>
    public Type? AnchorType => ContentTypes.Resolve(m_AnchorType, typeof(AlignableAnchor));

    /// <summary>The socket's own snapper, never one of a piece stacked in it.</summary>
    public static SocketSnapper? FindInstance(Socket? socket)
    {
        if (!socket.Exists()) return null;
        var snapper = socket!.GetComponentInChildren<SocketSnapper>();
        return snapper != null && snapper.Socket == socket ? snapper : null;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnContentAdded += HandleContentAdded;
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnContentAdded -= HandleContentAdded;
        m_Subscribed = null;
    }

    void HandleContentAdded(Socket socket, ISocketable piece)
    {
        var alignable = AlignableUtil.GetAlignable(piece);
        if (alignable == null) return;
        OnWillSnap?.Invoke(this, piece);
        var body = piece.Moveable;
        if (body.Exists()) body!.Transform.Rotation = socket.Transform.Rotation;
        alignable.AlignAnchorWithPoint(alignable.GetAnchor(AnchorType), socket.Position);
        if (body.Exists()) body!.Velocity = System.Numerics.Vector2.Zero;
        OnDidSnap?.Invoke(this, piece);
    }
}
