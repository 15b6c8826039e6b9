/*
 * Finds an item's Moveable or its Transform, giving null for items without one.
 */
using Engine;

namespace WendlePlayset.Core;

public static class MoveableUtil
{
    public static Moveable? GetMoveable(object? item) => item is IMoveable m && m.Moveable.Exists() ? m.Moveable : null;

    public static Transform? GetTransform(object? item) => GetMoveable(item)?.Transform;
}
