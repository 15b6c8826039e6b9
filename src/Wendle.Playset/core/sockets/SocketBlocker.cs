using System.Numerics;
using Engine;
using WendleUtils.Depth;

namespace WendlePlayset.Sockets;

/// <summary>Collider regions drawn in front of sockets that make those sockets unavailable.</summary>
public class SocketBlocker : Behaviour
{
    [Serialized] bool m_AllowsEating;
    Collider2D[]? m_Colliders;
    Layer? m_Layer;
    SocketBlockerMap? m_Map;

    public bool AllowsEating
    {
        get => m_AllowsEating;
        set => m_AllowsEating = value;
    }

    Collider2D[] Colliders => m_Colliders ??= GetComponentsInChildren<Collider2D>();

    Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponentInParent<Layer>();

    SocketBlockerMap? Map => m_Map.Exists() ? m_Map : m_Map = GetComponentInParent<SocketBlockerMap>();

    /// <summary>Blocks only what lies behind it: a rank at or in front of its own is never blocked.</summary>
    public bool IsBlocking(Vector2 point, int rank)
    {
        var layer = Layer;
        if (layer == null || rank >= layer.Rank) return false;
        foreach (var c in Colliders)
        {
            if (!c.Exists()) continue;
            c.Enabled = true;
            bool hit = c.OverlapPoint(point);
            c.Enabled = false;
            if (hit) return true;
        }
        return false;
    }

    public bool IsBlocking(Socket? socket)
        => socket.Exists() && socket!.Layer != null && IsBlocking(socket.Position, socket.Layer.Rank);

    protected override void OnEnable()
    {
        foreach (var c in Colliders) c.Enabled = false;
        Map?.Add(this);
    }

    protected override void OnDisable() => m_Map?.Remove(this);
}
