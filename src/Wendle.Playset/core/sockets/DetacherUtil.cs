using Engine;

namespace WendlePlayset.Sockets;

public static class DetacherUtil
{
    /// <summary>Takes the piece out of the socket and hands it to whichever socket the scene's acceptors choose.</summary>
    public static void Detach(Socket? socket, ISocketable? piece)
    {
        if (piece == null) return;
        if (socket.Exists()) socket!.Detach(piece);
        var manager = SocketManager.Instance;
        if (manager == null)
        {
            // Called from grab and release handlers: throwing there would stop the touch pass.
            Log.Warning($"[DetacherUtil] No SocketManager in the scene; {NameOf(piece)} stays loose", piece as EngineObject);
            return;
        }
        var next = manager.FindAcceptingSocket(piece);
        next?.Attach(piece);
    }

    static string NameOf(ISocketable piece) => piece is EngineObject o ? o.Name : piece.ToString() ?? "the piece";
}
