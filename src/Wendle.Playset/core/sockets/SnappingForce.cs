/*
 * Measures how far a piece jumps when it snaps into a socket and reports that as a push on the
 * stack's root. The will-attach handler stores the position before the jump; the did-attach
 * handler subtracts it from the new one, scales by mass and raises both events. One stored
 * position serves all the sockets, so the two handlers must run in turn for the same piece.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Sockets;

/// <summary>Turns each arrival in its sockets into an impulse: the arrival's jump times the mass now held there.</summary>
public class SnappingForce : Behaviour
{
    public event Action<Vector2, Vector2>? OnForceAt;
    public event Action<Vector2, Socket>? OnForceAtSocket;

    [Serialized] float m_ForceClamp;
    Socket[]? m_Sockets;
    readonly List<Socket> m_Subscribed = new();

    /// <summary>0 passes the full impulse.</summary>
    public float ForceClamp
    {
        get => m_ForceClamp;
        set => m_ForceClamp = Math.Clamp(value, 0f, 10f);
    }

    public Vector2 AttachedFromPosition { get; private set; }

    /// <summary>
    /// Collected at the first read and kept, so sockets added below later are not included.
    /// </summary>
    public Socket[] Sockets => m_Sockets ??= GetComponentsInChildren<Socket>();

    protected override void OnEnable()
    {
        Unsubscribe();
        foreach (var s in Sockets)
        {
            // The kept array may hold sockets destroyed since it was filled.
            if (!s.Exists()) continue;
            s.OnWillAttachInChildren += HandleWillAttach;
            s.OnDidAttachInChildren += HandleDidAttach;
            m_Subscribed.Add(s);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        foreach (var s in m_Subscribed)
        {
            s.OnWillAttachInChildren -= HandleWillAttach;
            s.OnDidAttachInChildren -= HandleDidAttach;
        }
        m_Subscribed.Clear();
    }

    void HandleWillAttach(Socket socket, ISocketable piece)
    {
        var body = piece.Moveable;
        if (body.Exists()) AttachedFromPosition = body!.Position;
    }

    void HandleDidAttach(Socket socket, ISocketable piece)
    {
        var body = piece.Moveable;
        if (!body.Exists()) return;
        // A jump from (0, 5) to (0, 2) with a held mass of 2 gives (0, -6); a clamp of 4 shortens
        // that to (0, -4).
        var force = (body!.Position - AttachedFromPosition) * socket.NestedChildMass;
        if (m_ForceClamp > 0f) force = VectorMath.ClampMagnitude(force, m_ForceClamp);
        var root = piece.Socketable?.Root.Socket;
        // Without a root socket there is no place to report, so neither event is raised.
        if (!root.Exists()) return;
        OnForceAt?.Invoke(force, root!.Position);
        OnForceAtSocket?.Invoke(force, root);
    }
}
