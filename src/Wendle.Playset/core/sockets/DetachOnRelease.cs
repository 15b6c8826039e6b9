using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Sockets;

/// <summary>A seated piece leaves its socket when it is let go (the grab socket carries one).</summary>
public class DetachOnRelease : SeatWatcher
{
    [Serialized] Moveable? m_PanningMoveable;

    /// <summary>Authored and exposed; nothing reads it.</summary>
    public Moveable? PanningMoveable
    {
        get => m_PanningMoveable;
        set => m_PanningMoveable = value;
    }

    protected override bool WatchesRelease => true;

    protected override void OnSeatedRelease(ISocketable piece, Grabbable grabbable, Touch touch) => Detach(Socket, piece);
}
