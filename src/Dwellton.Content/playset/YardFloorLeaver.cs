using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Sockets;

namespace Dwellton.Content.Playset;

/// <summary>
/// A piece that slides off the end of this floor is handed on (usually to the air, to land on the next floor)
/// instead of lying in this floor's socket with no floor under it. Sliding fast onto a rising floor puts the foot
/// under the next floor, where a fall would never meet it: the piece steps up onto that floor instead.
/// </summary>
public sealed class YardFloorLeaver : Behaviour
{
    [Serialized] YardGround? m_Ground;
    Socket? m_Subscribed;
    readonly Dictionary<Floorable, ISocketable> m_Watched = new();

    public YardGround? Ground
    {
        get => m_Ground.Exists() ? m_Ground : null;
        set => m_Ground = value;
    }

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
        if (!m_Subscribed.Contains(piece)) return;
        var ground = Ground;
        var foot = floorable.Alignable?.GetAnchor<FootAnchor>();
        if (ground != null && foot != null)
        {
            var under = ground.GetFloorAt(foot.Position.X);
            if (!under.IsEmpty && foot.Position.Y <= under.Position.Y + 1e-4f) floorable.SnapToFloor(ground);
        }
        DetacherUtil.Detach(m_Subscribed, piece);
    }
}
