using Engine;
using WendlePlayset.Sockets;

namespace Dwellton.Content.Playset;

/// <summary>Seats the yard's pieces in their sockets when the scene starts, so every piece begins in a place.</summary>
public sealed class YardPlacement : Behaviour
{
    [Serialized] List<Socket?> m_Sockets = new();
    [Serialized] List<Component?> m_Pieces = new();

    public void Add(Socket socket, Component piece)
    {
        m_Sockets.Add(socket);
        m_Pieces.Add(piece);
    }

    protected override void OnStart()
    {
        for (int i = 0; i < Math.Min(m_Sockets.Count, m_Pieces.Count); i++)
            if (m_Sockets[i].Exists() && m_Pieces[i] is ISocketable piece) m_Sockets[i]!.Attach(piece);
    }
}
