/*
 * Registers with the socket manager while enabled and looks for a socket to snap a loose piece
 * into. GetAcceptingSocket gathers proximity points around the piece and keeps the socket with the
 * smallest SnapDistance. SnapDistance holds the rules on occupancy, blocking, range, speed and
 * custom checks, and answers infinity for a socket that breaks one. A null answer means that no
 * socket qualifies.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Pieces;

namespace WendlePlayset.Sockets;

/// <summary>Offers a released piece the nearest free socket in range that has a snapper, if the piece is slow enough.</summary>
public class SnappingPieceAcceptor : Behaviour, IPieceAcceptor
{
    /// <summary>Extra checks set by code; each must answer true.</summary>
    public Func<Socket, ISocketable, bool>? Validation { get; set; }

    [Serialized] int m_AcceptorPriority;
    [Serialized] float m_DistanceLimit;
    [Serialized] float m_SpeedLimit;
    [Serialized] List<SocketProximityMap?> m_ProximityMaps = new();
    [Serialized] SocketBlockerMap? m_BlockerMap;
    [Serialized] bool m_AllowMultipleOccupancy;
    /// <summary>
    /// A buffer reused between calls; it is cleared before and after each search so that no points
    /// linger in it.
    /// </summary>
    readonly List<SocketProximityPoint> m_Candidates = new();
    SocketManager? m_Registered;

    public int AcceptorPriority
    {
        get => m_AcceptorPriority;
        set => m_AcceptorPriority = value;
    }

    public float DistanceLimit
    {
        get => m_DistanceLimit;
        set => m_DistanceLimit = value;
    }

    public float SpeedLimit
    {
        get => m_SpeedLimit;
        set => m_SpeedLimit = value;
    }

    /// <summary>
    /// Squared so that it can be compared with LengthSquared without taking a root; a limit of 3 is
    /// compared as 9.
    /// </summary>
    public float SqrDistanceLimit => m_DistanceLimit * m_DistanceLimit;

    public float SqrSpeedLimit => m_SpeedLimit * m_SpeedLimit;

    public List<SocketProximityMap?> ProximityMaps => m_ProximityMaps;

    public SocketBlockerMap? BlockerMap
    {
        get => m_BlockerMap;
        set => m_BlockerMap = value;
    }

    public bool AllowMultipleOccupancy
    {
        get => m_AllowMultipleOccupancy;
        set => m_AllowMultipleOccupancy = value;
    }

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

    public List<SocketProximityPoint> GetPointsBetween(Vector2 left, Vector2 right)
        => SocketProximityUtil.GetPoints(left, right, m_ProximityMaps);

    /// <summary>
    /// A piece without a live body counts as standing still.
    /// </summary>
    public static Vector2 GetVelocity(ISocketable piece) => piece.Moveable.Exists() ? piece.Moveable!.Velocity : Vector2.Zero;

    public Socket? GetAcceptingSocket(ISocketable piece)
    {
        // The top socket of the stack the piece itself carries; it lies close by and must be
        // passed over below, or the piece could be offered a place on its own stack.
        var top = StackUtil.GetTopSocket(piece as ISocket);
        if (SocketableUtil.GetSocketable(piece) == null || GrabbableUtil.IsGrabbed(piece) || FloorableUtil.IsFloored(piece)) return null;
        var body = piece.Moveable;
        if (!body.Exists()) return null;
        var p = body!.Position;
        float l = m_DistanceLimit;
        m_Candidates.Clear();
        // A coarse square around the body: at (3, 1) with a limit of 2 it runs from (1, -1) to (5,
        // 3). Its corners lie farther off than the limit, so SnapDistance still tests the true
        // distance.
        SocketProximityUtil.GetPoints(new Vector2(p.X - l, p.Y - l), new Vector2(p.X + l, p.Y + l), m_ProximityMaps, m_Candidates);
        Socket? best = null;
        // Starting at infinity with a strict comparison means that a rejected socket, which also
        // scores infinity, is never chosen. Between equal distances the earlier candidate stays.
        float bestDistance = float.PositiveInfinity;
        foreach (var candidate in m_Candidates)
        {
            var socket = candidate.Socket;
            if (socket == null || socket == top) continue;
            float d = SnapDistance(socket, piece);
            if (d < bestDistance)
            {
                best = socket;
                bestDistance = d;
            }
        }
        m_Candidates.Clear();
        return best;
    }

    float SnapDistance(Socket socket, ISocketable piece)
    {
        // An occupied socket is refused unless sharing is allowed.
        if (socket.Count > 0 && !m_AllowMultipleOccupancy) return float.PositiveInfinity;
        if (m_BlockerMap.Exists() && m_BlockerMap!.IsBlocked(socket)) return float.PositiveInfinity;
        var snapper = SocketSnapper.FindInstance(socket);
        // A socket without a snapper cannot be snapped to, and the snapper also names the anchor
        // to measure from.
        if (snapper == null) return float.PositiveInfinity;
        var anchor = AlignableUtil.GetAnchor(piece, snapper.AnchorType);
        // Range is measured from the piece's matching anchor, or from its body if it has none, so
        // the result can differ from the distance to the centre of the search square.
        var from = anchor != null ? anchor.Position : piece.Moveable!.Position;
        var d = from - socket.Position;
        if (d.LengthSquared() > SqrDistanceLimit) return float.PositiveInfinity;
        // A speed equal to the limit still passes; with a limit of 0, only a piece at rest does.
        if (GetVelocity(piece).LengthSquared() > SqrSpeedLimit) return float.PositiveInfinity;
        // Calling a combined delegate returns the last handler's answer alone, so the handlers are
        // called one by one and the first false rejects the socket.
        if (Validation != null)
            foreach (Func<Socket, ISocketable, bool> check in Validation.GetInvocationList())
                if (!check(socket, piece)) return float.PositiveInfinity;
        // The squared distance is enough for ranking, since it orders the sockets just as the
        // distance would.
        return d.LengthSquared();
    }
}
