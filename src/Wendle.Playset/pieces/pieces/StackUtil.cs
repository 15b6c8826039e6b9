using WendlePlayset.Sockets;

namespace WendlePlayset.Pieces;

public static class StackUtil
{
    /// <summary>The piece at the top of the stack standing on the base: the base itself when nothing sits on it.</summary>
    public static IPiece? GetTopPiece(ISocket? stackBase)
    {
        ISocket? current = stackBase;
        for (int guard = 0; guard < 10000; guard++)
        {
            var child = PieceUtil.GetChild(current);
            if (child == null) break;
            current = child;
        }
        return current as IPiece;
    }

    public static Socket? GetTopSocket(ISocket? stackBase) => SocketUtil.GetSocket(GetTopPiece(stackBase));
}
