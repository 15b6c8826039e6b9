/*
 * Listens to its socket while enabled and corrects the height of each floorable piece that
 * attaches. HandleAttach asks the Floorer for the piece's floor, and ApplyFloor compares the floor
 * point under the body with the piece's foot anchor. A missing floorer, floor, body, foot or floor
 * point leaves the piece where it is.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;

namespace WendlePlayset.Sockets;

/// <summary>A piece arriving in its socket with its foot below the floor is lifted onto the floor point under it.</summary>
public class StartAboveFloor : SocketServant
{
    [Serialized] Floorer? m_Floorer;
    Socket? m_Subscribed;

    public Floorer? Floorer
    {
        get => m_Floorer;
        set => m_Floorer = value;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidAttach += HandleAttach;
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidAttach -= HandleAttach;
        m_Subscribed = null;
    }

    void HandleAttach(Socket socket, ISocketable piece)
    {
        if (FloorableUtil.GetFloorable(piece) == null || !m_Floorer.Exists()) return;
        ApplyFloor(m_Floorer!.GetFloor(piece), piece);
    }

    public static void ApplyFloor(IFloor? floor, ISocketable piece)
    {
        var body = piece.Moveable;
        var foot = AlignableUtil.GetAnchor(piece, typeof(FootAnchor));
        if (floor == null || !body.Exists() || foot == null) return;
        var point = floor.GetFloorAt(body!.Position.X);
        if (point.IsEmpty) return;
        // The body moves by the foot's offset, sideways part included. With the foot at height
        // -0.5 and the floor at 0, delta.Y is 0.5 and the piece rises; at or above the floor
        // nothing moves.
        var delta = point.Position - foot.Position;
        if (delta.Y > 0f) body.Position += delta;
    }
}
