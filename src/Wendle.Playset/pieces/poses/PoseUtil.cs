using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

internal static class PoseUtil
{
    /// <summary>Whether the socket's snapper lines pieces up by this kind of anchor (seat: butt, stand: foot).</summary>
    public static bool SnapsBy<TAnchor>(Socket? socket) where TAnchor : AlignableAnchor
    {
        var snapper = SocketSnapper.FindInstance(socket);
        return snapper != null && snapper.AnchorType == typeof(TAnchor);
    }
}
