using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;

namespace Dwellton.Content.Playset.Critters;

/// <summary>Takes one piece of a kind from the yard's supplies when the scene starts and puts it in a socket at a place.</summary>
public sealed class SupplyPlacement : Behaviour
{
    [Serialized] string m_Sku = "";
    [Serialized] Socket? m_Socket;
    [Serialized] Vector2 m_Position;

    public string Sku { get => m_Sku; set => m_Sku = value ?? ""; }
    public Socket? Socket { get => m_Socket; set => m_Socket = value; }
    public Vector2 Position { get => m_Position; set => m_Position = value; }

    protected override void OnStart()
    {
        if (!m_Socket.Exists()) return;
        var piece = PieceManager.Instance?.GetPiece(m_Sku);
        var body = MoveableUtil.GetMoveable(piece);
        if (piece == null || body == null) return;
        body.Position = m_Position;
        body.Velocity = Vector2.Zero;
        m_Socket!.Attach(piece);
    }
}
