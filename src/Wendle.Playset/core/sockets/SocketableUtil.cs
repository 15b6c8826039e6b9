/*
 * Gets an item's Socketable, or null unless it is an ISocketable whose component exists.
 */
using Engine;

namespace WendlePlayset.Sockets;

public static class SocketableUtil
{
    public static Socketable? GetSocketable(object? item) => item is ISocketable s && s.Socketable.Exists() ? s.Socketable : null;
}
