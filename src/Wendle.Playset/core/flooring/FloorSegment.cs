using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Flooring;

/// <summary>
/// A straight floor between two movable end points (the bodies on the segment's direct children, pieces lying there
/// left out), and the owner of the socket floored pieces go to.
/// </summary>
public class FloorSegment : Behaviour, IFloor, ISocket
{
    [Serialized] Socket? m_Socket;
    HashSet<Moveable>? m_Points;
    bool m_Warned;

    public Socket? Socket
    {
        get
        {
            if (!m_Socket.Exists()) m_Socket = GetComponentInParent<Socket>();
            return m_Socket;
        }
        set => m_Socket = value;
    }

    /// <summary>Collected once: points added later are not seen, but the points may move.</summary>
    public IReadOnlySet<Moveable> Points => PointSet;

    HashSet<Moveable> PointSet
    {
        get
        {
            if (m_Points != null) return m_Points;
            m_Points = new HashSet<Moveable>();
            foreach (var child in Transform.Children)
            {
                // A piece lying in the floor's own socket is a child too, but never one of its ends.
                var body = child.GetComponent<Moveable>();
                if (body != null && child.GetComponent<ISocketable>() == null) m_Points.Add(body);
            }
            return m_Points;
        }
    }

    public Moveable? LeftPoint => Extreme(-1f);

    public Moveable? RightPoint => Extreme(1f);

    Moveable? Extreme(float side)
    {
        Moveable? best = null;
        // The concrete set: walking the read-only interface would box its enumerator on every floor query.
        foreach (var p in PointSet)
            if (p.Exists() && (best == null || side * p.Position.X > side * best.Position.X)) best = p;
        return best;
    }

    public FloorPoint GetFloorAt(float x)
    {
        if (!Ends(out var l, out var r)) return FloorPoint.Empty;
        float t = (x - l.X) / (r.X - l.X);
        if (!IsValid(t)) return FloorPoint.Empty;
        return new FloorPoint(this, l + t * (r - l), Normal(l, r));
    }

    public FloorPoint GetFloorBetween(Vector2 a, Vector2 b)
    {
        if (!Ends(out var l, out var r)) return FloorPoint.Empty;
        var seg = r - l;
        var s = b - a;
        float den = Cross(s, seg);
        if (den == 0f) return FloorPoint.Empty;
        var q = l - a;
        float ts = Cross(q, seg) / den;
        float tr = Cross(q, s) / den;
        if (!IsValid(ts) || !IsValid(tr)) return FloorPoint.Empty;
        return new FloorPoint(this, l + Math.Clamp(tr, 0f, 1f) * seg, Normal(l, r));
    }

    /// <summary>The first segment on the socket's object or below whose socket is that socket.</summary>
    public static FloorSegment? FindInstance(Socket? socket)
    {
        if (!socket.Exists()) return null;
        foreach (var segment in socket!.GetComponentsInChildren<FloorSegment>())
            if (segment.Socket == socket) return segment;
        return null;
    }

    /// <summary>Rounded to 4 places first, so a parameter a hair outside 0 to 1 still counts.</summary>
    public static bool IsValid(float t)
    {
        double rounded = Math.Round((double)t, 4, MidpointRounding.ToEven);
        return rounded >= 0.0 && rounded <= 1.0;
    }

    bool Ends(out Vector2 left, out Vector2 right)
    {
        var l = LeftPoint;
        var r = RightPoint;
        left = l?.Position ?? default;
        right = r?.Position ?? default;
        if (l != null && r != null && l != r && left.X != right.X) return true;
        // Without two ends at different x the parameter divides by zero and every position would be NaN.
        if (!m_Warned)
        {
            Log.Warning($"[FloorSegment] {Name} needs two points at different x to be a floor", this);
            m_Warned = true;
        }
        return false;
    }

    static Vector2 Normal(Vector2 l, Vector2 r)
    {
        var n = (r - l).Normalized();
        return new Vector2(-n.Y, n.X);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
