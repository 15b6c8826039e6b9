using Engine;
using WendlePlayset.Flooring;
using WendlePlayset.Sockets;

namespace Dwellton.Content.Playset;

/// <summary>
/// A piece that slides off the end of this floor is handed on (usually to the air, to land on the next floor)
/// instead of lying in this floor's socket with no floor under it.
/// </summary>
public sealed class YardFloorLeaver : Behaviour
{
    Socket? m_Subscribed;
    readonly Dictionary<Floorable, ISocketable> m_Watched = new();

    protected override void OnEnable()
    {
        Unsubscribe();
        var socket = GetComponent<Socket>();
        if (socket == null) return;
        socket.OnDidAttach += HandleAttach;
        socket.OnDidDetach += HandleDetach;
        m_Subscribed = socket;
        foreach (var piece in socket.GetContents()) HandleAttach(socket, piece);
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnDidAttach -= HandleAttach;
            m_Subscribed.OnDidDetach -= HandleDetach;
        }
        m_Subscribed = null;
        foreach (var floorable in m_Watched.Keys)
            if (floorable.Exists()) floorable.OnDidLeaveFloor -= HandleLeave;
        m_Watched.Clear();
    }

    void HandleAttach(Socket socket, ISocketable piece)
    {
        var floorable = FloorableUtil.GetFloorable(piece);
        if (floorable == null) return;
        floorable.OnDidLeaveFloor -= HandleLeave;
        floorable.OnDidLeaveFloor += HandleLeave;
        m_Watched[floorable] = piece;
    }

    void HandleDetach(Socket socket, ISocketable piece)
    {
        var floorable = FloorableUtil.GetFloorable(piece);
        if (floorable == null) return;
        floorable.OnDidLeaveFloor -= HandleLeave;
        m_Watched.Remove(floorable);
    }

    void HandleLeave(Floorable floorable, FloorPoint point)
    {
        if (m_Subscribed == null || !m_Watched.TryGetValue(floorable, out var piece)) return;
        if (m_Subscribed.Contains(piece)) DetacherUtil.Detach(m_Subscribed, piece);
    }
}
