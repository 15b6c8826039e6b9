using Engine;
using WendlePlayset.Sockets;

namespace WendlePlayset.Spots;

public static class SpotMessageRouterUtil
{
    public static SpotMessageRouter? GetRouter(object? item)
        => item is ISpotMessageRouter r && r.SpotMessageRouter.Exists() ? r.SpotMessageRouter : null;

    /// <summary>The routers of a piece and of everything stacked on it, depth first, the piece before what it carries.</summary>
    public static List<SpotMessageRouter> GetNestedRouters(object? root)
    {
        var list = new List<SpotMessageRouter>();
        Collect(root, list, 0);
        return list;
    }

    static void Collect(object? item, List<SpotMessageRouter> list, int depth)
    {
        if (item == null || depth > 1000) return;
        var router = GetRouter(item);
        if (router != null) list.Add(router);
        var socket = SocketUtil.GetSocket(item);
        if (socket == null) return;
        foreach (var content in socket.GetContents()) Collect(content, list, depth + 1);
    }
}
