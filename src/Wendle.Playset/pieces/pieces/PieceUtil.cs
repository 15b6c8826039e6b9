using WendlePlayset.Sockets;

namespace WendlePlayset.Pieces;

public static class PieceUtil
{
    /// <summary>The piece sitting first in the item's own socket, or none.</summary>
    public static IPiece? GetChild(ISocket? item) => SocketUtil.GetSocket(item)?.GetFirstContent() as IPiece;
}
