/*
 * Reads socket data from an arbitrary object, giving null or zero unless it is an ISocket whose
 * socket exists.
 */
using Engine;

namespace WendlePlayset.Sockets;

public static class SocketUtil
{
    public static Socket? GetSocket(object? item) => item is ISocket s && s.Socket.Exists() ? s.Socket : null;

    public static int GetNestedChildCount(object? item) => GetSocket(item)?.NestedChildCount ?? 0;

    public static float GetNestedChildMass(object? item) => GetSocket(item)?.NestedChildMass ?? 0f;
}
