using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Proximity;

namespace WendlePlayset.Sockets;

/// <summary>A socket's entry in the nearest socket map above it, re-queued whenever its body moves.</summary>
public class SocketProximityPoint : Behaviour, IProximityPoint
{
    [Serialized] Socket? m_Socket;
    [Serialized] Moveable? m_Moveable;
    SocketProximityMap? m_ProximityMap;
    Moveable? m_Subscribed;

    public Socket? Socket
    {
        get
        {
            // A range probe stands for a place, never a socket: a map carried inside a socket would find that one.
            if (m_IsProbe) return null;
            if (!m_Socket.Exists()) m_Socket = GetComponentInParent<Socket>();
            return m_Socket;
        }
        set => m_Socket = value;
    }

    public Moveable? Moveable
    {
        get
        {
            if (!m_Moveable.Exists()) m_Moveable = Socket?.GetComponent<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    public SocketProximityMap? ProximityMap => m_ProximityMap;

    public Vector2 Position
    {
        get
        {
            var socket = m_Socket.Exists() ? m_Socket : Socket;
            var p = socket != null ? socket.Transform.Position : Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The socket's own point, never one of a piece stacked in it.</summary>
    public static SocketProximityPoint? FindInstance(Socket? socket)
    {
        if (!socket.Exists()) return null;
        var point = socket!.GetComponentInChildren<SocketProximityPoint>();
        return point != null && point.Socket == socket ? point : null;
    }

    public void UpdatePoint() => m_ProximityMap?.UpdatePoint(this);

    /// <summary>Marks a point as a range probe: it never looks for a socket or a map.</summary>
    internal void MakeProbe() => m_IsProbe = true;

    bool m_IsProbe;

    protected override void OnEnable()
    {
        if (m_IsProbe) return;
        Unsubscribe();
        var body = Moveable;
        if (body != null)
        {
            body.OnDidMove += HandleMove;
            body.OnDidMoveInHierarchy += HandleHierarchy;
            m_Subscribed = body;
        }
        RefreshMap();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        m_ProximityMap?.RemovePoint(this);
        m_ProximityMap = null;
    }

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnDidMove -= HandleMove;
            m_Subscribed.OnDidMoveInHierarchy -= HandleHierarchy;
        }
        m_Subscribed = null;
    }

    void HandleMove(Moveable body, Vector2 delta) => UpdatePoint();

    void HandleHierarchy(Moveable body, Moveable root) => RefreshMap();

    void RefreshMap()
    {
        var map = GetComponentInParent<SocketProximityMap>();
        if (map == m_ProximityMap) return;
        m_ProximityMap?.RemovePoint(this);
        m_ProximityMap = map;
        if (map != null && Socket != null) map.AddPoint(this);
    }
}
